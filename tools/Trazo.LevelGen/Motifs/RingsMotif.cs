/*
 * Draws up to three concentric rings, cuts a gap in one of them, and may add a centre disc and a
 * dot on the outermost circle. Build returns null when no ring is long enough for the wanted
 * stroke. The random values come from ctx.Rng in sequence, so adding, removing or moving a draw
 * changes the ones after it.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>Concentric rings with an orbiting dot; one ring has a gap.</summary>
public sealed class RingsMotif : IMotif
{
    public string Name => "rings";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Arc];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Hexagon);
        float w = ctx.Width(), len = ctx.Length();
        int count = rng.Int(2, 4);
        float outer = rng.Range(165, 200), gap = rng.Range(w * 2.0f, w * 2.8f);
        var radii = Enumerable.Range(0, count).Select(i => outer - i * gap).Where(r => r > 45).ToList();
        // A ring qualifies when the gap takes at most 55% of its circumference: a length of 400
        // needs a radius of about 116. The index travels along so that the drawing loop can
        // recognise the ring.
        var fitting = radii.Select((r, i) => (r, i)).Where(t => 2 * MathF.PI * t.r * 0.55f >= len).ToList();
        if (fitting.Count == 0) return null;
        var (gapRadius, gapIndex) = rng.Pick(fitting);
        var colors = new[] { p.Ink, p.Accent, p.Second };
        int shift = rng.Int(0, 2);
        for (int i = 0; i < radii.Count; i++)
        {
            var color = colors[(i + shift) % 2];
            var circle = Circle(Centre, radii[i]);
            if (i == gapIndex) art.CarrierWithGap(circle, true, rng.Range(0, Length(circle)), len, color, w);
            else art.Line(circle, color, w, closed: true);
        }
        float inner = radii[^1] - gap;
        if (inner > 20) art.Fill(Circle(Centre, MathF.Min(inner, rng.Range(22, 40))), p.Second);
        float dotAngle = rng.Range(0, 360);
        var dot = Polar(Centre, radii[0], dotAngle);
        // The dot lies on radii[0], so it could land in a gap cut there; in that case it is drawn
        // only half the time.
        if (gapIndex != 0 || rng.Chance(0.5))
        {
            art.Fill(Circle(dot, w * 1.25f), p.Soft);
            art.Fill(Circle(dot, w * 0.85f), p.Second);
        }
        return art;
    }
}
