/*
 * Checks the ad network's settings by two routes: JSON or form posts to a running server, and the
 * override string given at start. The HTTP tests post a change and then read admin/networks.json
 * again, so that they see what the server really holds and not just what it answered. The override
 * tests mostly need no server: they parse a string, lay it over the defaults and look at one
 * setting. Both routes name a refused entry by its dotted path, such as Admob.banner.fill.
 */
using System.Text;
using System.Text.Json;
using Trazo.AdServer.Network;

namespace Trazo.AdServer.Tests;

/// <summary>
/// The tests share one server and its settings, and their order is not to be relied on. Each must
/// therefore leave the settings as it found them: several expect a fill of 1, and one expects the
/// untouched defaults.
/// </summary>
public class NetworkSettingsTests(NetworkFixture server) : IClassFixture<NetworkFixture>
{
    [Fact]
    public async Task Every_format_of_both_networks_starts_at_the_defaults_with_the_override_applied()
    {
        var all = await server.GetJsonAsync("admin/networks.json");

        Assert.Equal(["Admob", "Unity"], all.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(["banner", "interstitial", "rewarded", "rewarded_interstitial", "app_open"],
            all.GetProperty("Admob").EnumerateObject().Select(p => p.Name).ToArray());
        // Unity lacks rewarded_interstitial and app_open, which is why a change or request naming
        // them is refused elsewhere in the tests. The arrays are compared in order, so the order
        // of the formats counts too.
        Assert.Equal(["banner", "interstitial", "rewarded"], all.GetProperty("Unity").EnumerateObject().Select(p => p.Name).ToArray());
        var banner = all.GetProperty("Unity").GetProperty("banner");
        Assert.Equal(1, banner.GetProperty("fill").GetDouble());
        Assert.Equal(0, banner.GetProperty("latency_ms").GetInt32()); // the fixture's command-line override
        Assert.Equal(JsonValueKind.Null, banner.GetProperty("error").ValueKind);
        Assert.Equal(0, banner.GetProperty("show_fail_rate").GetDouble());
        Assert.Equal(3, banner.GetProperty("close_delay_s").GetInt32());
        Assert.Equal(5, banner.GetProperty("countdown_s").GetInt32());
    }

    public static TheoryData<string, string> RefusedChanges => new()
    {
        { """{"Admob":{"banner":{"fill":2}}}""", "Admob.banner.fill must be between 0 and 1" },
        { """{"Admob":{"banner":{"fill":-0.1}}}""", "Admob.banner.fill must be between 0 and 1" },
        { """{"Admob":{"banner":{"fill":"0.5"}}}""", "Admob.banner.fill must be between 0 and 1" },
        { """{"Admob":{"banner":{"fill":null}}}""", "Admob.banner.fill must be between 0 and 1" },
        { """{"Unity":{"rewarded":{"latency_ms":60001}}}""", "Unity.rewarded.latency_ms must be a whole number between 0 and 60000" },
        { """{"Unity":{"rewarded":{"latency_ms":1.5}}}""", "Unity.rewarded.latency_ms must be a whole number" },
        { """{"Unity":{"rewarded":{"latency_ms":1e999}}}""", "Unity.rewarded.latency_ms must be a whole number" },
        { """{"Admob":{"app_open":{"error":"boom"}}}""", "Admob.app_open.error must be null or one of" },
        { """{"Admob":{"app_open":{"error":1}}}""", "Admob.app_open.error must be null or one of" },
        { """{"Admob":{"interstitial":{"show_fail_rate":1.01}}}""", "Admob.interstitial.show_fail_rate must be between 0 and 1" },
        { """{"Admob":{"interstitial":{"close_delay_s":61}}}""", "Admob.interstitial.close_delay_s must be a whole number between 0 and 60" },
        { """{"Unity":{"rewarded":{"countdown_s":121}}}""", "Unity.rewarded.countdown_s must be a whole number between 0 and 120" },
        { """{"Unity":{"rewarded":{"speed":1}}}""", "Unity.rewarded.speed: unknown setting" },
        { """{"Unity":{"app_open":{"fill":1}}}""", "Unity.app_open: unknown format" },
        { """{"Meta":{"banner":{"fill":1}}}""", "Meta: unknown network" },
        { """{"Admob":{"fill":1}}""", "Admob.fill must be an object of settings" },
        { """{"Admob":[]}""", "Admob must be an object of formats" },
        { """[]""", "the body must be an object of networks" },
        { """{"Admob":{"banner":{"fill":0.1}},"Unity":{"banner":{"fill":5}}}""", "Unity.banner.fill" },
        { """{"Admob":{"banner":{"fill":""", "the body is not valid JSON" },
        { "", "the body is not valid JSON" },
        { """{"Admob":{"\ud800<x>":{"fill":1}}}""", "the body holds text that is not valid Unicode" },
        { """{"Admob":{"banner":{"error":"\udfff"}}}""", "the body holds text that is not valid Unicode" },
        { """{"Admob":{"<b>\u0000":{"fill":1}}}""", "Admob.<b>?: unknown format" },
    };

    [Theory]
    [MemberData(nameof(RefusedChanges))]
    public async Task A_change_out_of_range_or_of_unknown_names_is_refused_naming_the_field_and_changes_nothing(string body, string message)
    {
        var before = await server.GetJsonAsync("admin/networks.json");

        var (status, answer) = await server.PostSettingsAsync(body);

        Assert.Equal(400, status);
        Assert.Contains(message, answer.GetProperty("error").GetString());
        // Comparing the raw text covers the settings of both networks at once, so a partly applied
        // change would show up here.
        Assert.Equal(before.GetRawText(), (await server.GetJsonAsync("admin/networks.json")).GetRawText());
    }

    [Fact]
    public async Task An_accepted_change_answers_the_whole_new_settings_and_keeps_what_it_leaves_out()
    {
        // The lower-case "admob" is deliberate input: the change must land under "Admob", so
        // network names are matched without regard to case.
        var (status, answer) = await server.PostSettingsAsync("""{"Unity":{"interstitial":{"close_delay_s":8}},"admob":{"banner":{"error":"network_error"}}}""");

        Assert.Equal(200, status);
        Assert.Equal(8, answer.GetProperty("Unity").GetProperty("interstitial").GetProperty("close_delay_s").GetInt32());
        Assert.Equal(1, answer.GetProperty("Unity").GetProperty("interstitial").GetProperty("fill").GetDouble());
        Assert.Equal("network_error", answer.GetProperty("Admob").GetProperty("banner").GetProperty("error").GetString());
        Assert.Equal(answer.GetRawText(), (await server.GetJsonAsync("admin/networks.json")).GetRawText());
        // Puts back the starting values, a close delay of 3 and no error; otherwise the test of
        // the defaults would fail whenever it ran after this one.
        await server.SetAsync("""{"Unity":{"interstitial":{"close_delay_s":3}},"Admob":{"banner":{"error":null}}}""");
    }

    [Theory]
    [InlineData("text/plain", """{"Admob":{"banner":{"fill":0}}}""", 415)]
    [InlineData("application/json", null, 413)]
    public async Task A_body_of_another_type_or_too_large_is_refused(string type, string? body, int status)
    {
        // Attribute arguments must be constants, so null stands for the large body, which is built
        // here. The 70,000 spaces sit between the number and the closing braces, where JSON allows
        // them, so the size is the one thing wrong with it.
        body ??= """{"Admob":{"banner":{"fill":0""" + new string(' ', 70_000) + "}}}";
        using var content = new StringContent(body, Encoding.UTF8, type);

        using var response = await server.PostAsAdminAsync("admin/networks.json", content);

        Assert.Equal(status, (int)response.StatusCode);
        // Both bodies ask for a fill of 0, so a fill still at 1 proves that neither was applied.
        Assert.Equal(1, (await server.GetJsonAsync("admin/networks.json")).GetProperty("Admob").GetProperty("banner").GetProperty("fill").GetDouble());
    }

    [Fact]
    public async Task The_page_shows_every_setting_and_a_refused_form_names_the_field_escaped()
    {
        var page = await server.Http.GetStringAsync("admin/networks");
        // Split gives one piece more than there are matches, hence the minus 1. The 8 save buttons
        // are the 5 Admob formats plus the 3 of Unity.
        Assert.Equal(8, page.Split("aria-label=\"Save ").Length - 1);
        Assert.Contains("name=\"countdown_s\"", page);

        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["network"] = "Unity", ["format"] = "banner", ["fill"] = "0.5", ["<script>x</script>"] = "1",
            ["admin_token"] = await server.PageTokenAsync(),
        });
        using var refused = await server.Http.PostAsync("admin/networks", form);

