/*
 * Makes one of two star designs, working backwards from the wanted stroke length to the radius
 * that gives an edge or chord of that length. The pointed star is tried first; if its radius is
 * out of bounds, the star polygon gets its turn, and Build returns null if that does not fit
 * either. Nothing is added to the art before a design is accepted, so the frame is added just
 * once.
 */
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>
/// A star: either a filled pointed star whose outline lacks one edge (short strokes), or a star
/// polygon of crossing chords that lacks one chord (longer strokes).
/// </summary>
public sealed class StarMotif : IMotif
{
    public string Name => "star";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width(), edge = ctx.Length();
        var centre = Centre + new System.Numerics.Vector2(rng.Range(-12, 12), rng.Range(-8, 8));
        float rot = 90 + rng.Range(-10, 10);
        var art = new LogoArt();

        int points = rng.Int(5, 9);
        float q = rng.Range(0.42f, 0.62f);
        // Law of cosines for the edge from a tip at radius 1 to an inner corner at radius q, half
        // a point's angle away. With 5 points and q = 0.5 it is about 0.664, so an edge of 100
        // gives r of about 151.
        float unitEdge = MathF.Sqrt(1 + q * q - 2 * q * MathF.Cos(MathF.PI / points));
        float r = edge / unitEdge;
        if (r >= 105 && r <= 212)
        {
            Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Ring, Frame.Squircle);
            if (r < 170 && rng.Chance(0.6))
                art.Line(Circle(centre, r + w * 2f), p.Accent, w * 0.6f, closed: true);
            var outline = Star(centre, r, r * q, points, rot);
            art.Fill(outline, p.UnderInk(rng));
            if (rng.Chance(0.5)) art.Fill(Circle(centre, r * q * 0.45f), p.Soft);
            int edgeIndex = rng.Int(0, points * 2);
            // All edges are equally long, so edge n starts at n / (2 * points) of the perimeter
            // and the gap covers one edge from corner to corner.
            art.CarrierWithGap(outline, true, edgeIndex * Length(outline) / (points * 2), Length(outline) / (points * 2), p.Ink, w);
            return art;
        }

        // Star polygon {k/m}: k vertices joined every m-th, giving k chords of equal length.
        int k = rng.Pick(new[] { 5, 7, 7, 8, 9 });
        int m = k == 8 ? 3 : rng.Int(2, (k - 1) / 2 + 1);
        // Two vertices m steps apart on a unit circle are 2 sin(pi m / k) apart: for k = 5 and m =
        // 2 about 1.902, so a length of 300 gives r of about 158.
        float chordUnit = 2 * MathF.Sin(MathF.PI * m / k);
        r = edge / chordUnit;
        if (r < 120 || r > 200) return null;
        Frames.Add(art, ctx, Frame.Disc, Frame.Ring, Frame.Squircle, Frame.Hexagon);
        art.Fill(Circle(centre, r * 0.22f), p.Accent);
        var verts = Enumerable.Range(0, k).Select(i => Polar(centre, r, rot + 360f * i / k)).ToArray();
        int missing = rng.Int(0, k);
        var color = rng.Chance(0.6) ? p.Ink : p.Accent;
        for (int i = 0; i < k; i++)
        {
            var chord = Line(verts[i * m % k], verts[(i + 1) * m % k]);
            if (i == missing) art.MissingLine(chord, color, w * 0.85f);
            else art.Line(chord, color, w * 0.85f);
        }
        foreach (var v in verts) art.Fill(Circle(v, w * 0.75f), p.Second);
        return art;
    }
}
