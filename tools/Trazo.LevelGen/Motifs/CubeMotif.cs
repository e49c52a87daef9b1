/*
 * Draws one cube, or a pile of three when the edge is short, each as a hexagon split into three
 * shaded faces. The faces are filled first and the edges collected in one list, from which
 * duplicates are removed before one is chosen as missing. Each edge is s long, so whichever is
 * chosen has the requested length. A length above 200 gives null.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>Isometric cubes with shaded faces; one edge is missing.</summary>
public sealed class CubeMotif : IMotif
{
    public string Name => "cube";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.85f, s = ctx.Length();
        if (s > 200) return null;
        var centres = new List<Vector2>();
        if (s < 125)
        {
            // dx is half a hexagon's width, so the lower two cubes touch along an upright edge and
            // the third rests in the notch above them.
            float dx = s * MathF.Cos(MathF.PI / 6);
            var o = Centre + V(rng.Range(-20, 20), s * 0.5f);
            centres.Add(o + V(-dx, 0));
            centres.Add(o + V(dx, 0));
            centres.Add(o + V(0, -s * 1.5f));
        }
        else centres.Add(Centre + V(rng.Range(-30, 30), rng.Range(-15, 15)));

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Hexagon, Frame.Squircle);
        var edges = new List<(Vector2 A, Vector2 B)>();
        foreach (var c in centres)
        {
            // Corner of the hexagon at the given angle, 90 being the top.
            Vector2 H(float deg) => Polar(c, s, deg);
            art.Fill(Closed(H(90), H(150), c, H(30)), p.Second);
            art.Fill(Closed(H(150), H(210), H(270), c), p.Accent);
            art.Fill(Closed(c, H(270), H(330), H(30)), Frames.Blend(p.Soft, p.Second, 0.35f));
            // Six rim edges, then three from the centre to alternate corners, make nine per cube.
            for (int i = 0; i < 6; i++) edges.Add((H(90 + 60 * i), H(150 + 60 * i)));
            edges.Add((c, H(30)));
            edges.Add((c, H(150)));
            edges.Add((c, H(270)));
        }
        // Neighbouring cubes share edges; a shared edge drawn twice could never look missing.
        edges = [.. edges.Where((e, i) => !edges.Take(i).Any(o =>
            (Vector2.Distance(o.A, e.A) < 1 && Vector2.Distance(o.B, e.B) < 1) || (Vector2.Distance(o.A, e.B) < 1 && Vector2.Distance(o.B, e.A) < 1)))];
        // Three cubes share three edges, so 27 collected edges leave 24 to choose from. Choosing
        // must come after the duplicates are gone.
        int missing = rng.Int(0, edges.Count);
        for (int i = 0; i < edges.Count; i++)
        {
            var line = Line(edges[i].A, edges[i].B);
            if (i == missing) art.MissingLine(line, p.Ink, w);
            else art.Line(line, p.Ink, w);
        }
        return art;
    }
}
