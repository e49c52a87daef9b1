/*
 * Checks how HostOptions.Parse turns command-line arguments into typed options, and how
 * ToLaunchOptions carries some of them on to the game. Good input is compared value by value. Bad
 * input must throw HostOptionsException during parsing, with a message that names the option at
 * fault.
 */
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;



namespace Trazo.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_the_launch_switches_are_passed_on()
    {
        // Mixes the accepted forms: a value as the next argument, a value joined with '=' as in
        // --fixed-dt, and bare switches such as --demo that take none.
        var o = HostOptions.Parse([
            "--data-dir", "/tmp/d", "--lang", "es_ES.UTF-8", "--country", "mx", "--frames", "120",
            "--screenshot", "out/shot.png", "--input", "in.txt", "--fixed-dt=0.0166667", "--open-level", "7",
            "--ad-test", "--demo", "--verbose", "--social-overlay", "2.5", "--ad-server", "http://127.0.0.1:5000/", "--site", "https://127.0.0.1:5001",
            "--networks", "Admob.app_open.fill=0;Unity.fill=0.5", "--size", "400x900", "--control",
        ]);

        Assert.Equal("/tmp/d", o.DataDir);
        // Only the language part of a locale is kept, so "es_ES.UTF-8" gives "es"; the country
        // comes from its own option and is put in upper case.
        Assert.Equal("es", o.Lang);
        Assert.Equal("MX", o.Country);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("in.txt", o.InputFile);
        Assert.Equal(0.0166667f, o.FixedDt);
        Assert.True(o.Demo);
        Assert.True(o.Verbose);
        Assert.True(o.Control);
        // The network string is checked while parsing but kept as the text given.
        Assert.Equal("Admob.app_open.fill=0;Unity.fill=0.5", o.Networks);
        Assert.Equal(2.5f, o.SocialOverlay);
        Assert.Equal((400, 900), o.Size);
        var launch = o.ToLaunchOptions();
        Assert.Equal(7, launch.OpenLevel);
        Assert.True(launch.AdTest);
        Assert.Equal("http://127.0.0.1:5000/", launch.AdServerUrl);
        Assert.Equal("https://127.0.0.1:5001", launch.SiteUrl);
    }

    [Fact]
    public void No_options_leave_everything_to_the_defaults()
    {
        var o = HostOptions.Parse([]);

        // Whole objects are compared by value, so an option whose parsed default drifts from the
        // property's own default fails here without a new assertion.
        Assert.Equal(new HostOptions(), o);
        Assert.Equal(new Trazo.Platform.LaunchOptions(), o.ToLaunchOptions());
    }

    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--size", "400", "--size")]
    [InlineData("--size", "100x900", "--size")]
    [InlineData("--size", "400x-9", "--size")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--fixed-dt", "0", "--fixed-dt")]
    [InlineData("--fixed-dt", "NaN", "--fixed-dt")]
    [InlineData("--fixed-dt", "2", "--fixed-dt")]
    [InlineData("--open-level", "1.5", "--open-level")]
    [InlineData("--open-level", "-1", "--open-level")]
    [InlineData("--lang", "123", "--lang")]
    [InlineData("--country", "ESP", "--country")]
    [InlineData("--ad-server", "ftp://127.0.0.1/", "--ad-server")]
    [InlineData("--site", "127.0.0.1:5000", "--site")]
    [InlineData("--screenshot", "shot.jpg", "--screenshot")]
    [InlineData("--social-overlay", "0", "--social-overlay")]
    [InlineData("--social-overlay", "Infinity", "--social-overlay")]
    [InlineData("--bogus", "1", "--bogus")]
    public void A_bad_value_is_an_error_naming_the_option(string option, string value, string named)
    {
        // The rows cover text that can't be read ("ten"), values that read well but fall out of
        // range (a --fixed-dt of 2, or a width of 100 where 400 passes), addresses with another
        // scheme or none, and an unknown option. NaN and Infinity matter because they do parse as
        // floats.
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse([option, value]));

        Assert.Contains(named, e.Message);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--data-dir")]
    public void An_option_without_its_value_is_an_error(string option)
    {
        // Here the arguments end right after the option, so there is nothing to take as its value.
        Assert.Contains("needs a value", Assert.Throws<HostOptionsException>(() => HostOptions.Parse([option])).Message);
        // The next option is not taken as the value.
        Assert.Throws<HostOptionsException>(() => HostOptions.Parse([option, "--ad-test"]));
    }

    [Theory]
    [InlineData("Admob.app_open.fill", "expected Network[.format].field=value")]
    [InlineData("Unity.fill=2", "Unity.fill must be between 0 and 1")]
    [InlineData("Unity.app_open.fill=0", "Unity.app_open: unknown format")]
    [InlineData("Admob.banner.colour=red", "Admob.banner.colour: unknown setting")]
    public void A_malformed_network_string_is_refused_at_start_naming_the_entry(string value, string message)
    {
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--networks", value]));

        // The message opens with the option and also carries the entry's own error, so a long list
        // of settings still points to the one refused.
        Assert.StartsWith("--networks", e.Message);
        Assert.Contains(message, e.Message);
    }
}
