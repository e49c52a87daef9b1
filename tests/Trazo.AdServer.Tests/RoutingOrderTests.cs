/*
 * Requests the game's endpoints from a server whose site folder contains folders of the same
 * names, and checks that the endpoints answer with JSON while ordinary site files are still
 * served. ShadowedSiteFixture prepares that folder before the server starts.
 */
namespace Trazo.AdServer.Tests;

/// <summary>Routes are matched before the site's files are looked at, so no file can stand in a game endpoint's way.</summary>
public class RoutingOrderTests(ShadowedSiteFixture server) : IClassFixture<ShadowedSiteFixture>
{
    [Theory]
    [InlineData("get_app_cliente?id=1&version=1&user=admin")]
    [InlineData("get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&plataforma=Android&user=admin&id=1&version=1")]
    public async Task A_game_endpoint_answers_even_where_the_site_has_a_folder_of_its_name(string target)
    {
        // Redirects are not followed, so a redirect to the folder's address would show up as its
        // own status and fail the check for 200.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };
        using var response = await client.GetAsync(target);

        Assert.Equal(200, (int)response.StatusCode);
        // The folder's index page would come back as text/html, so the media type tells the two
        // apart.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task The_site_files_are_still_served_beside_the_routes()
    {
        using var page = await server.Http.GetAsync("get_app_cliente/index.html");
        using var picture = await server.Http.GetAsync("red/creatives/kettle-quest-full.png");

        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
    }
}
