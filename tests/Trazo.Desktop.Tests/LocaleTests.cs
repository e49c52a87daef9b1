/*
 * Checks how the desktop settles the player's language and country, and how that language reaches
 * the game's table. Resolve receives the culture and the LANG text as arguments, so the machine's
 * own settings play no part.
 */
using System.Globalization;
using Trazo.Desktop.Backend;
using Trazo.Analytics;
using Trazo.Desktop.Host;
using Trazo.Engine.Platform;



namespace Trazo.Desktop.Tests;

public class LocaleTests
{
    /// <summary>
    /// Language and country are settled separately: "de" with LANG es_ES.UTF-8 gives German in ES.
    /// The empty culture is .NET's invariant one and supplies neither, so LANG is asked next, then
    /// en and US. An unknown code such as xq is kept, but its name becomes English.
    /// </summary>
    [Theory]
    // override lang, override country, culture, LANG => code, name, country
    [InlineData("es", "MX", "en-US", "en_US.UTF-8", "es", "Spanish", "MX")]
    [InlineData(null, null, "es-ES", null, "es", "Spanish", "ES")]
    [InlineData(null, null, "", "es_AR.UTF-8", "es", "Spanish", "AR")]
    [InlineData(null, null, "", "C.UTF-8", "en", "English", "US")]
    [InlineData(null, null, "", null, "en", "English", "US")]
    [InlineData(null, null, "fr", null, "fr", "French", "US")]
    [InlineData("de", null, "", "es_ES.UTF-8", "de", "German", "ES")]
    [InlineData("xq", null, "", null, "xq", "English", "US")]
    public void Language_and_country_come_from_overrides_then_culture_then_LANG(
        string? lang, string? country, string culture, string? posix, string code, string name, string expectedCountry)
    {
        var l = Locale.Resolve(lang, country, CultureInfo.GetCultureInfo(culture), posix);

        Assert.Equal(new Locale(code, name, expectedCountry), l);
    }

    // The language a desktop names by its code reaches the game's language table under its
    // engine number: .NET's English names must be ones the engine knows.
    [Theory]
    [InlineData("es", "ES")]
    [InlineData("he", "IW")]
    [InlineData("id", "IN")]
    [InlineData("be", "BY")]
    [InlineData("eu", "EU")]
    [InlineData("fo", "FO")]
    [InlineData("nb", "NO")]
    [InlineData("sr", "SH")]
    [InlineData("hr", "SH")]
    [InlineData("sl", "SL")]
    [InlineData("uk", "UK")]
    [InlineData("zh", "EN")]
    [InlineData("xq", "EN")]
    public void A_desktop_language_gets_the_code_of_its_engine_number(string languageCode, string expected)
    {
        // The expected codes are the table's own, not always ISO: he gives IW, and sr and hr share
        // SH. Both zh and the unknown xq end at EN.
        var device = new DeviceInfo { SystemLanguage = Locale.EnglishName(languageCode) };

        Assert.Equal(expected, InAnaliticaController.Get2LetterISOCodeFromSystemLanguage(device.SystemLanguageId));
    }

    /// <summary>
    /// A part of the wrong length is refused, not shortened: spa gives no language, and the 419 of
    /// es_419 gives no country.
    /// </summary>
    [Theory]
    [InlineData("es", "es", null)]
    [InlineData("ES-es", "es", "ES")]
    [InlineData("pt_BR.UTF-8", "pt", "BR")]
    [InlineData("POSIX", null, null)]
    [InlineData("C", null, null)]
    [InlineData("spa", null, null)]
    [InlineData("es_419", "es", null)]
    public void Locale_names_are_cut_to_two_letters_and_cased(string locale, string? language, string? country)
    {
        Assert.Equal(language, Locale.LanguageOf(locale));
        Assert.Equal(country, Locale.CountryOf(locale));
    }
}
