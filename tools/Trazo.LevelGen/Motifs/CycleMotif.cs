/*
 * Divides a circle into one to three equal arcs, each ending in an arrowhead, and cuts the gap
 * from one of them. The sign dir turns all the arrows the same way. The gap stays at least 50
 * pixels from both ends of its arc, so a length that leaves no room for that returns null before
 * anything is drawn.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>Arrows chasing round a circle; part of one arrow's arc is missing.</summary>
public sealed class CycleMotif : IMotif
{
    public string Name => "cycle";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Arc];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width(), len = ctx.Length();
        int arrows = rng.Pick(new[] { 1, 2, 2, 3 });
        float r = rng.Range(150, 190), gapDeg = arrows == 1 ? rng.Range(45, 70) : rng.Range(28, 40), rot = rng.Range(0, 360), dir = rng.Sign();
        float span = 360f / arrows - gapDeg;
        float arcLen = span * MathF.PI / 180 * r;
        // Three arrows with gapDeg 36 and r 180 span 84 degrees, or about 264 pixels, so len may
        // be at most about 164.
        if (len > arcLen - 2 * 50) return null;

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Hexagon);
        if (rng.Chance(0.6)) art.Fill(Circle(Centre, r * rng.Range(0.3f, 0.42f)), p.Accent);
        int missing = rng.Int(0, arrows);
        for (int i = 0; i < arrows; i++)
        {
            float a0 = rot + i * 360f / arrows;
            var arc = Arc(Centre, r, a0, a0 + dir * span);
            var color = i % 2 == 0 ? p.Ink : p.Second;
            // The length check above is what leaves room for this range of start positions.
            if (i == missing) art.CarrierWithGap(arc, false, rng.Range(50, Length(arc) - len - 50), len, color, w);
            else art.Line(arc, color, w);
            // The heading comes from the last four points of the arc; the tip then reaches hl
            // beyond the arc's end, into the space before the next arrow.
            var tipDir = Vector2.Normalize(arc[^1] - arc[^4]);
            var sideDir = new Vector2(-tipDir.Y, tipDir.X);
            var head = arc[^1];
            float hl = w * 1.9f;
            art.Fill(Closed(head + tipDir * hl, head - tipDir * hl * 0.4f + sideDir * hl, head - tipDir * hl * 0.4f - sideDir * hl), color);
        }
        return art;
    }
}
