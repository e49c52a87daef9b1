/*
 * Checks how a JSON answer becomes the house adapter's campaign catalogue and how the request for
 * that answer is addressed. The parsing tests go through Read, which gives the parsed text
 * straight to InNuestraController.GetCampanyasFromJson with no game running. The request tests
 * boot a HouseGame, whose fake HTTP records the URLs asked and answers with the Config and
 * Campaigns texts a test has set.
 */
using Trazo.Ads.Core.Json;
using Trazo.Ads.House;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.House;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters because HouseGame.Start
/// writes static fields of InAnaliticaController and the tests read static controllers.
/// </summary>
[Collection("game")]
public sealed class CatalogueTests
{
    private static InCampanya?[]? Read(string json, GameRandom? random = null) =>
        InNuestraController.GetCampanyasFromJson(JsonTree.Parse(json), random);

    private static string Campaign(string body) => "{" + body + "}";

    /// <summary>
    /// A bare member without braces or a trailing comma, so it must come last in a Campaign body,
    /// after members such as "_id".
    /// </summary>
    private const string OneBanner = "\"recursos\":[{\"id\":\"b1\",\"url\":\"https://h/b.html\",\"tipo\":\"Banner\",\"plataforma\":\"Android\"}]";

    /// <summary>
    /// An empty array, an empty object, empty text and a plain string all give null, not an empty
    /// array; null is also what makes the adapter show its default pages.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("")]
    [InlineData("\"text\"")]
    public void An_answer_without_campaigns_gives_no_catalogue(string json) => Assert.Null(Read(json));

    [Fact]
    public void Missing_ids_take_their_defaults_and_an_object_of_campaigns_reads_in_document_order()
    {
        // The first campaign has neither "_id" nor "id_app" and gets "0" and -1. The second has
        // both with the types swapped, so the number 12 must become "12" and the text "7" must
        // become 7. The keys x and y are dropped.
        var catalogue = Read("{\"x\":" + Campaign(OneBanner) + ",\"y\":" + Campaign("\"_id\":12,\"id_app\":\"7\"," + OneBanner) + "}");

        Assert.NotNull(catalogue);
        Assert.Equal(2, catalogue.Length);
        Assert.Equal(("0", -1), (catalogue[0]!.id, catalogue[0]!.id_app));
        Assert.Equal(("12", 7), (catalogue[1]!.id, catalogue[1]!.id_app));
        var r = catalogue[0]!.recursos.Single();
        Assert.Equal(("b1", "https://h/b.html", "Banner", "Android"), (r.id, r.url, r.tipo, r.plataforma));
    }

    [Fact]
    public void Resources_are_sorted_by_exact_kind_and_unknown_kinds_are_kept_but_never_chosen()
    {
        // Kinds are matched with their case: "banner" is not a Banner, and the resource without
        // "tipo" reads as "". Both stay in recursos but land in none of the lists by kind.
        var catalogue = Read("[" + Campaign("\"_id\":\"c\",\"recursos\":[" +
            "{\"id\":\"low\",\"tipo\":\"banner\"},{\"id\":\"none\"},{\"id\":\"i\",\"tipo\":\"Interstitial\"}," +
            "{\"id\":\"n\",\"tipo\":\"Nativo\"},{\"id\":\"r\",\"tipo\":\"Incentivado\"},{\"id\":\"i2\",\"tipo\":\"Interstitial\"}]") + "]");
        var c = catalogue!.Single()!;

        Assert.Equal(["low", "none", "i", "n", "r", "i2"], c.recursos.Select(r => r.id));
        Assert.Empty(c.banners);
        Assert.Equal(["i", "i2"], c.inters.Select(r => r.id));
        Assert.Equal("n", c.nativos.Single().id);
        Assert.Equal("r", c.incentivados.Single().id);
        // The lists by kind share their objects with recursos; they do not hold copies.
        Assert.Same(c.recursos[2], c.inters[0]);
        Assert.Null(c.getBanner());
        Assert.Equal("", c.recursos[1].tipo);
    }

    [Fact]
    public void A_campaign_of_interstitials_only_has_no_banner_or_rewarded_resource()
    {
        var c = Read("[" + Campaign("\"recursos\":[{\"id\":\"i\",\"tipo\":\"Interstitial\"}]") + "]")!.Single()!;
        Assert.Null(c.getBanner());
        Assert.Null(c.getIncentivado());
        Assert.Equal("i", c.getInter()!.id);
    }

