/*
 * Checks which page requests the server records as house ad hits, and how those hits come back
 * through the JSON list and the studio page. Each test requests pages over HTTP with an address
 * built by Tracked, then reads the hits back and compares the values. The tests share one server
 * and one growing list, so they tell their own hits apart by a fresh device id passed through
 * HitsOf. The test without a tracking query has no such id and looks at the newest hit instead.
 */
using System.Text.Json;

namespace Trazo.AdServer.Tests;

public class HitTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>A page address as the game builds it: page, event flag, then the tracking query unescaped.</summary>
    private static string Tracked(string page, string device, string recurso = "bannerDefecto", string campanya = "defecto") =>
        page + "?enviar_eventos=true&app_origen=1&version_app=7&app_destino=-1&id_ubicacion=Trazo-Banner-720x90px-1"
        + $"&id_recurso={recurso}&id_campanya={campanya}&idioma=es&pais=ES&plataforma=Android&id_dispositivo={device}";

    /// <summary>
    /// Fetches up to 5000 hits and filters them here by device. Hits recorded without a device
    /// carry JSON null and drop out at the kind check. The answer order is kept, which the
    /// newest-first test depends on.
    /// </summary>
    private async Task<List<JsonElement>> HitsOf(string device) =>
        (await server.GetJsonAsync("admin/hits.json?limit=5000")).EnumerateArray()
            .Where(h => h.GetProperty("id_dispositivo").ValueKind == JsonValueKind.String
                        && h.GetProperty("id_dispositivo").GetString() == device)
            .ToList();

    [Fact]
    public async Task A_served_house_ad_page_records_a_hit_with_every_tracking_value()
    {
        var device = Guid.NewGuid().ToString("N");
        Assert.Equal(200, (int)(await server.Http.GetAsync(Tracked(SiteLayout.DefaultBannerPage, device))).StatusCode);

        var hit = Assert.Single(await HitsOf(device));
        // The page is stored as a path with a leading slash and without its query; the query
        // values have their own properties.
        Assert.Equal("/" + SiteLayout.DefaultBannerPage, hit.GetProperty("page").GetString());
        var expected = new Dictionary<string, string>
        {
            ["enviar_eventos"] = "true", ["app_origen"] = "1", ["version_app"] = "7", ["app_destino"] = "-1",
            ["id_ubicacion"] = "Trazo-Banner-720x90px-1", ["id_recurso"] = "bannerDefecto", ["id_campanya"] = "defecto",
            ["idioma"] = "es", ["pais"] = "ES", ["plataforma"] = "Android", ["id_dispositivo"] = device,
        };
        foreach (var (key, value) in expected)
        {
            Assert.Equal(value, hit.GetProperty(key).GetString());
        }

        // Only a lower bound: the time must lie within the last five minutes, which leaves room
        // for a slow run.
        Assert.True(DateTimeOffset.Parse(hit.GetProperty("received_at").GetString()!) > DateTimeOffset.UtcNow.AddMinutes(-5));
    }

    [Fact]
    public async Task A_plus_sign_in_a_tracking_value_is_kept_and_an_escaped_blank_is_a_blank()
    {
        // The game joins its values unescaped, and its page loader writes blanks as "%20".
        var device = Guid.NewGuid().ToString("N");
        // A form-style decoder would turn "promo+1" into "promo 1". The server must decode percent
        // escapes only, so "%20" becomes a blank while "+" stays.
        await server.Http.GetAsync(Tracked(SiteLayout.DefaultBannerPage, device, recurso: "promo+1", campanya: "summer%20sale"));

        var hit = Assert.Single(await HitsOf(device));
        Assert.Equal("promo+1", hit.GetProperty("id_recurso").GetString());
        Assert.Equal("summer sale", hit.GetProperty("id_campanya").GetString());
    }

    [Fact]
    public async Task Campaign_creatives_are_hits_too_and_the_list_is_newest_first()
    {
        var device = Guid.NewGuid().ToString("N");
        await server.Http.GetAsync(Tracked("publi/campanas/mosaico/inter.html", device, "mosaico-inter", "cmp-mosaico-es"));
        await server.Http.GetAsync(Tracked(SiteLayout.DefaultRewardedPage, device, "interPorDefecto", "CampanyaPorDefecto"));

        var hits = await HitsOf(device);
        // The rewarded page was requested second, after the first request had been awaited, so it
        // has to come first in the list.
        Assert.Equal(["CampanyaPorDefecto", "cmp-mosaico-es"], hits.Select(h => h.GetProperty("id_campanya").GetString()!).ToArray());
        Assert.True(hits[0].GetProperty("id").GetInt64() > hits[1].GetProperty("id").GetInt64());
    }

    [Fact]
    public async Task Every_show_of_the_same_address_reaches_the_server_and_is_a_hit()
    {
        // The web view keeps an HTTP cache; a page it may reuse unasked would lose the later shows' hits.
        var device = Guid.NewGuid().ToString("N");
        var page = Tracked(SiteLayout.DefaultBannerPage, device);
        using var first = await server.Http.GetAsync(page);
        // With no-cache a client may store the page but must ask the server before using it again,
        // and that question is what gets counted.
        Assert.True(first.Headers.CacheControl?.NoCache, $"Cache-Control: {first.Headers.CacheControl}");

        using var again = new HttpRequestMessage(HttpMethod.Get, page);
        // Sending the ETag back makes the request conditional, as a web view does when it
        // revalidates its stored copy.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var revalidated = await server.Http.SendAsync(again);

        Assert.Equal(304, (int)revalidated.StatusCode);
        // One hit comes from the full 200 answer and one from the 304, which has no body but still
        // stands for a show.
        Assert.Equal(2, (await HitsOf(device)).Count);
    }

    [Fact]
    public async Task Pictures_scripts_missing_pages_and_other_pages_are_not_hits()
    {
        // All four requests carry the same complete tracking query, so only the kind of page or
        // its absence can explain why nothing is recorded.
        var device = Guid.NewGuid().ToString("N");
        await server.Http.GetAsync(Tracked("publi/htmls/lumen-parade.svg", device));
        await server.Http.GetAsync(Tracked("publi/js/anuncio.js", device));
        await server.Http.GetAsync(Tracked("publi/htmls/noSuchPage.html", device));
        await server.Http.GetAsync(Tracked(SiteLayout.NuestraPolicyPage, device));

        Assert.Empty(await HitsOf(device));
    }

    [Fact]
    public async Task A_page_without_a_tracking_query_is_recorded_with_absent_values()
    {
        // On an empty list FirstOrDefault gives a default JsonElement whose kind is Undefined, and
        // the id comparison below is then skipped.
        var before = (await server.GetJsonAsync("admin/hits.json?limit=1")).EnumerateArray().FirstOrDefault();
        await server.Http.GetAsync(SiteLayout.DefaultInterstitialPage);

        // With limit=1 this is the newest hit. It is the one just made because xUnit runs the
        // tests of one class one after another and the fixture's server belongs to this class.
        var hit = (await server.GetJsonAsync("admin/hits.json?limit=1")).EnumerateArray().Single();
        if (before.ValueKind == JsonValueKind.Object)
        {
            Assert.True(hit.GetProperty("id").GetInt64() > before.GetProperty("id").GetInt64());
        }

        Assert.Equal("/" + SiteLayout.DefaultInterstitialPage, hit.GetProperty("page").GetString());
        // Absent values must come back as JSON null, which keeps them distinct from a value sent
        // empty.
        Assert.Equal(JsonValueKind.Null, hit.GetProperty("app_origen").ValueKind);
        Assert.Equal(JsonValueKind.Null, hit.GetProperty("id_dispositivo").ValueKind);
    }

    [Fact]
    public async Task The_studio_page_lists_hits_newest_first_with_values_html_encoded()
    {
        var first = Guid.NewGuid().ToString("N");
        var second = Guid.NewGuid().ToString("N");
        // The markup travels percent-escaped and is decoded on receipt, so the stored value holds
        // real angle brackets that the page has to encode when it prints them.
        await server.Http.GetAsync(Tracked(SiteLayout.DefaultBannerPage, first, recurso: "%3Cscript%3Ealert(1)%3C/script%3E"));
        await server.Http.GetAsync(Tracked(SiteLayout.DefaultBannerPage, second));

        using var response = await server.Http.GetAsync(SiteLayout.HitsPage);
        var page = await response.Content.ReadAsStringAsync();
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.True(page.IndexOf(second, StringComparison.Ordinal) < page.IndexOf(first, StringComparison.Ordinal));
        Assert.DoesNotContain("<script>alert(1)", page);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
    }
}
