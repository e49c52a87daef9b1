/*
 * Drives running ad servers over HTTP and judges the studio sign-in by what a client sees: status
 * codes, cookies, headers and page text. ServerFixture supplies the server and the sign-in steps.
 * A good password answers 303, a wrong one 401, a missing or bad token 403, and a client with too
 * many failures 429. Failures are remembered by the server between requests, so the order of tries
 * matters in the limit tests and each of those classes takes a fixture to itself. The last class
 * starts its own server twice on one database.
 */
using System.Net;

namespace Trazo.AdServer.Tests;

/// <summary>The console's sign-in over loopback: the password, its hash, the cookie, CSRF and the limit on tries.</summary>
public class SignInTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Redirects are not followed, so a test sees the 303 and its Location and not the page behind
    /// them. Each call begins with an empty cookie jar, so no session carries over from another
    /// client.
    /// </summary>
    private HttpClient Browser(out CookieContainer cookies)
    {
        cookies = new CookieContainer();
        return new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
    }

    [Theory]
    [InlineData("console/ads", "text/html")]
    [InlineData("console/configuration", "text/html")]
    [InlineData("admin/networks", "text/html")]
    [InlineData("console/ads.json", "application/json")]
    [InlineData("admin/hits.json", "application/json")]
    public async Task Without_a_session_a_studio_page_answers_401_with_the_sign_in_form(string target, string type)
    {
        using var browser = Browser(out _);
        using var response = await browser.GetAsync(target);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(401, (int)response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        // Checked in both directions: an HTML page must hold the password field, and a JSON answer
        // must not.
        Assert.Equal(type == "text/html", body.Contains("name=\"password\"", StringComparison.Ordinal));
        // The form remembers where the visitor was going. Targets are relative to the base
        // address, so the slash is put back here: "console/ads" must come back as "/console/ads".
        Assert.Equal(type == "text/html", body.Contains($"name=\"return\" value=\"/{target}\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Signing_in_sets_a_strict_http_only_session_cookie_and_opens_the_pages()
    {
        using var browser = Browser(out var cookies);
        using var response = await ServerFixture.SignInAsync(browser, ServerFixture.StudioPassword);

        Assert.Equal(303, (int)response.StatusCode);
        Assert.Equal("/console/ads", response.Headers.Location?.OriginalString);
        // Other cookies may be set in the same answer, so the session's is picked by name; Single
        // fails if it is missing or set twice.
        var session = response.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("trazo_studio=", StringComparison.Ordinal));
        Assert.Contains("httponly", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", session, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/", session, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("secure", session.Replace("samesite", "", StringComparison.OrdinalIgnoreCase), StringComparison.OrdinalIgnoreCase); // plain http here
        Assert.Equal(200, (int)(await browser.GetAsync("console/ads")).StatusCode);

        // Signing out is a change too, so it needs the session's token, which is read from the
        // hidden field of a page fetched while still signed in. Were the field missing, the match
        // would give an empty token and the 303 below would fail.
        using var signOut = await browser.PostAsync("console/sign-out", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["admin_token"] = System.Text.RegularExpressions.Regex.Match(await browser.GetStringAsync("console/ads"), "name=\"admin_token\" value=\"([^\"]+)\"").Groups[1].Value,
        }));
        Assert.Equal(303, (int)signOut.StatusCode);
        Assert.Equal(401, (int)(await browser.GetAsync("console/ads")).StatusCode);
    }

    [Fact]
    public async Task A_sign_in_or_a_change_without_its_page_s_token_is_refused()
    {
        using var browser = Browser(out _);
        await browser.GetStringAsync("console/sign-in"); // has the form's cookie, but posts without its token
        using var forged = await browser.PostAsync("console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["password"] = ServerFixture.StudioPassword,
        }));
        Assert.Equal(403, (int)forged.StatusCode);
        // An answer with no Set-Cookie header at all also passes, hence the fallback to an empty
        // list.
        Assert.DoesNotContain(forged.Headers.TryGetValues("Set-Cookie", out var set) ? set : [], c => c.StartsWith("trazo_studio=", StringComparison.Ordinal));

        // Signed in, a post without the session's token changes nothing; the server's tool token is not a form token.
        var before = await server.Http.GetStringAsync("admin/networks.json");
        // One token is empty; the other has the tool token's length and differs from it at the
        // end, as "abcd" would become "abcx".
        foreach (var token in new[] { "", server.Server.AdminToken[..^1] + "x" })
        {
            using var change = await server.Http.PostAsync("admin/networks", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["network"] = "Admob", ["format"] = "banner", ["fill"] = "0", ["admin_token"] = token,
            }));
            Assert.Equal(403, (int)change.StatusCode);
        }

        // The whole JSON text is compared with the one read before the posts, so a change to any
        // listed network by either post would show.
        Assert.Equal(before, await server.Http.GetStringAsync("admin/networks.json"));
    }

    [Fact]
    public async Task A_tool_with_the_server_s_token_needs_no_session()
    {
        using var tool = new HttpClient { BaseAddress = server.BaseAddress };
        tool.DefaultRequestHeaders.Add("X-Admin-Token", server.Server.AdminToken);

        Assert.Equal(200, (int)(await tool.GetAsync("console/ads.json")).StatusCode);
        // Add appends to a header that is already there, so without this removal the good token
        // would be sent along with the bad one.
        tool.DefaultRequestHeaders.Remove("X-Admin-Token");
        tool.DefaultRequestHeaders.Add("X-Admin-Token", "not-the-token");
        // A wrong token is refused with 403, unlike a request with neither token nor session,
        // which gets 401.
        Assert.Equal(403, (int)(await tool.GetAsync("console/ads.json")).StatusCode);
    }

    [Fact]
    public async Task The_password_is_kept_only_as_a_salted_hash()
    {
        // Searches everything the database keeps, not just the account's row, so a plain copy in
        // another table would be found too.
        Assert.False(TestDatabase.Holds(server.Database, ServerFixture.StudioPassword));
        using var connection = TestDatabase.Open(server.Server);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT length(salt), length(hash), iterations FROM studio_account";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal((16L, 32L), (reader.GetInt64(0), reader.GetInt64(1)));
        Assert.True(reader.GetInt64(2) >= 100_000);
    }
}

