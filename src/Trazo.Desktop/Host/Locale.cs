using System.Globalization;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>
/// The system language and the device country as the game reads them: a two-letter lower-case
/// language code, its English name, and a two-letter upper-case country code.
/// </summary>
public sealed record Locale(string LanguageCode, string LanguageName, string Country)
{
    public static Locale Default { get; } = new("en", "English", "US");

    /// <summary>
    /// From the overrides, else the current culture, else a POSIX locale name such as LANG's
    /// "es_ES.UTF-8"; what none of them gives comes from <see cref="Default"/>.
    /// </summary>
    public static Locale Resolve(string? langOverride, string? countryOverride, CultureInfo culture, string? posixLocale)
    {
        var cultureLang = culture.Equals(CultureInfo.InvariantCulture) ? null : LanguageOf(culture.Name);
        var cultureCountry = culture.Equals(CultureInfo.InvariantCulture) ? null : CountryOf(culture.Name);
        var lang = langOverride ?? cultureLang ?? LanguageOf(posixLocale) ?? Default.LanguageCode;
        var country = countryOverride?.ToUpperInvariant() ?? cultureCountry ?? CountryOf(posixLocale) ?? Default.Country;
        return new Locale(lang, EnglishName(lang), country);
    }

    /// <summary>The leading two letters of a locale name, lower case; null when it has none ("C", "POSIX").</summary>
    public static string? LanguageOf(string? locale)
    {
        if (string.IsNullOrEmpty(locale) || locale.Length < 2) return null;
        if (!char.IsAsciiLetter(locale[0]) || !char.IsAsciiLetter(locale[1])) return null;
        if (locale.Length > 2 && char.IsAsciiLetter(locale[2])) return null;
        var code = locale[..2].ToLowerInvariant();
        return code == "c" ? null : code;
    }

    /// <summary>The region of "es-ES" or "es_ES.UTF-8", upper case; null when there is none.</summary>
    public static string? CountryOf(string? locale)
    {
        if (LanguageOf(locale) is null) return null;
        var rest = locale!.Length > 3 && (locale[2] == '-' || locale[2] == '_') ? locale[3..] : "";
        if (rest.Length < 2 || !char.IsAsciiLetter(rest[0]) || !char.IsAsciiLetter(rest[1])) return null;
        if (rest.Length > 2 && char.IsAsciiLetter(rest[2])) return null;
        return rest[..2].ToUpperInvariant();
    }

    /// <summary>"es" → "Spanish"; a code .NET does not know keeps the default language's name.</summary>
    public static string EnglishName(string languageCode)
    {
        try
        {
            var c = CultureInfo.GetCultureInfo(languageCode);
            var name = c.IsNeutralCulture ? c.EnglishName : c.Parent.EnglishName;
            // ICU names a code it does not know by the code itself or "Unknown language (xx)".
            var unknown = name.Equals(languageCode, StringComparison.OrdinalIgnoreCase) ||
                name.StartsWith("Unknown", StringComparison.OrdinalIgnoreCase) || name.Contains('(');
            return unknown ? Default.LanguageName : name;
        }
        catch (CultureNotFoundException)
        {
            return Default.LanguageName;
        }
    }
}
