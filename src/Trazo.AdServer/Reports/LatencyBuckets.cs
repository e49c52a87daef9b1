namespace Trazo.AdServer.Reports;

/// <summary>
/// Latencies are counted in buckets by their upper bound in milliseconds, so a median or a 95th percentile
/// over any days reads from a few counters; it is told as the bound of the bucket it falls in.
/// </summary>
internal static class LatencyBuckets
{
    /// <summary>Upper bounds, inclusive; a latency above the last goes in <see cref="Overflow"/>.</summary>
    public static readonly int[] Bounds =
        [10, 20, 30, 50, 75, 100, 150, 200, 250, 300, 400, 500, 750, 1000, 1500, 2000, 3000, 5000, 7500, 10000, 20000, 30000, 60000];

    public const int Overflow = int.MaxValue;

    public static int Of(int latencyMs)
    {
        foreach (var bound in Bounds)
        {
            if (latencyMs <= bound)
            {
                return bound;
            }
        }

        return Overflow;
    }

    /// <summary>The bucket bound that holds the <paramref name="fraction"/> quantile of the counts, or null when there are none.</summary>
    public static int? Quantile(IReadOnlyList<(int Bucket, long N)> counts, double fraction)
    {
        var total = counts.Sum(c => c.N);
        if (total == 0)
        {
            return null;
        }

        // The rank of the quantile, 1-based: the median of 4 values is the 2nd, their p95 the 4th.
        var rank = Math.Max(1, (long)Math.Ceiling(fraction * total));
        long seen = 0;
        foreach (var (bucket, n) in counts.OrderBy(c => c.Bucket))
        {
            seen += n;
            if (seen >= rank)
            {
                return bucket;
            }
        }

        return Overflow;
    }
}
