using System.Text.Json;

namespace Trazo.AdServer.Tests;

public class CampaignTests(TargetingSeedFixture server) : IClassFixture<TargetingSeedFixture>
{
    internal static string Query(string pais, string idioma, params string[] categorias) =>
        $"get_campanas_cliente?pais={pais}&idioma={idioma}"
        + string.Concat(categorias.Select(c => "&categorias[]=" + c))
        + "&plataforma=Android&user=admin&id=1&version=1";

    public static TheoryData<string, string[]> Requests => new()
    {
        // Untargeted campaigns always suit; "top" comes first for its priority, the rest by id.
        { Query("ES", "es", "puzzle"), ["top", "mixed", "puzzle", "spain", "spanish", "world"] },
        { Query("MX", "es", "puzzle"), ["top", "mixed", "puzzle", "spanish", "world"] },
        { Query("ES", "ca", "puzzle"), ["top", "mixed", "puzzle", "spain", "world"] },
        { Query("US", "en", "puzzle"), ["top", "mixed", "puzzle", "world"] },
        { Query("US", "en", "racing"), ["top", "mixed", "racing", "world"] },
        { Query("US", "en", "sports", "RACING"), ["top", "mixed", "racing", "world"] },
        // The client's country is upper case and its language lower case; others are matched as well.
        { Query("es", "ES", "puzzle"), ["top", "mixed", "puzzle", "spain", "spanish", "world"] },
        // The game sends categories unescaped, so a "+" in one is the character itself.
        { Query("US", "en", "word+puzzle"), ["top", "mixed", "plus", "world"] },
        // An app that sends no categories is not narrowed by category.
        { Query("US", "en"), ["top", "mixed", "plus", "puzzle", "racing", "world"] },
        // Unknown country and language ("00") get only untargeted campaigns.
        { Query("00", "00", "sports"), ["top", "mixed", "world"] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Campaigns_suit_the_country_language_and_categories(string target, string[] expected)
    {
        var campaigns = await server.GetJsonAsync(target);

        Assert.Equal(expected, GameClientReading.CampaignIds(campaigns));
    }

    [Fact]
    public async Task Campaigns_come_in_the_wire_format_the_client_reads()
    {
        var campaigns = await server.GetJsonAsync(Query("ES", "es", "puzzle"));

        Assert.Equal(JsonValueKind.Array, campaigns.ValueKind);
        foreach (var campaign in campaigns.EnumerateArray())
        {
            Assert.Equal(JsonValueKind.String, campaign.GetProperty("_id").ValueKind);
            Assert.Equal(JsonValueKind.Number, campaign.GetProperty("id_app").ValueKind);
            var resources = campaign.GetProperty("recursos").EnumerateArray().ToList();
            Assert.NotEmpty(resources); // the client stops reading at a campaign without resources
            foreach (var resource in resources)
            {
                foreach (var key in new[] { "id", "url", "tipo", "plataforma" })
                {
                    Assert.Equal(JsonValueKind.String, resource.GetProperty(key).ValueKind);
                }

                Assert.StartsWith("http", resource.GetProperty("url").GetString());
            }
        }

        var spain = campaigns.EnumerateArray().Single(c => c.GetProperty("_id").GetString() == "spain");
        Assert.Equal(10, spain.GetProperty("id_app").GetInt32());
    }

    [Fact]
    public async Task Site_pages_get_the_address_the_client_used_and_outside_addresses_stay_as_they_are()
    {
        var campaigns = await server.GetJsonAsync(Query("ES", "es", "puzzle"));
        var urls = campaigns.EnumerateArray()
            .SelectMany(c => c.GetProperty("recursos").EnumerateArray())
            .ToDictionary(r => r.GetProperty("id").GetString()!, r => r.GetProperty("url").GetString()!);

        Assert.Equal(new Uri(server.BaseAddress, "publi/htmls/defaultBannerAndroid.html").ToString(), urls["spain-b"]);
        Assert.Equal(new Uri(server.BaseAddress, "publi/htmls/defaultIncentivadoAndroid.html?from=seed").ToString(), urls["mixed-r"]);
        Assert.Equal("https://cdn.example.test/world.html", urls["world-b"]);
    }

    [Fact]
    public async Task Inactive_campaigns_the_asking_app_itself_and_other_platforms_are_left_out()
    {
        var campaigns = await server.GetJsonAsync(Query("ES", "es", "puzzle"));
        var ids = GameClientReading.CampaignIds(campaigns);

        Assert.DoesNotContain("paused", ids);
        Assert.DoesNotContain("self", ids);
        Assert.DoesNotContain("ios", ids); // nothing left for Android, and an empty campaign would break the client
        var mixed = campaigns.EnumerateArray().Single(c => c.GetProperty("_id").GetString() == "mixed");
        Assert.Equal(["mixed-r", "mixed-any"],
            mixed.GetProperty("recursos").EnumerateArray().Select(r => r.GetProperty("id").GetString()!).ToArray());
    }

    [Fact]
    public async Task Without_a_platform_every_resource_is_sent()
    {
        var campaigns = await server.GetJsonAsync("get_campanas_cliente?pais=US&idioma=en&id=1");

        Assert.Contains("ios", GameClientReading.CampaignIds(campaigns));
    }

    [Fact]
    public async Task An_app_without_placements_or_categories_leaves_those_members_out_for_the_client_defaults()
    {
        // An empty "ubicaciones" would stop the client's configuration pass and an empty "categories"
        // would leave it without a category list, so neither is ever sent empty.
        foreach (var id in new[] { 1, 2 })
        {
            var config = GameClientReading.Configuration(await server.Http.GetStringAsync($"get_app_cliente?id={id}&version=1&user=admin"));
            Assert.False(config.TryGetProperty("ubicaciones", out _));
            Assert.Equal(id == 1, config.TryGetProperty("categories", out _));
            Assert.Equal(0, config.GetProperty("tiempo_entre_inters").GetArrayLength());
        }
    }
}
