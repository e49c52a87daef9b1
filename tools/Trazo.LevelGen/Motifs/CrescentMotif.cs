/*
 * Forms the moon from two crossing circles: the part of the big one outside the small one, then
 * the part of the small one inside the big one. ArcThrough picks the right arc of each between the
 * crossing points p1 and p2. The joined outline is resampled, filled and cut for the gap, and a
 * gap longer than 60% of it is refused.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A crescent moon with small stars; part of its outline is missing.</summary>
public sealed class CrescentMotif : IMotif
{
    public string Name => "crescent";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Arc, StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.9f, len = ctx.Length();
        float big = rng.Range(160, 190), small = big * rng.Range(0.78f, 0.9f);
        float facing = rng.Range(0, 360);
        var c1 = Centre + V(rng.Range(-15, 15), rng.Range(-15, 15));
        var c2 = Polar(c1, big * rng.Range(0.38f, 0.52f), facing);
        float d = Vector2.Distance(c1, c2);
        // a is the distance from c1 towards c2 to the chord joining the crossings, and h is half
        // that chord. Radii 180 and 150 at distance 80 give a = 101.9 and h = 148.4. The ranges
        // above keep d larger than the difference of the radii, so the circles do cross and the
        // root is real.
        float a = (big * big - small * small + d * d) / (2 * d);
        float h = MathF.Sqrt(big * big - a * a);
        var u = (c2 - c1) / d;
        var n = new Vector2(-u.Y, u.X);
        var p1 = c1 + u * a + n * h;
        var p2 = c1 + u * a - n * h;

        var outer = ArcThrough(c1, big, p1, p2, q => Vector2.Distance(q, c2) > small);
        var inner = ArcThrough(c2, small, p2, p1, q => Vector2.Distance(q, c1) < big);
        // The inner arc must begin where the outer one ends, or the outline would jump across the
        // moon.
        if (Vector2.Distance(outer[^1], inner[0]) > 3) inner.Reverse();
        var outline = new List<Vector2>(outer);
        outline.AddRange(inner.Skip(1));
        outline = Resample(outline, Step);
        if (len > Length(outline) * 0.6f) return null;

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Ring);
        art.Fill(outline, p.UnderInk(rng));
        // The bound is drawn again before each pass, giving two or three stars. Moving it out of
        // the loop would change the designs a seed yields.
        for (int i = 0; i < rng.Int(2, 4); i++)
        {
            var at = Polar(c2, small * rng.Range(0.25f, 0.6f), rng.Range(0, 360));
            float sr = rng.Range(16, 28);
            art.Fill(Star(at, sr, sr * 0.42f, rng.Chance(0.5) ? 4 : 5, rng.Range(0, 90)), i == 0 ? p.Ink : p.Second == p.Soft ? p.Accent : p.Second);
        }
        // Starting the gap on the outer rim keeps most gaps on one circular arc.
        art.CarrierWithGap(outline, true, rng.Range(0, Length(outer)), len, p.Ink, w);
        return art;
    }

    /// <summary>
    /// Two arcs join the same two points, and keep, tested on the middle point, decides which is
    /// wanted.
    /// </summary>
    private static List<Vector2> ArcThrough(Vector2 c, float r, Vector2 from, Vector2 to, Func<Vector2, bool> keep)
    {
        // y is negated because picture y points down while the angles count upwards.
        float a0 = MathF.Atan2(-(from.Y - c.Y), from.X - c.X) * 180 / MathF.PI;
        float a1 = MathF.Atan2(-(to.Y - c.Y), to.X - c.X) * 180 / MathF.PI;
        while (a1 <= a0) a1 += 360;
        var ccw = Arc(c, r, a0, a1);
        // With a0 = 150 and a1 = 260 the first try spans 110 degrees; taking 360 off a1 goes the
        // other way round, over 250 degrees.
        return keep(ccw[ccw.Count / 2]) ? ccw : Arc(c, r, a0, a1 - 360);
    }
}
