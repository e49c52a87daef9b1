namespace Trazo.Benchmarking;

/// <summary>Order statistics of the benchmarks' samples, each taken from samples sorted ascending.</summary>
internal static class Percentiles
{
    /// <summary>The nearest-rank percentile: the smallest sample with at least <paramref name="fraction"/> (0 to 1) of them at or below it.</summary>
    public static T NearestRank<T>(T[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * fraction) - 1, 0, sorted.Length - 1)];

    /// <summary>The middle sample, the upper of the two middle ones for an even count.</summary>
    public static double UpperMedian(double[] sorted) => sorted[sorted.Length / 2];

    /// <summary>The median, the mean of the two middle samples for an even count.</summary>
    public static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}
