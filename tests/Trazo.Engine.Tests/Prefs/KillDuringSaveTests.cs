using System.Diagnostics;
using Trazo.Engine.Logging;
using Trazo.Engine.Prefs;
using Xunit.Abstractions;

namespace Trazo.Engine.Tests.Prefs;

/// <summary>
/// Runs the probe (a process saving in a loop) and kills it with SIGKILL at random points, round after round
/// in the same folder; each time the file must read whole and hold at least the last acknowledged save.
/// </summary>
public sealed class KillDuringSaveTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 30;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan AckTimeout = TimeSpan.FromSeconds(30);

    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_process_killed_mid_save_leaves_a_whole_file_holding_every_acknowledged_save()
    {
        var probe = ProbeDll();
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var stored = 0;
        var rounds = 0;
        var killedWithTempFile = 0;

        for (; rounds < Rounds && clock.Elapsed < Budget; rounds++)
        {
            var wanted = 3 + random.Next(20);
            var acks = RunAndKill(probe, wanted, TimeSpan.FromTicks(random.Next(0, 30_000)));

            Assert.True(acks.Count >= wanted, $"round {rounds}: the probe stopped after {acks.Count} acks");
            Assert.Equal(Enumerable.Range(stored + 1, acks.Count), acks);
            if (File.Exists(_dir.File("prefs.json.tmp"))) killedWithTempFile++;

            var log = new MemoryLog();
            var store = new PreferenceStore(_dir.Path, log);
            var counter = store.GetInt(ProbeValues.CounterKey);
            // The save after the last ack may have reached the disk before the kill, never further.
            Assert.InRange(counter, acks[^1], acks[^1] + 1);
            Assert.Equal(new Dictionary<string, object>(ProbeValues.For(counter)), store.Snapshot());
            Assert.Empty(log.Entries);
            Assert.False(File.Exists(_dir.File("prefs.json.corrupt")));
            stored = counter;
        }

        output.WriteLine($"{rounds} rounds in {clock.Elapsed.TotalSeconds:F1} s, {stored} saves, {killedWithTempFile} kills left a temporary file");
        Assert.True(rounds >= 10, $"only {rounds} rounds ran within {Budget}");
    }

    /// <summary>Starts the probe, waits for <paramref name="wanted"/> acks, kills it after the delay, returns every ack it printed.</summary>
    private List<int> RunAndKill(string probe, int wanted, TimeSpan delay)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(_dir.Path);

        using var process = Process.Start(start)!;
        var acks = new List<int>();
        var enough = new ManualResetEventSlim();
        var stderr = process.StandardError.ReadToEndAsync();
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith("acked ", StringComparison.Ordinal)) continue;
                lock (acks)
                {
                    acks.Add(int.Parse(line.AsSpan(6)));
                    if (acks.Count >= wanted) enough.Set();
                }
            }
            enough.Set();
        });

        try
        {
            enough.Wait(AckTimeout);
            // The point of the test is where the kill lands, so a short random spin rather than a fixed wait.
            var spin = Stopwatch.StartNew();
            while (spin.Elapsed < delay) Thread.SpinWait(20);
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
        Assert.True(reader.Wait(AckTimeout), "probe output did not end after the kill");
        if (acks.Count < wanted) output.WriteLine(stderr.Result);
        return acks;
    }

    private static string ProbeDll()
    {
        // Built beside this assembly's project by the project reference: tests/<project>/bin/<config>/<tfm>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var configuration = here.Parent!.Name;
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "Trazo.PrefsKillProbe", "bin", configuration, tfm, "Trazo.PrefsKillProbe.dll");
        Assert.True(File.Exists(dll), $"kill probe not built at {dll}");
        return dll;
    }
}
