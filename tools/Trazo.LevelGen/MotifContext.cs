namespace Trazo.LevelGen;

/// <summary>What a motif is asked for: the kind of missing stroke and its length range, in picture pixels.</summary>
public sealed class MotifContext
{
    public required Rng Rng { get; init; }
    public required Palette Palette { get; init; }
    public required StrokeKind Kind { get; init; }
    public required float MinLength { get; init; }
    public required float MaxLength { get; init; }
    public required string Brand { get; init; }

    public float Length() => Rng.Range(MinLength, MaxLength);

    public float Width() => Rng.Range(17, 27);

    public bool Fits(float length) => length >= MinLength && length <= MaxLength * 1.5f;
}
