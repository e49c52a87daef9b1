using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Trazo.AdServer.Bench;

/// <summary>
/// 64 concurrent clients against the stand-in on loopback, one endpoint at a time. One invocation is a
/// batch of requests; the mean per operation is the time per request of the whole server.
/// </summary>
[Config(typeof(Config))]
public class AdServerLoad
{
    public const int Clients = 64;
    public const int RequestsPerClient = 200;
    public const int Batch = Clients * RequestsPerClient;
    public const int MeasuredIterations = 15;

    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    private static readonly Dictionary<string, string> Endpoints = new()
    {
        ["get_app_cliente"] = Targets.AppConfig,
        ["get_campanas_cliente"] = Targets.Campaigns,
    };

    private string folder = "";
    private AdServerHandle server = null!;
    private HttpClient http = null!;
    private long[] samples = [];

    [Params("get_app_cliente", "get_campanas_cliente")]
    public string Endpoint { get; set; } = "";

    [GlobalSetup]
    public async Task Start()
    {
        folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        server = await AdServerApp.StartAsync(Path.Combine(folder, "ads.db"));
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, UseProxy = false })
        {
            BaseAddress = server.BaseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };
        using (var check = await http.GetAsync(Endpoints[Endpoint]))
        {
            if (check.StatusCode != HttpStatusCode.OK)
            {
                throw new InvalidOperationException($"{Endpoint} answered {(int)check.StatusCode}");
            }
        }

        // A few seconds of full load before any iteration, so that whichever case runs first meets a
        // process whose thread pool and compiled code are already in their steady state.
        samples = new long[Batch];
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp)
        {
            await Requests();
        }
    }

    [IterationSetup]
    public void NewIteration() => samples = LatencyLog.StartIteration(Endpoint, Batch);

    [Benchmark(OperationsPerInvoke = Batch)]
    public Task Requests()
    {
        var target = Endpoints[Endpoint];
        return Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Client(target, client)));
    }

    private async Task Client(string target, int client)
    {
        for (var i = 0; i < RequestsPerClient; i++)
        {
            var start = Stopwatch.GetTimestamp();
            using var response = await http.GetAsync(target);
            await response.Content.ReadAsByteArrayAsync();
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new InvalidOperationException($"{Endpoint} answered {(int)response.StatusCode}");
            }

            samples[client * RequestsPerClient + i] = Stopwatch.GetTimestamp() - start;
        }
    }

    [GlobalCleanup]
    public async Task Stop()
    {
        http.Dispose();
        await server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the temp folder's own clean-up.
        }
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            // In process, so that the latency columns can read what the iterations recorded.
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithWarmupCount(5)
                .WithIterationCount(MeasuredIterations)
                .WithGcServer(true));
            AddColumn(new RequestsPerSecondColumn(), new P99Column());
        }
    }
}
