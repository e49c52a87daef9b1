/*
 * Draws one of two flowers, chosen by the stroke kind: an arc gap goes into the ring round the
 * core, a curve gap into a scalloped outline. Both builders size the shape around the requested
 * length and return null when it cannot fit. Fills go down before the gapped stroke, which is
 * drawn last so that nothing covers it.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>
/// A flower: outlined petals round a disc whose ring has the gap (arcs), or a scalloped blossom
/// whose outline has the gap (long curves).
/// </summary>
public sealed class FlowerMotif : IMotif
{
    public string Name => "flower";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Curve, StrokeKind.Arc];

    public LogoArt? Build(MotifContext ctx) => ctx.Kind == StrokeKind.Arc ? Petals(ctx) : Blossom(ctx);

    private static LogoArt? Petals(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.8f, len = ctx.Length();
        int petals = rng.Int(5, 9);
        // The core grows with the gap so that at least 45% of the ring stays: a gap of 300 needs a
        // radius of about 87.
        float coreR = MathF.Max(rng.Range(45, 60), len / (2 * MathF.PI * 0.55f));
        if (coreR > 105) return null;
        // Petals start 1.4w outside the ring, and their tips end at 222 - w from the centre
        // whatever the core size.
        float dist = coreR + w * 1.4f, petalLen = 222 - dist - w;
        // The second limit is 80% of half the distance between neighbouring petal centres, which
        // keeps petals from crowding each other.
        float halfW = MathF.Min(petalLen * 0.42f, (dist + petalLen * 0.5f) * MathF.Sin(MathF.PI / petals) * 0.8f);
        if (petalLen < 60 || halfW < 18) return null;
        float rot = rng.Range(0, 360f / petals);
        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Hexagon);
        var petalColor = p.UnderInk(rng);
        for (int i = 0; i < petals; i++)
        {
            float a = rot + 360f * i / petals;
            var petal = Ellipse(Polar(Centre, dist + petalLen / 2, a), petalLen / 2, halfW, a);
            art.Fill(petal, i % 2 == 0 ? petalColor : Frames.Blend(petalColor, p.Soft, 0.45f));
            art.Line(petal, p.Ink, w, closed: true);
        }
        art.Fill(Circle(Centre, coreR - w * 0.2f), p.Accent);
        var ring = Circle(Centre, coreR);
        art.CarrierWithGap(ring, true, rng.Range(0, Length(ring)), len, p.Ink, w);
        return art;
    }

    private static LogoArt? Blossom(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.9f, len = ctx.Length();
        int lobes = rng.Int(5, 9);
        float r0 = rng.Range(165, 195), depth = rng.Range(0.12f, 0.2f), rot = rng.Range(0, 360);
        var c = Centre + V(rng.Range(-8, 8), rng.Range(-8, 8));
        // The radius swings between r0 * (1 - 2 * depth) and r0. At depth 0.2 the notches lie at
        // 0.6 * r0, still outside the inner line's peak of 0.55 * r0.
        var outline = Curve(t => Polar(c, r0 * (1 - depth + depth * MathF.Cos(lobes * t)), rot + t * 180 / MathF.PI), 0, 2 * MathF.PI);
        if (len > Length(outline) * 0.55f) return null;
        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Squircle, Frame.Disc);
        art.Fill(outline, p.UnderInk(rng));
        // Turned by half a lobe, so the inner bulges face the outer notches.
        var inner = Curve(t => Polar(c, r0 * 0.55f * (1 - depth + depth * MathF.Cos(lobes * t)), rot + 180f / lobes + t * 180 / MathF.PI), 0, 2 * MathF.PI);
        art.Line(inner, Frames.Blend(p.Soft, SkiaSharp.SKColors.White, 0.4f), w * 0.7f, closed: true);
        art.Fill(Circle(c, r0 * 0.2f), p.Accent);
        art.CarrierWithGap(outline, true, rng.Range(0, Length(outline)), len, p.Ink, w);
        return art;
    }
}
