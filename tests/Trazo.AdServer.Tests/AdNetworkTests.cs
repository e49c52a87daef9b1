/*
 * Drives a running ad server over HTTP and checks how its simulated ad networks answer, and what
 * it records of each request. Most tests follow one path: set one network and format with
 * SetAsync, ask for an ad under a fresh unit name, then compare the JSON answer or the recorded
 * request. The settings live in the server, which the tests share, so a test that leaves a format
 * failing, slow or unfilled sets it back at its end. The listing test sets nothing itself and
 * counts on both banner formats filling.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>
/// xUnit makes a new instance of this class for each test case but hands them one fixture, and runs
/// the cases of a class one after another. That order keeps one test's settings from changing under
/// another's requests.
/// </summary>
public class AdNetworkTests(NetworkFixture server) : IClassFixture<NetworkFixture>
{
    /// <summary>
    /// A unit name no other request has, which lets a test find its own record among those of the
    /// whole run. It holds only letters, digits and a hyphen, so it goes into a query string
    /// unescaped.
    /// </summary>
    private static string Unit() => "unit-" + Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData("admob", "banner", "-banner.png")]
    [InlineData("admob", "app_open", "-full.png")]
    [InlineData("admob", "rewarded_interstitial", "-full.png")]
    [InlineData("unity", "interstitial", "-full.png")]
    [InlineData("unity", "rewarded", "-full.png")]
    public async Task A_filled_request_gets_a_creative_whose_picture_and_page_are_served(string network, string format, string pictureEnd)
    {
        // The settings JSON is keyed by the capitalised name, while the request path below uses
        // the lower-case one.
        var name = network == "admob" ? "Admob" : "Unity";
        // The delays 4 and 7 come back in the answer, which shows that it carries the settings.
        // The three closing braces end the format, the network and the whole object.
        await server.SetAsync("{\"" + name + "\":{\"" + format + "\":" + """{"fill":1,"error":null,"show_fail_rate":0,"close_delay_s":4,"countdown_s":7}}}""");

        var answer = await server.AskAsync($"red/{network}/{format}?unit={Unit()}");

        Assert.Equal("fill", answer.GetProperty("result").GetString());
        Assert.True(answer.GetProperty("request_id").GetInt64() > 0);
        Assert.Equal(4, answer.GetProperty("close_delay_s").GetInt32());
        Assert.Equal(7, answer.GetProperty("countdown_s").GetInt32());
        Assert.False(answer.GetProperty("show_fails").GetBoolean());
        var creative = answer.GetProperty("creative");
        foreach (var field in new[] { "id", "advertiser", "title", "cta" })
        {
            Assert.False(string.IsNullOrWhiteSpace(creative.GetProperty(field).GetString()), field);
        }

        var picture = creative.GetProperty("picture").GetString()!;
        Assert.StartsWith("/red/creatives/", picture);
        Assert.EndsWith(pictureEnd, picture);
        // Without its leading slash the path resolves under the client's base address, like the
        // other relative paths here.
        using var png = await server.Http.GetAsync(picture.TrimStart('/'));
        Assert.Equal(200, (int)png.StatusCode);
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        // The first four bytes of the PNG signature show that the body is a picture, whatever its
        // header says.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], (await png.Content.ReadAsByteArrayAsync())[..4]);

        // The one-argument Uri constructor needs an absolute address, so the server must put its
        // own host and port in the link.
        var click = new Uri(creative.GetProperty("click_url").GetString()!);
        Assert.Equal(server.BaseAddress.Authority, click.Authority);
        Assert.Contains(creative.GetProperty("title").GetString()!, await server.Http.GetStringAsync(click));
    }

    /// <summary>
    /// A set error wins over the fill rate: the error cases have fill 1 and still get no creative.
    /// With fill 0 and no error there is no code, so the recorded outcome is the result itself,
    /// "no_fill".
    /// </summary>
    [Theory]
    [InlineData("""{"fill":0,"error":null}""", "no_fill", null)]
    [InlineData("""{"fill":1,"error":"internal_error"}""", "error", "internal_error")]
    [InlineData("""{"fill":1,"error":"invalid_request"}""", "error", "invalid_request")]
    [InlineData("""{"fill":1,"error":"network_error"}""", "error", "network_error")]
    public async Task No_fill_and_errors_are_answered_as_set_and_recorded_with_their_outcome(string settings, string result, string? code)
    {
        await server.SetAsync("""{"Unity":{"banner":""" + settings + "}}");
        var unit = Unit();

        var answer = await server.AskAsync($"red/unity/banner?unit={unit}");

        Assert.Equal(result, answer.GetProperty("result").GetString());
        Assert.False(answer.TryGetProperty("creative", out _));
        if (code is not null)
        {
            Assert.Equal(code, answer.GetProperty("code").GetString());
            Assert.False(string.IsNullOrWhiteSpace(answer.GetProperty("message").GetString()));
        }

        // Single fails on no record as well as on two, so the request must be recorded exactly
        // once.
        var recorded = Assert.Single(await server.RequestsOfUnitAsync(unit));
        Assert.Equal(code ?? result, recorded.GetProperty("outcome").GetString());
        Assert.Equal(answer.GetProperty("request_id").GetInt64(), recorded.GetProperty("request_id").GetInt64());
        await server.SetAsync("""{"Unity":{"banner":{"fill":1,"error":null}}}""");
    }

    [Fact]
    public async Task A_setting_changed_while_the_server_runs_applies_to_the_next_request()
    {
        await server.SetAsync("""{"Admob":{"interstitial":{"fill":0,"error":null,"close_delay_s":3}}}""");
        Assert.Equal("no_fill", (await server.AskAsync($"red/admob/interstitial?unit={Unit()}")).GetProperty("result").GetString());

        await server.SetAsync("""{"Admob":{"interstitial":{"fill":1,"close_delay_s":9}}}""");
        var filled = await server.AskAsync($"red/admob/interstitial?unit={Unit()}");
        Assert.Equal("fill", filled.GetProperty("result").GetString());
        Assert.Equal(9, filled.GetProperty("close_delay_s").GetInt32());

        // The same change through the page's form.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["network"] = "Admob", ["format"] = "interstitial", ["fill"] = "0", ["latency_ms"] = "0", ["error"] = "",
            ["show_fail_rate"] = "0", ["close_delay_s"] = "3", ["countdown_s"] = "5", ["admin_token"] = await server.PageTokenAsync(),
        });
        // Redirects stay off so that the 303 itself is seen, not the page it leads to. The
        // handler's own cookie handling is off too, as the session cookie is sent by hand in the
        // header.
        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.BaseAddress };
        browser.DefaultRequestHeaders.Add("Cookie", server.SessionCookie);
        using var saved = await browser.PostAsync("admin/networks", form);
        Assert.Equal(303, (int)saved.StatusCode);
        Assert.Equal("no_fill", (await server.AskAsync($"red/admob/interstitial?unit={Unit()}")).GetProperty("result").GetString());
        Assert.Contains("value=\"0\"", await server.Http.GetStringAsync("admin/networks"));
        await server.SetAsync("""{"Admob":{"interstitial":{"fill":1,"close_delay_s":3}}}""");
    }

    [Fact]
    public async Task Fill_and_show_fail_rates_are_drawn_per_request()
    {
        // With independent draws, 40 requests give about 20 fills, about half of them marked to
        // fail. The chance that no answer is such a failing fill is 0.75^40, about 1 in 100,000.
        await server.SetAsync("""{"Unity":{"rewarded":{"fill":0.5,"error":null,"show_fail_rate":0.5}}}""");
        var answers = new List<JsonElement>();
        for (var i = 0; i < 40; i++)
        {
            answers.Add(await server.AskAsync($"red/unity/rewarded?unit={Unit()}"));
        }

        var results = answers.Select(a => a.GetProperty("result").GetString()).ToList();
        Assert.Contains("fill", results);
        Assert.Contains("no_fill", results);
        var showFails = answers.Where(a => a.GetProperty("result").GetString() == "fill")
            .Select(a => a.GetProperty("show_fails").GetBoolean()).ToList();
        Assert.Contains(true, showFails);
        Assert.Contains(false, showFails);

        // A rate of 1 leaves nothing to chance, so a single request is enough.
        await server.SetAsync("""{"Unity":{"rewarded":{"fill":1,"show_fail_rate":1}}}""");
        Assert.True((await server.AskAsync($"red/unity/rewarded?unit={Unit()}")).GetProperty("show_fails").GetBoolean());
        await server.SetAsync("""{"Unity":{"rewarded":{"show_fail_rate":0}}}""");
    }

    [Fact]
    public async Task The_answer_comes_after_the_latency()
    {
        await server.SetAsync("""{"Admob":{"rewarded":{"fill":1,"error":null,"latency_ms":300}}}""");
        var watch = Stopwatch.StartNew();

        await server.AskAsync($"red/admob/rewarded?unit={Unit()}");

        // Only a lower bound is checked, 20 ms under the set 300 to allow for timer precision; a
        // slow machine cannot fail it.
        Assert.True(watch.ElapsedMilliseconds >= 280, $"answered after {watch.ElapsedMilliseconds} ms");
        await server.SetAsync("""{"Admob":{"rewarded":{"latency_ms":0}}}""");
    }

    [Fact]
    public async Task A_timeout_holds_the_request_until_the_client_gives_up_and_the_server_stays_healthy()
    {
        await server.SetAsync("""{"Admob":{"app_open":{"error":"timeout","latency_ms":0}}}""");
        var unit = Unit();
        // Latency is 0, so only the "timeout" error can hold the request past these 400 ms.
        // HttpClient reports its own timeout as TaskCanceledException.
        using var impatient = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromMilliseconds(400) };

        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.GetAsync($"red/admob/app_open?unit={unit}"));

        // The request is on record although its client never got an answer.
        Assert.Equal("timeout", Assert.Single(await server.RequestsOfUnitAsync(unit)).GetProperty("outcome").GetString());
        Assert.Equal("fill", (await server.AskAsync($"red/admob/banner?unit={Unit()}")).GetProperty("result").GetString());
        await server.SetAsync("""{"Admob":{"app_open":{"error":null}}}""");
        Assert.Equal("fill", (await server.AskAsync($"red/admob/app_open?unit={Unit()}")).GetProperty("result").GetString());
    }

    [Fact]
    public async Task Requests_are_recorded_with_their_values_and_listed_newest_first_in_both_forms()
    {
        var device = "dev-" + Guid.NewGuid().ToString("N");
        var first = Unit();
        // Markup in the unit name tests the escaping of the HTML page further down.
        var second = "<b>" + Unit() + "</b>";
        // The odd capitals in the path must be recorded as "Admob" and "banner".
        await server.AskAsync($"red/ADMOB/Banner?unit={first}&npa=1&test_device={device}&country=ES&lang=es&app=com.example.trazo");
        // Empty parameters are recorded as empty strings, whereas the absent country becomes a
        // JSON null.
        await server.AskAsync($"red/unity/banner?unit={Uri.EscapeDataString(second)}&npa=&test_device=");

        var all = (await server.GetJsonAsync("admin/ad-requests.json")).EnumerateArray().ToList();
        var firstAt = all.FindIndex(r => r.GetProperty("unit").GetString() == first);
        var secondAt = all.FindIndex(r => r.GetProperty("unit").GetString() == second);
        // FindIndex gives -1 for a missing record; the two conditions together also prove that the
        // first request was found.
        Assert.True(secondAt >= 0 && secondAt < firstAt, $"newest first: {secondAt} before {firstAt}");
        Assert.True(all[secondAt].GetProperty("request_id").GetInt64() > all[firstAt].GetProperty("request_id").GetInt64());

        var one = all[firstAt];
        var expected = new Dictionary<string, string>
        {
            ["network"] = "Admob", ["format"] = "banner", ["npa"] = "1", ["test_device"] = device,
            ["country"] = "ES", ["lang"] = "es", ["app"] = "com.example.trazo", ["outcome"] = "fill",
        };
        foreach (var (key, value) in expected)
        {
            Assert.Equal(value, one.GetProperty(key).GetString());
        }

        Assert.True(DateTimeOffset.Parse(one.GetProperty("received_at").GetString()!) > DateTimeOffset.UtcNow.AddMinutes(-5));
        var other = all[secondAt];
        Assert.Equal("Unity", other.GetProperty("network").GetString());
        Assert.Equal("", other.GetProperty("npa").GetString());
        Assert.Equal("", other.GetProperty("test_device").GetString());
        Assert.Equal(JsonValueKind.Null, other.GetProperty("country").ValueKind);

        var page = await server.Http.GetStringAsync("admin/ad-requests");
        Assert.DoesNotContain(second, page);
        // The range drops the 3 characters of the opening tag and the 4 of the closing one,
        // leaving the plain unit name.
        var escaped = page.IndexOf("&lt;b&gt;" + second[3..^4] + "&lt;/b&gt;", StringComparison.Ordinal);
        Assert.True(escaped >= 0 && escaped < page.IndexOf(first, StringComparison.Ordinal), "escaped and newest first");
        Assert.Contains(device, page);
    }
}
