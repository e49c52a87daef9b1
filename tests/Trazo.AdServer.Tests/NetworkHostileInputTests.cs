/*
 * Sends malformed, oversized and injection-like requests to a running ad server and checks the
 * status, the error text and the number of rows in ad_requests. The server comes from the class
 * fixture and outlives the single test, so rows pile up and counts are compared before and after a
 * request, not with a fixed number. A refused request must leave the table as it was, an answered
 * one must add one row, and odd values that were accepted are read back through the admin listing.
 */
using System.Text.Json;

namespace Trazo.AdServer.Tests;

public class NetworkHostileInputTests(NetworkFixture server) : IClassFixture<NetworkFixture>
{
    /// <summary>
    /// Each row holds the request target, the expected status and a word the JSON error must
    /// contain, or null where no error text is checked. The length limit is pinned from both sides:
    /// 201 characters in unit give 400, while 200 in both unit and app give 200.
    /// </summary>
    public static TheoryData<string, int, string?> HostileRequests => new()
    {
        { "/red/admob/banner", 400, "unit" },
        { "/red/admob/banner?unit=", 400, "unit" },
        { "/red/admob/banner?unit=" + new string('u', 201), 400, "unit" },
        { "/red/admob/banner?unit=a&country=" + new string('E', 201), 400, "country" },
        { "/red/admob/banner?unit=a&unit=b", 400, "unit" },
        { "/red/admob/banner?unit=a%00", 400, "unit" },
        { "/red/admob/banner?unit=a&test_device=%01", 400, "test_device" },
        { "/red/admob/banner?unit=a&lang=es%0D%0AX-Injected:%201", 400, "lang" },
        { "/red/admob/banner?unit=a&app=%7F", 400, "app" },
        { "/red/admob/banner?unit=a&app=%C2%85", 400, "app" },
        { "/red/admob/banner?unit=a&npa=2", 400, "npa" },
        { "/red/admob/banner?unit=a&npa=1%00", 400, "npa" },
        { "/red/admob/banner?unit=a&npa=-0", 400, "npa" },
        { "/red/admob/banner?unit=a&npa=0&npa=1", 400, "npa" },
        { "/red/facebook/banner?unit=a", 404, "network" },
        { "/red/admob/video?unit=a", 404, "format" },
        { "/red/unity/app_open?unit=a", 404, "format" },
        { "/red/unity/rewarded_interstitial?unit=a", 404, "format" },
        { "/red/%00/banner?unit=a", 400, null }, // refused by the HTTP server itself
        { "/red/admob/%3Cscript%3E?unit=a", 404, "format" },
        { "/red/admob%2Fbanner/banner?unit=a", 404, "network" },
        { "/red/admob/banner/extra?unit=a", 404, null },
        { "/red/creatives/missing.png", 404, "network" },
        { "/red/creatives/../../seed/seed.json", 404, null },
        { "/red/admob/banner?unit=" + new string('u', 200) + "&country=ES&lang=es&app=" + new string('a', 200), 200, null },
        { "/red/admob/banner?unit=1'%20OR%201=1--&country=');DROP%20TABLE%20ad_requests;--", 200, null },
        { "/red/admob/banner?unit=%22%3E%3Cimg%20src=x%3E&npa=&test_device=", 200, null },
        { "/red/admob/banner?unit=%ED%A0%80&country=%ZZ", 200, null },
        { "/red/admob/banner?unit=caf%C3%A9%F0%9F%8E%AF", 200, null },
        { "/red/admob/banner?unit=a+b&country=E%2BS", 200, null },
        { "/admin/ad-requests?limit=1%27;DELETE%20FROM%20ad_requests;--", 200, null },
        { "/admin/ad-requests.json?limit=-5", 200, null },
        { "/admin/ad-requests.json?limit=99999999999999999999", 200, null },
    };

    [Theory]
    [MemberData(nameof(HostileRequests))]
    public async Task Hostile_ad_requests_get_a_client_error_naming_the_field_or_an_answer_and_never_a_server_error(
        string target, int status, string? field)
    {
        var before = await RequestCount();

        // The target goes in as a plain string because a Uri would collapse segments such as
        // "/../../" before sending, and that row would then test another path.
        var response = await RawHttp.GetAsync(server.BaseAddress, target, headers: $"Cookie: {server.SessionCookie}\r\n");

        Assert.Equal(status, response.Status);
        if (field is not null)
        {
            var error = JsonDocument.Parse(response.Body).RootElement.GetProperty("error").GetString()!;
            Assert.Contains(field, error);
        }

        // The /admin rows also expect 200 but are not ad requests, so they must add nothing to the
        // count.
        var answered = status == 200 && target.StartsWith("/red/", StringComparison.Ordinal);
        if (answered)
        {
            Assert.Equal("fill", JsonDocument.Parse(response.Body).RootElement.GetProperty("result").GetString());
        }

        Assert.Equal(before + (answered ? 1 : 0), await RequestCount());
        // A plain request afterwards shows that the server still answers. It may record a row of
        // its own, so it has to follow the count check.
        Assert.Equal(200, (await RawHttp.GetAsync(server.BaseAddress, "/red/unity/banner?unit=still-there")).Status);
    }

    [Fact]
    public async Task Hostile_values_are_stored_and_listed_exactly_as_received()
    {
        // The random suffix keeps the unit unique on the shared server, so that Assert.Single can
        // find exactly this request.
        var unit = "');DROP TABLE ad_requests;--" + Guid.NewGuid().ToString("N");
        var country = "\"><script>alert(1)</script>";
        Assert.Equal(200, (await RawHttp.GetAsync(server.BaseAddress,
            $"/red/unity/interstitial?unit={Uri.EscapeDataString(unit)}&country={Uri.EscapeDataString(country)}&lang=a+b")).Status);

        var recorded = Assert.Single(await server.RequestsOfUnitAsync(unit));
        Assert.Equal(country, recorded.GetProperty("country").GetString());
        // The plus sign was sent unescaped and must stay a plus, not turn into a space as in form
        // decoding.
        Assert.Equal("a+b", recorded.GetProperty("lang").GetString());
        var page = await server.Http.GetStringAsync("admin/ad-requests");
        Assert.DoesNotContain("<script>alert(1)</script>", page);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
    }

    [Fact]
    public async Task Methods_other_than_get_are_refused_without_recording()
    {
        var before = await RequestCount();
        using var content = new StringContent("unit=a");

        // The query alone would be a valid ad request, as the same target answers 200 to a GET, so
        // the refusal can come from the method only.
        using var response = await server.Http.PostAsync("red/admob/banner?unit=a", content);

        Assert.Equal(405, (int)response.StatusCode);
        Assert.Equal(before, await RequestCount());
    }

    [Fact]
    public async Task A_deeply_nested_or_non_utf8_settings_body_is_a_client_error()
    {
        // The bodies are 5000 opening brackets that are never closed, and braces around two bytes
        // that cannot occur in UTF-8. They are built as bytes because encoding a string would give
        // valid UTF-8.
        foreach (var body in new[] { Enumerable.Repeat((byte)'[', 5000).ToArray(), new byte[] { (byte)'{', 0xFF, 0xFE, (byte)'}' } })
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new("application/json");
            using var response = await server.PostAsAdminAsync("admin/networks.json", content);
            Assert.Equal(400, (int)response.StatusCode);
        }
    }

    /// <summary>
    /// Counts in the table itself, since the admin listing takes a limit and could stop growing
    /// while rows are still added.
    /// </summary>
    private async Task<long> RequestCount()
    {
        await using var connection = TestDatabase.Open(server.Server);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM ad_requests";
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }
}
