using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A heart, tilted, with an inner echo; part of the outline is missing.</summary>
public sealed class HeartMotif : IMotif
{
    public string Name => "heart";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width(), len = ctx.Length();
        float k = rng.Range(10.5f, 12.2f), rot = rng.Sign() * rng.Range(4, 14);
        var c = Centre + V(rng.Range(-8, 8), rng.Range(-5, 10));
        System.Numerics.Vector2 H(float t, float scale) => V(
            c.X + scale * 16 * MathF.Pow(MathF.Sin(t), 3),
            c.Y - scale * (13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t)) - scale * 2.5f);
        var outline = Rotate(Curve(t => H(t, k), 0, 2 * MathF.PI), c, rot);
        if (len > Length(outline) * 0.6f) return null;

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle);
        art.Fill(outline, p.UnderInk(rng));
        if (rng.Chance(0.6))
            art.Line(Rotate(Curve(t => H(t, k * 0.55f), 0.35f, 1.9f), c, rot), p.Soft, w * 0.8f);
        art.CarrierWithGap(outline, true, rng.Range(0, Length(outline)), len, p.Ink, w);
        return art;
    }
}
