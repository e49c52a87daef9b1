namespace Trazo.Engine.Tests.Prefs;

/// <summary>The keys the kill probe writes for save number N; the probe compiles this file in too.</summary>
public static class ProbeValues
{
    public const string CounterKey = "contador";

    public static IEnumerable<KeyValuePair<string, object>> For(int n)
    {
        yield return new(CounterKey, n);
        yield return new("negativo", -n);
        yield return new("mitad", n / 2f);
        // Lengths vary so that a file cut short or mixed from two saves would show.
        yield return new("texto", new string((char)('a' + n % 26), n * 37 % 3000));
        yield return new("etiqueta", $"ronda-{n}-ñ");
    }
}
