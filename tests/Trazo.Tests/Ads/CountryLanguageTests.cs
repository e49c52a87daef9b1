/*
 * Checks the two-character country and language codes that the controller derives from a locale
 * source, with 00 as the fallback. Some tests inject a locale before boot and read the fields
 * after one frame; another sets the host's device values and calls the getters directly.
 */
using Trazo.Engine.Platform;
using Trazo.Platform;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class CountryLanguageTests
{
    /// <summary>
    /// With fails set, both properties throw when read rather than at construction, so the failure
    /// hits the controller's own reading code.
    /// </summary>
    private sealed class FixedLocale(string? country, string? language, bool fails = false) : IDeviceLocale
    {
        public string? Country => fails ? throw new InvalidOperationException("sin locale") : country;

        public string? DisplayLanguage => fails ? throw new InvalidOperationException("sin locale") : language;
    }

    /// <summary>
    /// The language is cut from its displayed name, not its code: português gives po. A country is
    /// cut as well, 419 giving 41, and text shorter than two characters gives 00.
    /// </summary>
    [Theory]
    [InlineData("es", "español", "ES", "es")]
    [InlineData("GB", "English", "GB", "en")]
    [InlineData("419", "português", "41", "po")]
    [InlineData("", "", "00", "00")]
    [InlineData("E", "x", "00", "00")]
    [InlineData(null, null, "00", "00")]
    [InlineData("de", "Deutsch", "DE", "de")]
    public void Country_and_language_are_cut_to_two_characters_and_cased(string? country, string? language, string expectedCountry, string expectedLanguage)
    {
        using var e = MediationStage.Create(configure: c => c.locale = new FixedLocale(country, language)).Boot();
        e.Answer = _ => null;
        e.Host.Step();
        Assert.Equal((expectedCountry, expectedLanguage), (e.Controller.pais, e.Controller.idioma));
    }

    [Fact]
    public void A_locale_that_cannot_be_read_gives_00_and_logs_why()
    {
        using var e = MediationStage.Create(configure: c => c.locale = new FixedLocale(null, null, fails: true)).Boot();
        e.Answer = _ => null;
        e.Host.Step();
        Assert.Equal(("00", "00"), (e.Controller.pais, e.Controller.idioma));
        // Once for the country, once for the language.
        Assert.Equal(2, e.Messages.Count(m => m.Contains("sin locale", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("pt", "po")]
    [InlineData("pt-BR", "po")]
    [InlineData("de", "de")]
    [InlineData("en", "en")]
    [InlineData("es-MX", "es")]
    [InlineData("fr", "fr")]
    public void The_device_language_is_named_in_itself_as_a_phone_names_it(string code, string expected)
    {
        using var e = MediationStage.Create().Boot();
        e.Answer = _ => null;
        // Set after boot and read with no frame between, so the getters have to work from the
        // device's present values.
        e.Host.Device.LanguageCode = code;
        e.Host.Device.Country = "es";
        Assert.Equal("ES", e.Controller.getPais());
        Assert.Equal(expected, e.Controller.getIdioma());
    }

    [Fact]
    public void The_device_facts_locale_reads_the_host_values()
    {
        // The locale gives the whole language name and leaves the cutting to the controller.
        var locale = new DeviceInfoLocale(new DeviceInfo { Country = "MX", LanguageCode = "es" });
        Assert.Equal("MX", locale.Country);
        Assert.Equal("español", locale.DisplayLanguage);
    }
}
