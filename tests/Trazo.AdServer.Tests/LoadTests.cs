/*
 * Puts the server under parallel load and checks that every answer stays complete and identical
 * while hits are being written. The test first fetches each target once as the expected body, then
 * lets a fixed number of clients draw request numbers from a shared counter until it runs out.
 * Failures are gathered in a queue and judged at the end, together with the number of hits added.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Trazo.AdServer.Tests;

public class LoadTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// A multiple of the number of targets, so each of the four gets exactly 1000 requests and the
    /// hit count at the end can be exact.
    /// </summary>
    private const int Requests = 4000;
    private const int Clients = 48;

    private static readonly string[] Targets =
    [
        "get_app_cliente?id=1&version=1&user=admin",
        "get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&categorias[]=casual&plataforma=Android&user=admin&id=1&version=1",
        "get_campanas_cliente?pais=US&idioma=en&categorias[]=puzzle&categorias[]=casual&plataforma=Android&user=admin&id=1&version=1",
        SiteLayout.DefaultBannerPage + "?enviar_eventos=true&app_origen=1&version_app=1&app_destino=-1&id_ubicacion=x-1"
            + "&id_recurso=bannerDefecto&id_campanya=defecto&idioma=es&pais=ES&plataforma=Android&id_dispositivo=load",
    ];

    [Fact]
    public async Task Concurrent_clients_all_get_whole_answers_while_hits_are_written()
    {
        // Bounded twice: a fixed number of requests, and a time limit that stops the run if the server stalls.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients })
        {
            BaseAddress = server.BaseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };
        // Fetched one at a time before the load starts. The banner page among them records a hit
        // of its own, so hitsBefore must be read after this loop.
        var expected = new string[Targets.Length];
        for (var i = 0; i < Targets.Length; i++)
        {
            expected[i] = await http.GetStringAsync(Targets[i], limit.Token);
        }

        var hitsBefore = (await server.GetJsonAsync("admin/hits.json?limit=5000")).GetArrayLength();
        var failures = new ConcurrentQueue<string>();
        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // request number 0.
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async _ =>
        {
            int n;
            // Each number goes to one client only. Every client stops at its first number of 4000
            // or more, so the counter ends at 4047.
            while ((n = Interlocked.Increment(ref next)) < Requests)
            {
                var which = n % Targets.Length;
                using var response = await http.GetAsync(Targets[which], limit.Token);
                var body = await response.Content.ReadAsStringAsync(limit.Token);
                if ((int)response.StatusCode != 200 || body != expected[which])
                {
                    failures.Enqueue($"#{n} {Targets[which]}: {(int)response.StatusCode}");
                }
                else if (which < 3)
                {
                    // Targets 0 to 2 answer with JSON, the first wrapped in one extra character at
                    // each end; target 3 is an HTML page.
                    JsonDocument.Parse(which == 0 ? body[1..^1] : body).Dispose();
                }
            }
        }));

        Assert.Empty(failures);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120));
        var hitsAfter = (await server.GetJsonAsync("admin/hits.json?limit=5000")).GetArrayLength();
        // 4000 / 4 adds 1000 hits, so 1 before becomes 1001, well inside the 5000 the list is
        // asked for.
        Assert.Equal(hitsBefore + Requests / Targets.Length, hitsAfter);
    }
}
