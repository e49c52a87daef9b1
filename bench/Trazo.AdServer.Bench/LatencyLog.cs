using System.Collections.Concurrent;
using System.Diagnostics;
using Trazo.Benchmarking;

namespace Trazo.AdServer.Bench;

/// <summary>Per-request latencies of every iteration, per endpoint, kept in the benchmark's own process.</summary>
public static class LatencyLog
{
    private static readonly ConcurrentDictionary<string, List<long[]>> Iterations = new();

    public static long[] StartIteration(string endpoint, int requests)
    {
        var samples = new long[requests];
        Iterations.GetOrAdd(endpoint, _ => []).Add(samples);
        return samples;
    }

    /// <summary>The given percentile in milliseconds over the last <paramref name="iterations"/> iterations.</summary>
    public static double? PercentileMs(string endpoint, double percentile, int iterations)
    {
        if (!Iterations.TryGetValue(endpoint, out var all) || all.Count == 0)
        {
            return null;
        }

        var samples = all.Skip(Math.Max(0, all.Count - iterations)).SelectMany(s => s).Where(t => t > 0).Order().ToArray();
        if (samples.Length == 0)
        {
            return null;
        }

        return Percentiles.NearestRank(samples, percentile / 100) * 1000.0 / Stopwatch.Frequency;
    }
}
