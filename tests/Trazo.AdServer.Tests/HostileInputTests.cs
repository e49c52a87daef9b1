/*
 * Sends malformed and injected values to the server and checks both the reply and the stored rows.
 * Requests go out through RawHttp, which takes the target as a plain string. Snapshot counts the
 * rows of the main tables directly in the database, and comparing two snapshots shows whether a
 * request added or removed any. The two constant campaign queries serve as reference answers, one
 * that matches campaigns and one that does not.
 */
using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>
/// The before and after counts rely on nothing else writing to the shared server in between. That
/// holds because xunit runs the tests of one class one after another.
/// </summary>
public class HostileInputTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string Spanish = "/get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&plataforma=Android&user=admin&id=1&version=1";
    private const string Nowhere = "/get_campanas_cliente?pais=ZZ&idioma=zz&categorias[]=none&plataforma=Android&user=admin&id=1&version=1";

    /// <summary>
    /// Each row is a request target and the status it must get. The app id has to be a plain
    /// number, so a quote, a NUL or an encoded plus sign in it gives 400, while version, user and
    /// the targeting values are free text and give 200. A bad limit is tolerated as well. The
    /// 100,000 character platform is longer than the request line the server accepts, hence 414;
    /// the 6,000 and 7,000 character values still fit.
    /// </summary>
    public static TheoryData<string, int> HostileQueries => new()
    {
        { "/get_app_cliente?id=1'&version=1&user=admin", 400 },
        { "/get_app_cliente?id=1%27%20OR%201=1--&version=1", 400 },
        { "/get_app_cliente?id=1%00&version=1", 400 },
        { "/get_app_cliente?id=%00", 400 },
        { "/get_app_cliente?id=%2B1", 400 },
        { "/get_app_cliente?id=1;DROP%20TABLE%20apps&version=1", 400 },
        { "/get_app_cliente?id=1&version=\"'<>&user=\"admin\"", 200 },
        { "/get_app_cliente?id=1&version=" + new string('9', 6000), 200 },
        { "/get_campanas_cliente?pais=ES'%20OR%20'1'='1&idioma=es'--&id=1", 200 },
        { "/get_campanas_cliente?pais=\"ES\"&idioma=\"es\"&categorias[]=\"puzzle\"&id=1", 200 },
        { "/get_campanas_cliente?pais=ES&idioma=es&categorias[]=');DROP%20TABLE%20campaigns;--&id=1", 200 },
        { "/get_campanas_cliente?pais=ES&idioma=es&categorias[]=a&b&categorias[]=%26&id=1", 200 },
        { "/get_campanas_cliente?pais=%00&idioma=%00&categorias[]=%00&plataforma=%00&id=1", 200 },
        { "/get_campanas_cliente?pais=ES&idioma=es&categorias[]=]%22[&categorias[]=[%22puzzle%22]&id=1", 200 },
        { "/get_campanas_cliente?pais=" + new string('E', 7000) + "&id=1", 200 },
        { "/get_campanas_cliente?pais=ES&id=1" + string.Concat(Enumerable.Repeat("&categorias[]=x", 400)), 200 },
        { "/get_campanas_cliente?pais=ES&id=1&plataforma=" + new string('A', 100_000), 414 },
        { "/get_campanas_cliente?pais=%ZZ&idioma=%&id=1", 200 },
        { "/get_campanas_cliente?pais=ES&id=1%00", 400 },
        { "/admin/hits?limit=1%27;DELETE%20FROM%20house_ad_hits;--", 200 },
        { "/admin/hits.json?limit=-1", 200 },
        { "/admin/hits.json?limit=99999999999999999999", 200 },
        // PostgreSQL's text holds no NUL: the console's filters take it as that engine keeps it, as the game's do.
        { "/console/ads?app=%00&country=E%00S&from=2026-01-01%00", 200 },
        { "/console/ads.json?app=a%00b&country=%00", 200 },
        { "/console/players.json?app=%00&sdk=%00", 200 },
        { "/console/house-ads?country=%00", 200 },
        { "/console/history?subject=%00", 200 },
    };

    [Theory]
    [MemberData(nameof(HostileQueries))]
    public async Task Hostile_query_values_get_an_answer_or_a_client_error_and_change_no_stored_data(string target, int status)
    {
        var before = await Snapshot();

        // The session cookie goes with every target because the admin and console rows would
        // otherwise stop at 401 and never reach the code that reads their values.
        var response = await RawHttp.GetAsync(server.BaseAddress, target, headers: $"Cookie: {server.SessionCookie}\r\n");

        Assert.Equal(status, response.Status);
        // Only the JSON answers are parsed, and the parse is the check: broken quoting in the
        // output makes it throw. The app configuration is wrapped in one extra character at each
        // end, which is cut off first, as the game's client does. The HTML pages are left to the
        // status check.
        if (status == 200 && (target.StartsWith("/get_", StringComparison.Ordinal) || target.Contains(".json", StringComparison.Ordinal)))
        {
            JsonDocument.Parse(target.StartsWith("/get_app_cliente", StringComparison.Ordinal) ? response.Body[1..^1] : response.Body).Dispose();
        }

        Assert.Equal(before, await Snapshot());
        Assert.Equal(await Body(Spanish), await Body(Spanish)); // still answering, tables intact
    }

    [Fact]
    public async Task Quoted_country_values_match_nothing_rather_than_everything()
    {
        // Pasted into the SQL text, these values would turn each condition into one that is true
        // for every row. Bound as data they are just unknown names, so the answer has to equal the
        // one for a country that no campaign targets.
        var injected = await Body("/get_campanas_cliente?pais=ES'%20OR%20'1'='1&idioma=es'%20OR%20'1'='1&categorias[]=none'%20OR%20'1'='1&plataforma=Android&id=1");

        Assert.Equal(await Body(Nowhere), injected);
        Assert.NotEqual(await Body(Spanish), injected);
    }

    /// <summary>
    /// The same few targets outside the site folder, reached with plain dots, percent-encoded and
    /// doubly encoded dots, encoded slashes, backslashes, doubled dots and slashes, a NUL, and a
    /// full address in the request line. Each form tests a different point at which a path could be
    /// decoded or normalised.
    /// </summary>
    public static TheoryData<string> Traversals => new()
    {
        "/publi/htmls/../../../seed/seed.json",
        "/publi/htmls/../../seed/seed.json",
        "/../seed/seed.json",
        "/publi/htmls/%2e%2e/%2e%2e/%2e%2e/seed/seed.json",
        "/publi/htmls/%2E%2E/%2E%2E/%2E%2E/seed/seed.json",
        "/publi/htmls/..%2f..%2f..%2fseed%2fseed.json",
        "/publi/htmls/..%2F..%2F..%2Fseed%2Fseed.json",
        "/publi/htmls/..%5c..%5c..%5cseed%5cseed.json",
        "/publi/htmls/..\\..\\..\\seed\\seed.json",
        "/publi/htmls/%252e%252e/%252e%252e/%252e%252e/seed/seed.json",
        "/publi/htmls/....//....//....//seed/seed.json",
        "/publi/htmls/%c0%ae%c0%ae/%c0%ae%c0%ae/%c0%ae%c0%ae/seed/seed.json",
        "/publi/htmls/..%00/..%00/seed/seed.json",
        "/publi/htmls/defaultBannerAndroid.html%00.json",
        "/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/etc/passwd",
        "/..%2f..%2f..%2f..%2f..%2f..%2fetc%2fpasswd",
        "//etc/passwd",
        "/publi/htmls//etc/passwd",
        "/publi/htmls/../../../Trazo.AdServer.dll",
        "/publi/htmls/../../../Trazo.AdServer.Tests.deps.json",
        "http://127.0.0.1/../../seed/seed.json",
    };

    [Theory]
    [MemberData(nameof(Traversals))]
    public async Task Page_paths_never_reach_a_file_outside_the_site_folder(string target)
    {
        // Serving a page can record a hit, so the hit count is compared too: a refused path must
        // not be counted as a page view.
        var hitsBefore = (await Snapshot()).Hits;

        var response = await RawHttp.GetAsync(server.BaseAddress, target);

        // Both refusals are accepted, since some targets are malformed requests and others merely
        // name nothing. The checks after it look for the contents themselves: a key of the seed
        // file, the start of a passwd file, and the two letters a .dll begins with.
        Assert.True(response.Status is 400 or 404, $"{response.Status} for {target}");
        Assert.DoesNotContain("\"campaigns\"", response.Body);
        Assert.DoesNotContain("root:", response.Body);
        Assert.False(response.Body.StartsWith("MZ", StringComparison.Ordinal), "an assembly was served");
        Assert.Equal(hitsBefore, (await Snapshot()).Hits);
    }

    [Fact]
    public async Task The_file_the_traversals_aim_at_exists_just_outside_the_site_folder()
    {
        // Keeps the traversal cases honest: the target is real, so a 404 means the path was refused.
        Assert.True(File.Exists(Path.Combine(SiteLayout.DefaultSiteRoot, "..", "seed", "seed.json")));
        // A path with dots that stays inside the folder still gets its page, so the refusals above
        // are not simply due to dots in the address.
        Assert.Equal(200, (await RawHttp.GetAsync(server.BaseAddress, "/publi/htmls/../htmls/defaultBannerAndroid.html")).Status);
    }

    [Fact]
    public async Task Tracking_values_are_stored_as_received_whatever_they_hold_cut_to_the_length_cap()
    {
        // The random part makes this hit the only one with its device id, so it can be picked out
        // of the table shared with the other tests. The characters in front of it have to survive
        // storage too.
        var device = "d'\"<>;--" + Guid.NewGuid().ToString("N");
        var longValue = new string('x', 3000);
        // Inside a value %26 is an ampersand that does not split the query: "a%26b" must arrive as
        // the single value "a&b".
        var target = "/" + SiteLayout.DefaultBannerPage + "?enviar_eventos=true"
            + "&app_origen=1'%20OR%201=1--&version_app=%00&app_destino=%22-1%22"
            + "&id_ubicacion=" + longValue + "&id_recurso=a%26b&id_campanya=');DROP%20TABLE%20house_ad_hits;--"
            + "&id_dispositivo=" + Uri.EscapeDataString(device);

        Assert.Equal(200, (await RawHttp.GetAsync(server.BaseAddress, target)).Status);

        // Single throws when no row or more than one carries the device id, so this also checks
        // that the request was recorded exactly once.
        var hit = (await server.GetJsonAsync("admin/hits.json?limit=5000")).EnumerateArray()
            .Single(h => h.GetProperty("id_dispositivo").GetString() == device);
        Assert.Equal("1' OR 1=1--", hit.GetProperty("app_origen").GetString());
        // PostgreSQL text holds no NUL: it keeps the replacement character in its place.
        Assert.Equal(TestDatabase.Postgres ? "\uFFFD" : "\0", hit.GetProperty("version_app").GetString());
        Assert.Equal("\"-1\"", hit.GetProperty("app_destino").GetString());
        // The cap is taken from the options' default, not written here as a number. The sent value
        // has to stay longer than the cap, or nothing would be cut, and with a cap above 3000 the
        // slice itself would throw.
        Assert.Equal(longValue[..new AdServerOptions { DatabasePath = "" }.MaxRecordedValueLength], hit.GetProperty("id_ubicacion").GetString());
        Assert.Equal("a&b", hit.GetProperty("id_recurso").GetString());
        Assert.Equal("');DROP TABLE house_ad_hits;--", hit.GetProperty("id_campanya").GetString());
    }

    /// <summary>
    /// Fetches a target without a session and insists on 200, so two equal error pages cannot pass
    /// as two equal answers.
    /// </summary>
    private async Task<string> Body(string target)
    {
        var response = await RawHttp.GetAsync(server.BaseAddress, target);
        Assert.Equal(200, response.Status);
        return response.Body;
    }

    /// <summary>
    /// A record, so Assert.Equal compares the counts by value. Targets adds up the three tables of
    /// countries, languages and categories.
    /// </summary>
    private sealed record Counts(long Apps, long Placements, long Campaigns, long Resources, long Targets, long Hits);

    /// <summary>
    /// Reads through a connection of its own and not through the server, so the counts do not
    /// depend on the code under test. A dropped table makes the query throw, which fails the test
    /// as well.
    /// </summary>
    private async Task<Counts> Snapshot()
    {
        await using var connection = TestDatabase.Open(server.Server);

        async Task<long> Count(string table)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM " + table; // fixed table names of this test
            return Convert.ToInt64(await command.ExecuteScalarAsync());
        }

        return new Counts(
            await Count("apps"), await Count("placements"), await Count("campaigns"), await Count("resources"),
            await Count("campaign_countries") + await Count("campaign_languages") + await Count("campaign_categories"),
            await Count("house_ad_hits"));
    }
}
