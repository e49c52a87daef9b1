/*
 * Checks where the server addresses come from, how paths are joined to them and how the
 * configuration request is written; launch options win over the built-in addresses.
 */
using Trazo.Platform;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class SettingsTests
{
    [Fact]
    public void Server_addresses_come_from_the_build_unless_the_host_overrides_them()
    {
        Assert.Equal(TrazoSettings.AdServerUrl, TrazoSettings.AdServer(null));
        Assert.Equal(TrazoSettings.SiteUrl, TrazoSettings.Site(new TrazoPlatform()));
        // Outer spaces are trimmed, but a final slash is left as given, since Join evens it out.
        var p = new TrazoPlatform { Launch = new LaunchOptions { AdServerUrl = " http://127.0.0.1:5080 ", SiteUrl = "http://127.0.0.1:5081/" } };
        Assert.Equal("http://127.0.0.1:5080", TrazoSettings.AdServer(p));
        Assert.Equal("http://127.0.0.1:5081/", TrazoSettings.Site(p));
    }

    /// <summary>
    /// Slashes at the end of the base and the start of the path collapse into one.
    /// </summary>
    [Theory]
    [InlineData("http://h/", "get_app_cliente", "http://h/get_app_cliente")]
    [InlineData("http://h", "get_app_cliente", "http://h/get_app_cliente")]
    [InlineData("http://h/api//", "/x", "http://h/api/x")]
    public void Paths_join_with_one_slash(string b, string path, string expected) => Assert.Equal(expected, TrazoSettings.Join(b, path));

    [Fact]
    public void The_configuration_request_escapes_its_values()
    {
        using var e = MediationStage.Create(configure: c =>
        {
            c.idApp = -3;
            // Unescaped, "&" would begin another parameter and "#" would cut off the rest of the
            // query.
            c.versionApp = "1.0 & user=root#";
        }).Boot();
        e.Answer = _ => null;
        Assert.Equal(TrazoSettings.AdServerUrl + "get_app_cliente?id=-3&version=1.0%20%26%20user%3Droot%23&user=admin", e.Controller.ConfigurationUrl());
    }
}
