/*
 * Draws a faceted gem whose size follows from the gap: one facet line is picked, and the whole gem
 * is scaled until that line has the requested length. Corners live in a unit table, and the line
 * list refers to them by index. Shading is painted before the lines, because the facets share
 * edges with them.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A cut gem with shaded facets and a sparkle; one facet line is missing.</summary>
public sealed class GemMotif : IMotif
{
    public string Name => "gem";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.8f, len = ctx.Length();
        // Unit gem: table from x -0.3..0.3 at y 0, girdle -0.5..0.5 at y h1, culet at y 1.
        float h1 = rng.Range(0.28f, 0.36f), tw = rng.Range(0.26f, 0.34f);
        Vector2[] u = [V(-tw, 0), V(tw, 0), V(0.5f, h1), V(0, 1), V(-0.5f, h1), V(-0.22f, h1), V(0.22f, h1)];
        (int A, int B)[] lines = [(0, 1), (1, 2), (2, 3), (3, 4), (4, 0), (4, 2), (0, 5), (5, 1), (1, 6), (5, 3), (6, 3), (6, 2) ];
        int missing = rng.Int(0, lines.Length);
        float unit = Vector2.Distance(u[lines[missing].A], u[lines[missing].B]);
        float scale = len / unit;
        if (scale < 250 || scale > 390) return null;
        float rot = rng.Range(-12, 12);
        var origin = V(256 + rng.Range(-15, 15), 256 - scale * 0.5f + rng.Range(-5, 10));
        // Rotation keeps distances, so the picked line still has the requested length.
        var pts = u.Select(q => Rotate(origin + q * scale, Centre, rot)).ToArray();
        if (pts.Any(q => q.X < 30 || q.X > 482 || q.Y < 30 || q.Y > 482)) return null;

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.Disc, Frame.Squircle, Frame.Hexagon, Frame.Ring);
        var light = Frames.Blend(p.Second, SkiaSharp.SKColors.White, 0.45f);
        // The whole body is filled first, and the lighter and darker facets then cover parts of
        // it.
        art.Fill(Closed(pts[0], pts[1], pts[2], pts[3], pts[4]), p.Second);
        art.Fill(Closed(pts[0], pts[5], pts[1]), light);
        art.Fill(Closed(pts[5], pts[6], pts[3]), light);
        art.Fill(Closed(pts[4], pts[5], pts[3]), Frames.Blend(p.Second, p.Ink, 0.25f));
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Line(pts[lines[i].A], pts[lines[i].B]);
            if (i == missing) art.MissingLine(line, p.Ink, w);
            else art.Line(line, p.Ink, w);
        }
        var sparkle = pts[1] + V(rng.Range(40, 60), -rng.Range(20, 45));
        if (sparkle.X < 470 && sparkle.Y > 40) art.Fill(Star(sparkle, 26, 8, 4, 90), p.Accent);
        return art;
    }
}