        Assert.Equal(400, (int)refused.StatusCode);
        var shown = await refused.Content.ReadAsStringAsync();
        Assert.Contains("Unity.banner.&lt;script&gt;x&lt;/script&gt;: unknown setting", shown);
        Assert.DoesNotContain("<script>", shown);
        // The form also carried a valid fill of 0.5, so this shows that one unknown field stops
        // the others from being stored.
        Assert.Equal(1, (await server.GetJsonAsync("admin/networks.json")).GetProperty("Unity").GetProperty("banner").GetProperty("fill").GetDouble());
    }
}

public class NetworkOverridesTests
{
    /// <summary>
    /// Each row holds the override string, then the network, format and field to look at, and the
    /// value expected there. An entry without a format reaches the formats of its network but not
    /// the other network: Unity.fill=0.5 sets banner and rewarded, while Admob keeps 1. A later
    /// entry wins over an earlier one, so latency_ms=5000 followed by 10 gives 10, and a timeout
    /// for the whole of Admob can be lifted for banner alone. Blank entries and spaces around names
    /// are ignored.
    /// </summary>
    public static TheoryData<string, string, string, string, string> GoodStrings => new()
    {
        { "Admob.app_open.fill=0", "Admob", "app_open", "fill", "0" },
        { "Unity.fill=0.5", "Unity", "rewarded", "fill", "0.5" },
        { "Unity.fill=0.5", "Unity", "banner", "fill", "0.5" },
        { "Unity.fill=0.5", "Admob", "banner", "fill", "1" },
        { " admob . rewarded . countdown_s = 3 ; ", "Admob", "rewarded", "countdown_s", "3" },
        { "Admob.error=timeout;Admob.banner.error=none", "Admob", "banner", "error", "" },
        { "Admob.error=timeout;Admob.banner.error=none", "Admob", "interstitial", "error", "timeout" },
        { "Unity.latency_ms=5000;;Unity.latency_ms=10", "Unity", "interstitial", "latency_ms", "10" },
        { "Admob.interstitial.show_fail_rate=1e-1", "Admob", "interstitial", "show_fail_rate", "0.1" },
        { "", "Admob", "banner", "latency_ms", "200" },
    };

