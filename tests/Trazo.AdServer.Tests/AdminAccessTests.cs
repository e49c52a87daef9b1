namespace Trazo.AdServer.Tests;

/// <summary>
/// The admin pages as pages of other origins, the house pages of this one, and the browser itself would
/// reach them: raw requests with the Origin and Fetch-metadata headers a browser sends for each.
/// </summary>
public class AdminAccessTests(NetworkFixture server) : IClassFixture<NetworkFixture>
{
    private const string Change = "network=Admob&format=banner&fill=0&latency_ms=1";
    private const string NavigateFromHere = "Origin: {own}\r\nSec-Fetch-Site: same-origin\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\n";

    private string Own => $"http://{server.BaseAddress.Host}:{server.BaseAddress.Port}";

    public static TheoryData<string, string, string, string, string> Refused => new()
    {
        // A page of another site posts a form (a navigation) or a no-cors fetch to the loopback port it found.
        { "POST", "/admin/networks", "Origin: http://ads.evil.example\r\nSec-Fetch-Site: cross-site\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\n", "form", "" },
        { "POST", "/admin/networks", "Origin: http://ads.evil.example\r\nSec-Fetch-Site: cross-site\r\nSec-Fetch-Mode: no-cors\r\nSec-Fetch-Dest: empty\r\n", "form", "" },
        // Another port of loopback is the same site, not the same origin.
        { "POST", "/admin/networks", "Origin: http://127.0.0.1:9\r\nSec-Fetch-Site: same-site\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\n", "form", "" },
        // A sandboxed page has no origin of its own.
        { "POST", "/admin/networks", "Origin: null\r\nSec-Fetch-Site: cross-site\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\n", "form", "" },
        // A browser without Fetch metadata still names the origin; a leaked token does not help it.
        { "POST", "/admin/networks", "Origin: http://ads.evil.example\r\n", "form", "right" },
        { "POST", "/admin/networks.json", "Origin: http://ads.evil.example\r\n", "json", "right" },
        // A house page is served from this origin: its script's fetch is refused even with the token.
        { "POST", "/admin/networks", "Origin: {own}\r\nSec-Fetch-Site: same-origin\r\nSec-Fetch-Mode: cors\r\nSec-Fetch-Dest: empty\r\n", "form", "right" },
        // The form of a page of this origin, without the admin page's token or with another.
        { "POST", "/admin/networks", NavigateFromHere, "form", "" },
        { "POST", "/admin/networks", NavigateFromHere, "form", "wrong" },
        { "POST", "/admin/networks.json", "", "json", "" },
        { "POST", "/admin/networks.json", "", "json", "wrong" },
        // Reads: a house page cannot fetch or frame an admin page (and read the token out of it).
        { "GET", "/admin/networks", "Sec-Fetch-Site: same-origin\r\nSec-Fetch-Mode: cors\r\nSec-Fetch-Dest: empty\r\n", "", "" },
        { "GET", "/admin/networks", "Sec-Fetch-Site: same-origin\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: iframe\r\n", "", "" },
        { "GET", "/admin/hits.json", "Sec-Fetch-Site: cross-site\r\nSec-Fetch-Mode: no-cors\r\nSec-Fetch-Dest: script\r\n", "", "" },
        { "GET", "/admin/ad-requests", "Sec-Fetch-Site: cross-site\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\n", "", "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_request_not_from_the_studio_s_own_page_is_refused_and_changes_nothing(
        string method, string target, string headers, string body, string token)
    {
        var before = (await server.GetJsonAsync("admin/networks.json")).GetRawText();

        var response = await Send(method, target, headers, body, token);

        Assert.Equal(403, response.Status); // signed in, yet refused by the rule the case is about
        Assert.DoesNotContain(server.SessionCookie.Split('=')[1], response.Body, StringComparison.Ordinal);
        Assert.DoesNotContain(server.Server.AdminToken, response.Body, StringComparison.Ordinal);
        Assert.Equal(before, (await server.GetJsonAsync("admin/networks.json")).GetRawText());
    }

    public static TheoryData<string, string> Allowed => new()
    {
        { "/admin/networks", "Sec-Fetch-Site: none\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\nSec-Fetch-User: ?1\r\n" },
        { "/admin/networks.json", "Sec-Fetch-Site: same-origin\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\n" },
        { "/admin/hits", "" },
        { "/admin/ad-requests.json", "Origin: {own}\r\n" },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public async Task The_studio_reads_admin_pages_typed_from_its_own_pages_or_from_a_tool(string target, string headers)
    {
        var response = await Send("GET", target, headers, "", "");

        Assert.Equal(200, response.Status);
    }

    [Fact]
    public async Task The_settings_page_s_own_form_saves_with_the_token_it_carries()
    {
        var page = await Send("GET", "/admin/networks", "Sec-Fetch-Site: none\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\n", "", "");
        var token = System.Text.RegularExpressions.Regex.Match(page.Body, "name=\"admin_token\" value=\"([^\"]+)\"").Groups[1].Value;
        Assert.Equal(await server.PageTokenAsync(), token); // the session's own, not the server's tool token
        Assert.NotEqual(server.Server.AdminToken, token);
        Assert.Equal(9, page.Body.Split("name=\"admin_token\"").Length - 1); // one per form, and the sign-out's

        try
        {
            var saved = await SendBody("POST", "/admin/networks", NavigateFromHere, "application/x-www-form-urlencoded",
                "network=Unity&format=interstitial&fill=0.25&admin_token=" + token);

            Assert.Equal(303, saved.Status);
            Assert.Equal(0.25, (await server.GetJsonAsync("admin/networks.json")).GetProperty("Unity").GetProperty("interstitial").GetProperty("fill").GetDouble());
        }
        finally
        {
            await server.SetAsync("""{"Unity":{"interstitial":{"fill":1}}}""");
        }
    }

    public static TheoryData<string, int> StudioAnswers => new()
    {
        { "/admin/networks", 200 },
        { "/admin/hits", 200 },
        { "/admin/ad-requests.json", 200 },
        { "/admin/networks.json", 403 }, // refused below: a frame's request
    };

    [Theory]
    [MemberData(nameof(StudioAnswers))]
    public async Task Studio_answers_forbid_framing_outside_scripts_and_sniffing(string target, int status)
    {
        var headers = status == 403 ? "Sec-Fetch-Site: cross-site\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: iframe\r\n" : "";

        var response = await Send("GET", target, headers, "", "");

        Assert.Equal(status, response.Status);
        var csp = Header(response, "Content-Security-Policy");
        Assert.Contains("frame-ancestors 'none'", csp);
        Assert.Contains("default-src 'none'", csp);
        Assert.DoesNotContain("script-src", csp);
        Assert.DoesNotContain("unsafe-inline", csp);
        Assert.Equal("DENY", Header(response, "X-Frame-Options"));
        Assert.Equal("nosniff", Header(response, "X-Content-Type-Options"));
        Assert.Equal("same-origin", Header(response, "Referrer-Policy"));
    }

    [Theory]
    [InlineData("/" + SiteLayout.DefaultInterstitialPage + "?idioma=es")]
    [InlineData("/publi/js/anuncio.js")]
    [InlineData("/get_app_cliente?id=1&version=1&user=admin")]
    [InlineData("/red/admob/banner?unit=headers")]
    public async Task Game_endpoints_and_house_pages_keep_their_answers_without_the_studio_s_headers(string target)
    {
        var response = await Send("GET", target, "Sec-Fetch-Site: cross-site\r\nSec-Fetch-Mode: navigate\r\nSec-Fetch-Dest: document\r\n", "", "");

        Assert.Equal(200, response.Status);
        Assert.Null(Header(response, "Content-Security-Policy"));
        Assert.Null(Header(response, "X-Frame-Options"));
    }

    [Theory]
    [InlineData("/admin/hits.json")]
    [InlineData("/admin/networks.json")]
    [InlineData("/get_app_cliente?id=1&version=1")]
    [InlineData("/" + SiteLayout.DefaultBannerPage)]
    public async Task An_http_1_0_request_without_a_host_is_refused(string target)
    {
        var response = await RawHttp.SendAsync(server.BaseAddress, $"GET {target} HTTP/1.0\r\n\r\n");

        Assert.Equal(400, response.Status);
        Assert.DoesNotContain("Admob", response.Body, StringComparison.Ordinal);
    }

    /// <param name="body">"form" or "json": the change of Admob's banner as a form or a JSON object; "" for none.</param>
    /// <param name="token">"right", "wrong" or "" (none): in the form's field or, with JSON, in the header.</param>
    private Task<RawHttp.Response> Send(string method, string target, string headers, string body, string token)
    {
        var value = token switch
        {
            "right" => server.Server.AdminToken,
            "wrong" => new string('A', server.Server.AdminToken.Length),
            _ => "",
        };
        return body switch
        {
            "form" => SendBody(method, target, headers, "application/x-www-form-urlencoded", Change + (value.Length > 0 ? "&admin_token=" + value : "")),
            "json" => SendBody(method, target, headers + (value.Length > 0 ? $"X-Admin-Token: {value}\r\n" : ""),
                "application/json", """{"Admob":{"banner":{"fill":0,"latency_ms":1}}}"""),
            _ => SendBody(method, target, headers, null, ""),
        };
    }

    private Task<RawHttp.Response> SendBody(string method, string target, string headers, string? contentType, string body)
    {
        // From the studio's signed-in browser: the session's cookie goes with every request (SameSite aside).
        var head = $"{method} {target} HTTP/1.1\r\nHost: {server.BaseAddress.Host}:{server.BaseAddress.Port}\r\nConnection: close\r\nCookie: {server.SessionCookie}\r\n"
                   + headers.Replace("{own}", Own, StringComparison.Ordinal);
        if (contentType is not null)
        {
            head += $"Content-Type: {contentType}\r\nContent-Length: {body.Length}\r\n";
        }

        return RawHttp.SendAsync(server.BaseAddress, head + "\r\n" + body);
    }

    private static string? Header(RawHttp.Response response, string name) =>
        response.Head.Split("\r\n").Skip(1)
            .Select(line => line.Split(':', 2))
            .Where(parts => parts.Length == 2 && parts[0].Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
            .Select(parts => parts[1].Trim())
            .FirstOrDefault();
}