/// <summary>
/// Wrong passwords are limited per client; servers of their own, as the limit holds for the whole loopback address.
/// Without trusted proxies a client's X-Forwarded-For is its own word and changes nothing; behind a trusted one
/// (here loopback, as in the deployment) each forwarded client has a limit of its own.
/// </summary>
public class SignInLimitTests
{
    /// <summary>
    /// Both loopback addresses are listed because a connection may arrive over IPv4 or IPv6. The
    /// other options stay as the fixture gave them.
    /// </summary>
    public sealed class BehindLoopbackProxy : ServerFixture
    {
        protected override AdServerOptions Configure(AdServerOptions options) =>
            options with { TrustedProxies = [IPAddress.Loopback, IPAddress.IPv6Loopback] };
    }

    /// <summary>
    /// The fixture's server lives as long as this class, and the test uses up its limit. A second
    /// test here would start with whatever failures the first had left.
    /// </summary>
    public class Direct(ServerFixture server) : IClassFixture<ServerFixture>
    {
        [Fact]
        public async Task After_five_wrong_passwords_even_the_right_one_waits_whatever_forwarded_address_the_client_claims()
        {
            for (var i = 0; i < 5; i++)
            {
                // A new claimed address each time: an untrusted peer's header is not taken.
                Assert.Equal(401, await TryAsync(server, "wrong-password-" + i, $"203.0.113.{i + 1}"));
            }

            // An address not claimed before, then no header at all: both are still held to the
            // five failures above, so the count follows the connection's address.
            Assert.Equal(429, await TryAsync(server, ServerFixture.StudioPassword, "203.0.113.99"));
            Assert.Equal(429, await TryAsync(server, ServerFixture.StudioPassword, null));
        }
    }

