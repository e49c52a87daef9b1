/*
 * Checks over HTTP that the ad server hands out usable pages and campaigns. One ServerFixture,
 * with its seeded server, is shared by the class's tests, which only send GET requests. Campaign
 * answers are read as JSON, and the creative addresses found in them go through the same
 * whole-page check as the default pages.
 */
using System.Text.RegularExpressions;

namespace Trazo.AdServer.Tests;

public partial class SiteTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Only country and language vary between calls, so a difference between two answers comes from
    /// those two values.
    /// </summary>
    private static string Campaigns(string pais, string idioma) =>
        $"get_campanas_cliente?pais={pais}&idioma={idioma}&categorias[]=puzzle&categorias[]=casual&plataforma=Android&user=admin&id=1&version=1";

    /// <summary>
    /// Group 1 is the address. A value containing # does not match at all, so href="#top" is
    /// skipped while src="a.js" gives a.js.
    /// </summary>
    [GeneratedRegex("""(?:src|href)="([^"#]+)"(?=[^>]*>)""")]
    private static partial Regex PageReferences();

    /// <summary>Fetches a page and everything it references, and checks it is a page with a picture and a script.</summary>
    private async Task AssertWholePage(Uri page)
    {
        using var response = await server.Http.GetAsync(page);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        var html = await response.Content.ReadAsStringAsync();
        Assert.Contains("<img ", html);
        Assert.Contains("<script ", html);

        foreach (Match reference in PageReferences().Matches(html))
        {
            // References resolve against the page's own address, as in a browser: b.js on
            // publi/htmls/a.html?x=1 becomes publi/htmls/b.js, without the page's query. An
            // absolute reference is fetched as it stands.
            using var part = await server.Http.GetAsync(new Uri(page, reference.Groups[1].Value));
            Assert.True(part.IsSuccessStatusCode, $"{page} references {reference.Groups[1].Value}: {(int)part.StatusCode}");
        }
    }

    [Theory]
    [InlineData("publi/htmls/defaultBannerAndroid.html")]
    [InlineData("publi/htmls/defaultInterAndroid.html")]
    [InlineData("publi/htmls/defaultIncentivadoAndroid.html")]
    public async Task Default_pages_are_served_whole(string path)
    {
        await AssertWholePage(new Uri(server.BaseAddress, path + "?enviar_eventos=true&app_origen=1"));
    }

    [Theory]
    [InlineData(SiteLayout.AdmobPolicyPage, "Google Admob Ads Policy")]
    [InlineData(SiteLayout.UnityPolicyPage, "Unity Ads Ads Policy")]
    [InlineData(SiteLayout.NuestraPolicyPage, "Lumen Parade Ads Policy")]
    [InlineData(SiteLayout.PrivacyPage, "Privacy Policy")]
    public async Task Policy_and_privacy_pages_are_served_as_html(string path, string title)
    {
        using var response = await server.Http.GetAsync(path);

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(title, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Spanish_players_and_others_get_different_campaigns_each_with_every_kind_the_game_shows()
    {
        var spanish = GameClientReading.CampaignIds(await server.GetJsonAsync(Campaigns("ES", "es")));
        var english = GameClientReading.CampaignIds(await server.GetJsonAsync(Campaigns("US", "en")));
        var german = GameClientReading.CampaignIds(await server.GetJsonAsync(Campaigns("DE", "de")));

        // Overlap is allowed here: each side needs at least one campaign id that the other lacks,
        // and German one that neither of the others has.
        Assert.NotEmpty(spanish.Except(english));
        Assert.NotEmpty(english.Except(spanish));
        Assert.NotEmpty(german.Except(english.Concat(spanish)));
        foreach (var (pais, idioma) in new[] { ("ES", "es"), ("US", "en"), ("DE", "de") })
        {
            var kinds = (await server.GetJsonAsync(Campaigns(pais, idioma))).EnumerateArray()
                .SelectMany(c => c.GetProperty("recursos").EnumerateArray())
                .Select(r => r.GetProperty("tipo").GetString())
                .ToHashSet();
            // The first argument is the required subset, so further kinds in the answer still
            // pass.
            Assert.Superset(new HashSet<string?> { "Banner", "Interstitial", "Incentivado" }, kinds);
        }
    }

    [Fact]
    public async Task Every_seeded_creative_is_a_whole_page_served_by_the_stand_in()
    {
        // A set, because the same creative can be served to several countries; each address is
        // then counted and fetched once.
        var urls = new HashSet<string>();
        foreach (var (pais, idioma) in new[] { ("ES", "es"), ("US", "en"), ("DE", "de") })
        {
            var campaigns = await server.GetJsonAsync(Campaigns(pais, idioma));
            urls.UnionWith(campaigns.EnumerateArray()
                .SelectMany(c => c.GetProperty("recursos").EnumerateArray())
                .Select(r => r.GetProperty("url").GetString()!));
        }

        // Without a minimum, an answer with few or no creatives would let the loop below pass
        // while checking next to nothing.
        Assert.True(urls.Count >= 9, $"only {urls.Count} creatives");
        foreach (var url in urls)
        {
            Assert.StartsWith(server.BaseAddress.ToString(), url);
            await AssertWholePage(new Uri(url));
        }
    }
}
