using System.Globalization;

namespace Trazo.AdServer.Bench;

/// <summary>
/// The game's two requests on the stand-in, run as its own program, against a minimal ASP.NET Core app,
/// also its own program, that answers the same paths with the same bytes. wrk loads one server at a time,
/// in rounds that alternate which goes first; each round gives a ratio of requests per second.
/// </summary>
public static class ThroughputRatio
{
    private static readonly (string Name, string Target, double Goal)[] Cases =
    [
        ("get_app_cliente", Targets.AppConfig, 0.9),
        ("get_campanas_cliente", Targets.Campaigns, 0.7),
    ];

    /// <summary>
    /// Returns 0 when each case meets its goal, 1 when one misses and 2 when wrk is absent. Wrk
    /// gets whole seconds, so a perRound of 1.5 s runs for 1 s.
    /// </summary>
    public static async Task<int> RunAsync(TimeSpan perRound, int rounds, int threads, int connections)
    {
        if (!Wrk.Available)
        {
            Console.Error.WriteLine("The ratio needs wrk (apt-get install -y wrk).");
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var targets = Cases.Select(c => c.Target).ToArray();
            await using var standIn = ServerProcess.StandIn(folder);
            await standIn.WaitUntilAnsweringAsync(Targets.AppConfig);
            await using var reference = ServerProcess.Reference(await ReferenceApp.CopyAnswersAsync(standIn.BaseAddress, folder, targets));
            await reference.WaitUntilAnsweringAsync(Targets.AppConfig);
            await ReferenceApp.CheckSameBytesAsync(standIn.BaseAddress, reference.BaseAddress, targets);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Stand-in (pid {standIn.ProcessId}) against the minimal app (pid {reference.ProcessId}); wrk {threads} threads, {connections} connections, {perRound.TotalSeconds:0} s a round, {rounds} rounds"));
            Console.WriteLine("Load average at start: " + LoadAverage());
            var met = true;
            foreach (var (name, target, goal) in Cases)
            {
                // Warm both: compiled code, thread pool, connections.
                await Wrk.RunAsync(new Uri(reference.BaseAddress, target), threads, connections, TimeSpan.FromSeconds(3));
                await Wrk.RunAsync(new Uri(standIn.BaseAddress, target), threads, connections, TimeSpan.FromSeconds(3));

                var ratios = new RoundRatios(name + " against the minimal app");
                for (var round = 0; round < rounds; round++)
                {
                    // Swapping the order each round keeps drift in the machine's load from
                    // favouring one server.
                    var (first, second) = round % 2 == 0 ? (reference, standIn) : (standIn, reference);
                    var a = await Wrk.RunAsync(new Uri(first.BaseAddress, target), threads, connections, perRound);
                    var b = await Wrk.RunAsync(new Uri(second.BaseAddress, target), threads, connections, perRound);
                    var (ours, theirs) = first == standIn ? (a, b) : (b, a);
                    ratios.Add(ours.RequestsPerSecond / theirs.RequestsPerSecond);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {name} round {round + 1}: minimal {theirs.RequestsPerSecond,10:N0} req/s (p99 {theirs.P99Ms,6:0.00} ms)   stand-in {ours.RequestsPerSecond,10:N0} req/s (p99 {ours.P99Ms,6:0.00} ms)   ratio {ours.RequestsPerSecond / theirs.RequestsPerSecond:0.00}"));
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ratios}; goal at least {goal}"));
                // Accumulates with &=, so one missed goal fails the run while later cases are
                // still measured.
                met &= ratios.Median >= goal;
            }

            Console.WriteLine("Load average at end: " + LoadAverage());
            return met ? 0 : 1;
        }
        finally
        {
            TryDelete(folder);
        }
    }

    /// <summary>
    /// Keeps the first three fields, so "0.52 0.40 0.31 1/234 999" on 8 cores gives "0.52 0.40 0.31
    /// on 8 cores".
    /// </summary>
    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores" : "unknown";

    /// <summary>
    /// Swallows IOException, so a file still in use cannot replace the benchmark's result from the
    /// finally block.
    /// </summary>
    internal static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the temp folder's own clean-up.
        }
    }
}