    [Theory]
    [InlineData("\"recursos\":[]")]
    [InlineData("\"recursos\":{}")]
    [InlineData("\"recursos\":\"x\"")]
    [InlineData("\"sin\":1")]
    public void Reading_stops_at_a_campaign_without_resources_and_keeps_every_slot(string second)
    {
        // The array is sized from the three campaigns in the answer, then reading ends at the
        // second. The third is valid but stays null as well, so users of the catalogue must expect
        // null slots.
        var catalogue = Read("[" + Campaign("\"_id\":\"a\"," + OneBanner) + "," + Campaign(second) + "," + Campaign("\"_id\":\"c\"," + OneBanner) + "]");

        Assert.NotNull(catalogue);
        Assert.Equal(3, catalogue.Length);
        Assert.Equal("a", catalogue[0]!.id);
        Assert.Null(catalogue[1]);
        Assert.Null(catalogue[2]);
    }

    [Fact]
    public void One_banner_is_always_chosen_and_three_are_chosen_about_a_third_each()
    {
        // A fixed seed makes the draws repeat from run to run. Of 3000 draws among three banners
        // about 1000 each are expected, and 800 to 1200 are accepted.
        var random = new GameRandom(7);
        var single = Read("[" + Campaign(OneBanner) + "]", random)!.Single()!;
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("b1", single.getBanner()!.id));

        var three = Read("[" + Campaign("\"recursos\":[{\"id\":\"x\",\"tipo\":\"Banner\"},{\"id\":\"y\",\"tipo\":\"Banner\"},{\"id\":\"z\",\"tipo\":\"Banner\"}]") + "]", random)!.Single()!;
        var counts = Enumerable.Range(0, 3000).Select(_ => three.getBanner()!.id).GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(3, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 800, 1200));
    }

    [Fact]
    public void The_campaign_request_names_each_category_in_order_and_escapes_every_value()
    {
        // The third category tries to smuggle in a field: unescaped, "x&id=9" would add a second
        // id to the query.
        using var h = HouseGame.Start(g => g.Config = ConfigJson.Answer([ConfigJson.Placement("banner", 1, "Nuestra")],
            ("categories", "[\"puzzle\",\"a b\",\"x&id=9\"]")));

        var url = h.Requests.Single(u => u.Contains(HouseAddresses.CampaignsPath));
        var c = h.Controller;
        // The values id=1 and version=1 match the IDApp and Version that HouseGame.Start sets
        // before the boot.
        Assert.Equal($"{Trazo.Platform.TrazoSettings.AdServerUrl}get_campanas_cliente?pais={c.pais}&idioma={c.idioma}" +
            "&categorias[]=puzzle&categorias[]=a%20b&categorias[]=x%26id%3D9&plataforma=Android&user=admin&id=1&version=1", url);
    }

    [Fact]
    public void Without_categories_the_platform_follows_the_language_directly()
    {
        // The default empty Config brings no categories, and then no empty categorias[] field may
        // appear either.
        using var h = HouseGame.Start();
        var url = h.Requests.Single(u => u.Contains(HouseAddresses.CampaignsPath));
        Assert.DoesNotContain("categorias", url);
        Assert.Contains("&idioma=" + h.Controller.idioma + "&plataforma=Android&user=admin", url);
    }

    [Theory]
    [InlineData("not json {", true)]
    [InlineData("", false)]
    public void An_unreadable_or_empty_answer_leaves_no_catalogue(string body, bool logged)
    {
        // Start waits until the campaigns have been asked for and then runs three more frames, so
        // the answer has been dealt with when the field is read.
        using var h = HouseGame.Start(g => g.Campaigns = body);
        Assert.Null(h.House.campanyas);
        // Garbage is an error the studio reads in log.txt; an empty answer is no campaign at all.
        Assert.Equal(logged ? 1 : 0, h.Host.Log.Lines(LogLevel.Error).Count(m => m.Contains("campaign", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void The_answer_becomes_the_catalogue_once()
    {
        using var h = HouseGame.Start(g => g.Campaigns = "[" + Campaign("\"_id\":\"a\"," + OneBanner) + "]");
        Assert.Equal("a", h.House.campanyas!.Single()!.id);
        Assert.Single(h.Requests, u => u.Contains(HouseAddresses.CampaignsPath));
    }
}