    [Theory]
    [MemberData(nameof(GoodStrings))]
    public void A_good_string_changes_the_named_settings_and_only_those(string text, string network, string format, string field, string value)
    {
        NetworkOverrides.Check(text);
        // With lays the parsed entries over the defaults, and the indexer picks the settings of
        // one network and format.
        var s = NetworkSettings.Defaults.With(NetworkOverrides.Parse(text))[network, format];

        // Numbers are written in the invariant culture so that 0.5 does not become "0,5" on some
        // machines; 1e-1 is compared as "0.1". A field without a case throws, so a mistyped row
        // cannot pass unnoticed.
        var actual = field switch
        {
            "fill" => s.Fill.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "latency_ms" => s.LatencyMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "error" => s.Error ?? "",
            "show_fail_rate" => s.ShowFailRate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "countdown_s" => s.CountdownS.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => throw new ArgumentException(field),
        };
        Assert.Equal(value, actual);
    }

    /// <summary>
    /// Covers entries of the wrong shape, values out of range and unknown names. Field names are
    /// case-sensitive, unlike network names: "Fill" is refused. A comma is no decimal sign, so 1,5
    /// fails. In the last row the first entry is good, and the error must still name the second.
    /// </summary>
    [Theory]
    [InlineData("Admob.app_open.fill", "expected Network[.format].field=value")]
    [InlineData("Admob=1", "expected Network[.format].field=value")]
    [InlineData("Admob.banner.fill.x=1", "expected Network[.format].field=value")]
    [InlineData("Admob..fill=1", "expected Network[.format].field=value")]
    [InlineData("Admob.banner.fill=", "no value")]
    [InlineData("Admob.banner.fill=1,5", "Admob.banner.fill must be between 0 and 1")]
    [InlineData("Admob.banner.fill=NaN", "Admob.banner.fill must be between 0 and 1")]
    [InlineData("Unity.fill=1.5", "Unity.fill must be between 0 and 1")]
    [InlineData("Unity.latency_ms=-1", "Unity.latency_ms must be a whole number between 0 and 60000")]
    [InlineData("Unity.latency_ms=0x10", "Unity.latency_ms must be a whole number")]
    [InlineData("Unity.rewarded.countdown_s=2.5", "Unity.rewarded.countdown_s must be a whole number between 0 and 120")]
    [InlineData("Admob.error=slow", "Admob.error must be null or one of")]
    [InlineData("Unity.app_open.fill=0", "Unity.app_open: unknown format")]
    [InlineData("Facebook.fill=0", "Facebook: unknown network")]
    [InlineData("Admob.banner.Fill=0", "Admob.banner.Fill: unknown setting")]
    [InlineData("Admob.fill=0;Unity.color=red", "Unity.color: unknown setting")]
    public void A_bad_string_is_refused_naming_its_entry(string text, string message)
    {
        var e = Assert.Throws<NetworkSettingsException>(() => NetworkOverrides.Check(text));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public async Task A_server_given_a_bad_override_does_not_start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));
        // The exception has to come out of StartAsync itself, so a bad override stops the start
        // instead of being skipped. No handle is returned then, which leaves nothing to dispose.
        var e = await Assert.ThrowsAsync<NetworkSettingsException>(() => AdServerApp.StartAsync(
            new AdServerOptions { DatabasePath = TestDatabase.In(folder), Networks = "Admob.banner.fill=7" }));

        Assert.Contains("Admob.banner.fill", e.Message);
    }
}
