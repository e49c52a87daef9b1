/*
 * Supplies the repeatable random numbers for the generator: every helper draws from NextU64, which
 * advances the single state, so equal seeds and equal call order give equal results.
 */
namespace Trazo.LevelGen;

/// <summary>SplitMix64: tiny, fast and identical on every runtime, unlike System.Random's seeding.</summary>
public sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public static ulong Mix(ulong a, ulong b)
    {
        var r = new Rng(a ^ (b * 0x9E3779B97F4A7C15UL));
        r.NextU64();
        return r.NextU64();
    }

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// The top 53 bits fill a double's precision, giving values from 0 up to but not including 1.
    /// </summary>
    public double NextDouble() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public float Range(float lo, float hi) => lo + (float)NextDouble() * (hi - lo);

    /// <summary>An integer in [lo, hiExclusive).</summary>
    public int Int(int lo, int hiExclusive) => lo + (int)(NextU64() % (ulong)(hiExclusive - lo));

    public bool Chance(double p) => NextDouble() < p;

    public float Sign() => Chance(0.5) ? 1f : -1f;

    /// <summary>
    /// An empty list throws a division by zero in Int.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
}
