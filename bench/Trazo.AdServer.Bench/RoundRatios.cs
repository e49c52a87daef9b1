using System.Globalization;
using Trazo.Benchmarking;

namespace Trazo.AdServer.Bench;

/// <summary>Per-round ratios of the stand-in against its reference: their median and their spread.</summary>
public sealed class RoundRatios(string what)
{
    private readonly List<double> ratios = [];

    public int Count => ratios.Count;

    public void Add(double ratio) => ratios.Add(ratio);

    public double Median => Percentiles.Median(Sorted());

    /// <summary>"median 0.84 (spread 0.80 to 0.88 over 9 rounds)".</summary>
    public override string ToString()
    {
        var sorted = Sorted();
        return sorted.Length == 0
            ? $"{what}: no rounds"
            : string.Create(CultureInfo.InvariantCulture,
                $"{what}: median {Percentiles.Median(sorted):0.00} (spread {sorted[0]:0.00} to {sorted[^1]:0.00} over {sorted.Length} rounds)");
    }

    private double[] Sorted() => ratios.Order().ToArray();
}
