using System.Diagnostics;
using Xunit.Abstractions;

namespace Trazo.Engine.Tests;

/// <summary>
/// Runs a probe program (built beside the tests) that prints "acked N" as its work reaches the
/// disk, and kills it with SIGKILL at a chosen point.
/// </summary>
public static class KillProbe
{
    public static readonly TimeSpan AckTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs <paramref name="round"/> up to <paramref name="rounds"/> times within the budget, with random
    /// numbers from a seed it prints, and checks that at least <paramref name="minimum"/> rounds ran.
    /// </summary>
    public static void Rounds(ITestOutputHelper output, int rounds, TimeSpan budget, int minimum, Action<int, Random> round)
    {
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var n = 0;
        for (; n < rounds && clock.Elapsed < budget; n++) round(n, random);
        output.WriteLine($"{n} rounds in {clock.Elapsed.TotalSeconds:F1} s");
        Assert.True(n >= minimum, $"only {n} rounds ran within {budget}");
    }

    /// <summary>A random number of acks to wait for, and a short random spin before the kill.</summary>
    public static List<int> RunAndKill(string probe, IEnumerable<string> args, Random random, int maxWanted, ITestOutputHelper output)
    {
        var wanted = 2 + random.Next(maxWanted);
        var acks = RunAndKill(probe, args, wanted, TimeSpan.FromTicks(random.Next(0, 30_000)), output);
        Assert.True(acks.Count >= wanted, $"the probe stopped after {acks.Count} acks");
        return acks;
    }

    /// <summary>Starts the probe, waits for <paramref name="wanted"/> acks, kills it after the delay, returns every ack it printed.</summary>
    public static List<int> RunAndKill(string probe, IEnumerable<string> args, int wanted, TimeSpan delay, ITestOutputHelper output)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        foreach (var a in args) start.ArgumentList.Add(a);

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
        lock (acks) return [.. acks];
    }

    /// <summary>The probe project's program, built beside this assembly's project by a project reference: tests/NAME/bin/CONFIG/TFM/.</summary>
    public static string Dll(string project)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var configuration = here.Parent!.Name;
        var tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, project, "bin", configuration, tfm, project + ".dll");
        Assert.True(File.Exists(dll), $"kill probe not built at {dll}");
        return dll;
    }
}
