using SkiaSharp;

namespace Trazo.LevelGen;

/// <summary>Ink draws the main strokes, Accent and Second the other parts, Soft fills badges.</summary>
public sealed record Palette(string Name, SKColor Ink, SKColor Accent, SKColor Second, SKColor Soft)
{
    /// <summary>
    /// A fill for a shape outlined in Ink: one that stands apart from the Ink and from a light badge,
    /// so that the shape still reads where its outline has the gap.
    /// </summary>
    public SKColor UnderInk(Rng rng)
    {
        float ink = Luma(Ink), soft = Luma(Soft);
        float Score(SKColor c) => MathF.Min(Luma(c) - ink, soft - Luma(c));
        float a = Score(Accent), s = Score(Second);
        if (a > 0.2f && s > 0.2f) return rng.Chance(0.5) ? Accent : Second;
        return a >= s ? Accent : Second;
    }

    /// <summary>A colour for lines on a Soft badge: whichever of Accent and Second stands out from it.</summary>
    public SKColor OnSoft(Rng rng)
    {
        float soft = Luma(Soft), a = soft - Luma(Accent), s = soft - Luma(Second);
        if (a > 0.3f && s > 0.3f) return rng.Chance(0.5) ? Accent : Second;
        return a >= s ? Accent : Second;
    }

    public static float Luma(SKColor c) => (0.2126f * c.Red + 0.7152f * c.Green + 0.0722f * c.Blue) / 255f;
}
