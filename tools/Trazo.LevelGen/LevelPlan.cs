namespace Trazo.LevelGen;

/// <summary>How hard a level is: the stroke kind, how many targets lie on it and how many must be hit.</summary>
public sealed record LevelPlan(StrokeKind Kind, int Targets, int Required)
{
    public const int LevelCount = 213;
    /// <summary>Targets sit this far apart along the stroke, in world units, so one point never hits two.</summary>
    public const double MinSpacing = 0.5, MaxSpacing = 0.72, EndInset = 0.15;

    public static LevelPlan For(int index, Rng rng)
    {
        int targets = index < 18 ? 2
            : index < 40 ? 3
            : 3 + (int)((index - 40) / (double)(LevelCount - 40) * 7.99);
        if (targets > 3 && rng.Chance(0.25)) targets--;
        var kind = index < 28 ? StrokeKind.Line
            : index < 60 ? (rng.Chance(0.45) ? StrokeKind.Line : StrokeKind.Arc)
            : index < 110 ? Pick(rng, (0.1, StrokeKind.Line), (0.45, StrokeKind.Arc), (0.45, StrokeKind.Curve))
            : (rng.Chance(0.28) ? StrokeKind.Arc : StrokeKind.Curve);
        if (kind == StrokeKind.Line && targets > 5) kind = StrokeKind.Arc;
        if (kind == StrokeKind.Arc && targets > 8) kind = StrokeKind.Curve;
        int required = targets <= 3 ? targets
            : targets <= 6 ? targets - (rng.Chance(0.3) ? 1 : 0)
            : targets - rng.Pick(new[] { 0, 1, 1, 2 });
        return new LevelPlan(kind, targets, required);
    }

    public float MinLength => (float)(((Targets - 1) * MinSpacing + 2 * EndInset) * World.PixelsPerUnit);
    public float MaxLength => (float)(((Targets - 1) * MaxSpacing + 2 * EndInset + 0.1) * World.PixelsPerUnit);

    private static StrokeKind Pick(Rng rng, params (double P, StrokeKind K)[] options)
    {
        double x = rng.NextDouble();
        foreach (var (p, k) in options)
        {
            if (x < p) return k;
            x -= p;
        }
        return options[^1].K;
    }
}