    public class ThroughTrustedProxy(BehindLoopbackProxy server) : IClassFixture<BehindLoopbackProxy>
    {
        [Fact]
        public async Task Two_forwarded_clients_are_limited_apart_and_a_client_s_own_header_part_does_not_free_it()
        {
            for (var i = 0; i < 5; i++)
            {
                Assert.Equal(401, await TryAsync(server, "wrong-password-" + i, "198.51.100.7"));
            }

            Assert.Equal(429, await TryAsync(server, ServerFixture.StudioPassword, "198.51.100.7"));
            // The proxy appends the address it saw; what the client put before it is the client's own word.
            Assert.Equal(429, await TryAsync(server, ServerFixture.StudioPassword, "198.51.100.8, 198.51.100.7"));
            Assert.Equal(429, await TryAsync(server, ServerFixture.StudioPassword, "198.51.100.7, 127.0.0.1"));
            Assert.Equal(303, await TryAsync(server, ServerFixture.StudioPassword, "198.51.100.8"));
        }
    }

    public class AllAtOnce(ServerFixture server) : IClassFixture<ServerFixture>
    {
        [Fact]
        public async Task Wrong_passwords_sent_all_at_once_get_no_more_tries_than_sent_one_by_one()
        {
            // WhenAll runs through the lazy Select at once, so all 24 sign-ins are started before
            // any is awaited.
            var statuses = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => TryAsync(server, "wrong-password-" + i, null)));

            // Exact counts: if a try were checked and counted in separate steps, several could
            // pass the check together and give more 401s. With a limit of 5, the split is 5 and
            // 19.
            Assert.Equal(Studio.SignInLimiter.MaxFailures, statuses.Count(s => s == 401));
            Assert.Equal(24 - Studio.SignInLimiter.MaxFailures, statuses.Count(s => s == 429));
            Assert.Equal(429, await TryAsync(server, ServerFixture.StudioPassword, null));
        }
    }

    // One sign-in from a fresh browser, its requests carrying X-Forwarded-For when given; the answer's status.
    internal static Task<int> TryAsync(ServerFixture server, string password, string? forwardedFor) =>
        TryAsync(server.BaseAddress, password, forwardedFor);

    /// <summary>
    /// Besides returning the status, checks what must come with it, so each caller also tests the
    /// wait given with a 429 and the message given with a 401.
    /// </summary>
    internal static async Task<int> TryAsync(Uri server, string password, string? forwardedFor)
    {
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
            { BaseAddress = server };
        if (forwardedFor is not null)
        {
            // Set as a default header so that every request of the sign-in carries it, and added
            // without validation so that the address list goes out as written.
            browser.DefaultRequestHeaders.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        }

        using var response = await ServerFixture.SignInAsync(browser, password);
        var status = (int)response.StatusCode;
        if (status == 429)
        {
            // The wait must be a positive whole number; Retry-After in its date form would fail to
            // parse.
            Assert.True(int.Parse(response.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture) > 0);
        }
        else if (status == 401)
        {
            Assert.Contains("Wrong password.", await response.Content.ReadAsStringAsync());
        }

        return status;
    }
}

/// <summary>A password made at the first start is shown once; later starts show none and the same one still signs in.</summary>
public class FirstStartPasswordTests
{
    [Fact]
    public async Task A_new_file_gets_a_random_password_shown_once()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shown = new List<string>();
        var options = new AdServerOptions { DatabasePath = TestDatabase.In(folder), ShowNewPassword = shown.Add };
        // The empty block starts the server and disposes it at once, so the password is made and
        // the first server is gone before the second opens the same database.
        await using (var first = await AdServerApp.StartAsync(options))
        {
        }

        await using var second = await AdServerApp.StartAsync(options);
        // Both starts share the options and so this list; a password shown again by the second
        // start would be a second entry and fail here.
        var password = Assert.Single(shown);
        Assert.True(password.Length >= 16);
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
            { BaseAddress = second.BaseAddress };
        Assert.Equal(303, (int)(await ServerFixture.SignInAsync(browser, password)).StatusCode);
    }
}
