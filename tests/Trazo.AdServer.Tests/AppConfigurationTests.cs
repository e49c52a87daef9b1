/*
 * Checks the configuration the ad server sends to the game for an app. The tests fetch it over
 * HTTP and mostly read it through GameClientReading, then check its outer form, the types of its
 * members and the ad slots it fills. The last test covers app ids that are unknown or unreadable,
 * for the campaign request as well. The tests only send GET requests to the shared server, so they
 * do not depend on their order.
 */
using System.Text.Json;

namespace Trazo.AdServer.Tests;

public class AppConfigurationTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string DemoApp = "get_app_cliente?id=1&version=1&user=admin";

    [Fact]
    public async Task Demo_app_answer_is_one_object_inside_one_outer_pair_and_nothing_else()
    {
        using var response = await server.Http.GetAsync(DemoApp);
        // The body is checked as raw text first, because parsing would hide extra whitespace
        // around the JSON.
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.StartsWith("[{", body);
        Assert.EndsWith("}]", body); // no trailing newline: the client drops exactly one character
        Assert.Equal(1, GameClientReading.Configuration(body).GetProperty("id").GetInt32());
    }

    [Fact]
    public async Task Every_member_the_client_reads_is_present_with_the_type_it_converts()
    {
        var config = GameClientReading.Configuration(await server.Http.GetStringAsync(DemoApp));

        // Two members differ by one letter: tiempo_entre_inter is a single number, while
        // tiempo_entre_inters is a list whose entries must be above zero.
        Assert.Equal(JsonValueKind.Number, config.GetProperty("tiempo_entre_inter").ValueKind);
        Assert.Equal(JsonValueKind.String, config.GetProperty("nombre").ValueKind);
        Assert.Equal(JsonValueKind.String, config.GetProperty("variables_especiales").ValueKind);
        Assert.All(config.GetProperty("tiempo_entre_inters").EnumerateArray(), g => Assert.True(g.GetInt32() > 0));
        // A list holding only one empty string would read as "no list", and without a list the client never asks for campaigns.
        var categories = config.GetProperty("categories").EnumerateArray().Select(c => c.GetString()).ToList();
        // Assert.All passes on an empty list, so this check has to stand beside it. The placements
        // below need the same pair.
        Assert.NotEmpty(categories);
        Assert.All(categories, c => Assert.False(string.IsNullOrEmpty(c)));

        var placements = config.GetProperty("ubicaciones").EnumerateArray().ToList();
        Assert.NotEmpty(placements);
        foreach (var placement in placements)
        {
            var id = placement.GetProperty("id_ubicacion").GetString()!;
            // The id must yield an index of zero or more. The id itself is the failure message, to
            // show which placement is wrong.
            Assert.True(GameClientReading.PlacementIndex(id) >= 0, id);
            Assert.Contains(placement.GetProperty("nombre_ubicacion").GetString()!.ToLowerInvariant(),
                new[] { "banner", "interstitial", "incentivado", "nativo" });
            var (width, height) = GameClientReading.Resolution(placement.GetProperty("resolucion_ubicacion").GetString()!);
            Assert.True(width > 0 && height > 0);
            Assert.Equal(JsonValueKind.String, placement.GetProperty("descripcion").ValueKind);
            // JSON has no single boolean kind in JsonValueKind, so both True and False are
            // accepted.
            Assert.True(placement.GetProperty("ignorarTiempos").ValueKind is JsonValueKind.True or JsonValueKind.False);
            Assert.All(placement.GetProperty("orden_redes").EnumerateArray(),
                n => Assert.Contains(n.GetString(), new[] { "Admob", "Unity", "Nuestra" }));
        }
    }

    [Fact]
    public async Task Demo_app_placements_fill_the_slots_the_game_asks_for()
    {
        var config = GameClientReading.Configuration(await server.Http.GetStringAsync(DemoApp));
        // Keys each placement by its lower-case type and its index. ToDictionary throws on a
        // repeated key, so two placements claiming one slot fail the test.
        var slots = config.GetProperty("ubicaciones").EnumerateArray().ToDictionary(
            p => (p.GetProperty("nombre_ubicacion").GetString()!.ToLowerInvariant(),
                  GameClientReading.PlacementIndex(p.GetProperty("id_ubicacion").GetString()!)),
            p => (Order: string.Join(",", p.GetProperty("orden_redes").EnumerateArray().Select(n => n.GetString())),
                  Ignore: p.GetProperty("ignorarTiempos").GetBoolean()));

        // The networks are joined into one string, so their order counts as well as their names. A
        // slot that is missing makes the indexer throw.
        Assert.Equal(("Admob,Unity,Nuestra", false), slots[("banner", 0)]);
        Assert.Equal(("Admob,Unity,Nuestra", false), slots[("interstitial", 0)]);
        Assert.Equal(("Nuestra", true), slots[("interstitial", 1)]); // the splash's "more apps" button
        Assert.Equal(("Admob,Unity,Nuestra", false), slots[("incentivado", 0)]);
    }

    /// <summary>
    /// A readable number that belongs to no app gives 404, zero and negatives included. An id that
    /// is missing, empty, repeated, not a number or too large for 32 bits, such as 99999999999,
    /// gives 400. The campaign request follows the same split.
    /// </summary>
    [Theory]
    [InlineData("get_app_cliente?id=99&version=1&user=admin", 404)]
    [InlineData("get_app_cliente?id=0", 404)]
    [InlineData("get_app_cliente?id=-1", 404)]
    [InlineData("get_app_cliente?id=abc&version=1&user=admin", 400)]
    [InlineData("get_app_cliente?version=1&user=admin", 400)]
    [InlineData("get_app_cliente?id=&version=1", 400)]
    [InlineData("get_app_cliente?id=1&id=2", 400)]
    [InlineData("get_app_cliente?id=99999999999", 400)]
    [InlineData("get_campanas_cliente?pais=ES&idioma=es&plataforma=Android&user=admin&id=99&version=1", 404)]
    [InlineData("get_campanas_cliente?pais=ES&idioma=es&plataforma=Android&user=admin&version=1", 400)]
    public async Task An_unknown_or_unreadable_app_id_gets_an_error_status_with_an_empty_body(string target, int status)
    {
        using var response = await server.Http.GetAsync(target);

        Assert.Equal(status, (int)response.StatusCode);
        // After a failed request the client still parses the body; an empty one keeps its defaults.
        Assert.Equal("", await response.Content.ReadAsStringAsync());
    }
}
