using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A flower of outlined petals round a disc; part of a petal or the disc's ring is missing.</summary>
public sealed class FlowerMotif : IMotif
{
    public string Name => "flower";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Curve, StrokeKind.Arc];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.8f, len = ctx.Length();
        int petals = rng.Int(5, 9);
        float coreR = ctx.Kind == StrokeKind.Arc ? MathF.Max(rng.Range(45, 60), len / (2 * MathF.PI * 0.55f)) : rng.Range(40, 60);
        if (coreR > 105) return null;
        float dist = coreR + w * 1.4f, petalLen = 220 - dist - w;
        float halfW = MathF.Min(petalLen * 0.42f, (dist + petalLen * 0.5f) * MathF.Sin(MathF.PI / petals) * 0.8f);
        if (petalLen < 70 || halfW < 20) return null;
        float rot = rng.Range(0, 360f / petals);
        var c = Centre;
        var petalShapes = new List<List<Vector2>>();
        for (int i = 0; i < petals; i++)
        {
            float a = rot + 360f * i / petals;
            var pc = Polar(c, dist + petalLen / 2, a);
            petalShapes.Add(Ellipse(pc, petalLen / 2, halfW, a));
        }
        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Hexagon);
        int missing = ctx.Kind == StrokeKind.Curve ? rng.Int(0, petals) : -1;
        if (missing >= 0 && len > Length(petalShapes[missing]) * 0.72f) return null;
        var petalColor = p.UnderInk(rng);
        for (int i = 0; i < petals; i++)
        {
            art.Fill(petalShapes[i], i % 2 == 0 ? petalColor : Frames.Blend(petalColor, p.Soft, 0.45f));
            if (i == missing) art.CarrierWithGap(petalShapes[i], true, rng.Range(0, Length(petalShapes[i])), len, p.Ink, w);
            else art.Line(petalShapes[i], p.Ink, w, closed: true);
        }
        art.Fill(Circle(c, coreR - w * 0.2f), p.Accent);
        var ring = Circle(c, coreR);
        if (ctx.Kind == StrokeKind.Arc) art.CarrierWithGap(ring, true, rng.Range(0, Length(ring)), len, p.Ink, w);
        else art.Line(ring, p.Ink, w, closed: true);
        return art;
    }
}
