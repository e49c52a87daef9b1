/*
 * Measures how much of a bare endpoint's throughput the ad server reaches for one request.
 * RunAsync fetches the server's answer once, has StartMinimalAsync serve those bytes from a second
 * web application, and checks that both bodies agree. wrk then loads the two in turn, and the
 * ratio of their average rates decides the exit code.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Trazo.AdServer.Bench;

/// <summary>
/// get_app_cliente of the stand-in against a minimal ASP.NET Core endpoint that writes the same body,
/// both in this process on loopback, measured by wrk in alternating rounds of one run.
/// </summary>
public static class ThroughputRatio
{
    private const double Goal = 0.7;
    private const string Target = "get_app_cliente?id=1&version=1&user=admin";

    public static async Task<int> RunAsync(TimeSpan perRound, int rounds, int threads, int connections)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await using var server = await AdServerApp.StartAsync(Path.Combine(folder, "ads.db"));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var body = await http.GetByteArrayAsync(Target);

        await using var minimal = await StartMinimalAsync(body);
        // The real port is known only after the start, so the address is taken from Urls.
        var minimalUrl = new Uri(minimal.Urls.First(u => u.Contains("127.0.0.1", StringComparison.Ordinal)).TrimEnd('/') + "/" + Target);
        if (!(await http.GetByteArrayAsync(minimalUrl)).AsSpan().SequenceEqual(body))
        {
            throw new InvalidOperationException("The minimal endpoint does not write the same body.");
        }

        var ours = new Uri(server.BaseAddress, Target);
        Console.WriteLine($"Body {body.Length} bytes; wrk {threads} threads, {connections} connections, {perRound.TotalSeconds:0} s a round, {rounds} rounds each");
        // Two short runs whose rates are thrown away, so that neither side's first measured round
        // includes its cold start.
        await Wrk.RequestsPerSecondAsync(minimalUrl, threads, connections, TimeSpan.FromSeconds(3));
        await Wrk.RequestsPerSecondAsync(ours, threads, connections, TimeSpan.FromSeconds(3));

        var minimalRates = new List<double>();
        var ourRates = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            // Alternating the sides within each round spreads a drift of the machine over both
            // instead of charging it to one.
            minimalRates.Add(await Wrk.RequestsPerSecondAsync(minimalUrl, threads, connections, perRound));
            ourRates.Add(await Wrk.RequestsPerSecondAsync(ours, threads, connections, perRound));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: minimal {minimalRates[^1],10:N0} req/s   get_app_cliente {ourRates[^1],10:N0} req/s"));
        }

        // A ratio of averages: 70,000 against 100,000 req/s gives 0.70 and just passes. At least
        // one round is needed, since Average throws on an empty list.
        var ratio = ourRates.Average() / minimalRates.Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"get_app_cliente {ourRates.Average():N0} req/s against minimal {minimalRates.Average():N0} req/s: ratio {ratio:0.00} (goal >= {Goal})"));
        return ratio >= Goal ? 0 : 1;
    }

    private static async Task<WebApplication> StartMinimalAsync(byte[] body)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/get_app_cliente", (HttpContext context) =>
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            // With a declared length the body goes out without chunked encoding.
            context.Response.ContentLength = body.Length;
            return context.Response.Body.WriteAsync(body).AsTask();
        });
        await app.StartAsync();
        return app;
    }
}
