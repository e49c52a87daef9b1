/*
 * Scales a fixed seven-corner outline, sometimes mirrored, tilts it and cuts the gap from the
 * closed outline. For a Line the height is derived from one chosen edge, and that whole edge
 * becomes the gap. For a Curve the height is random and the gap, of the requested length, may
 * start anywhere and run round corners.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A lightning bolt, filled and outlined; an edge or a run of the outline is missing.</summary>
public sealed class BoltMotif : IMotif
{
    public string Name => "bolt";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Curve];

    /// <summary>
    /// Corners in order round the outline, inside a unit box with y pointing down; consecutive
    /// entries form an edge and the last joins the first.
    /// </summary>
    private static readonly Vector2[] Unit =
        [V(0.62f, 0), V(0.08f, 0.58f), V(0.46f, 0.58f), V(0.3f, 1), V(0.92f, 0.38f), V(0.54f, 0.38f), V(0.8f, 0)];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.9f, len = ctx.Length();
        bool flip = rng.Chance(0.5);
        var unit = Unit.Select(v => flip ? V(1 - v.X, v.Y) : v).ToArray();
        int edge = rng.Int(0, unit.Length);
        float unitEdge = Vector2.Distance(unit[edge], unit[(edge + 1) % unit.Length]);
        float h = ctx.Kind == StrokeKind.Line ? len / unitEdge : rng.Range(330, 380);
        // For a length of 150 only unit edges of about 0.385 to 0.6 pass. Width is scaled by bw,
        // which is less than h, so the finished edge can come out shorter than len.
        if (h < 250 || h > 390) return null;
        float bw = h * rng.Range(0.62f, 0.75f), rot = rng.Range(-10, 10);
        var origin = Centre - V(bw / 2, h / 2) + V(rng.Range(-10, 10), 0);
        var corners = unit.Select(v => Rotate(origin + V(v.X * bw, v.Y * h), Centre, rot)).ToArray();
        var outline = Closed(corners);

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.Disc, Frame.Squircle, Frame.Hexagon, Frame.Ring);
        art.Fill(outline, p.UnderInk(rng));
        if (ctx.Kind == StrokeKind.Line)
        {
            // Distance along the outline to the chosen edge's first corner: for edge 2, the
            // lengths of edges 0 and 1 together.
            float start = Length(Path([.. corners.Take(edge + 1)]));
            art.CarrierWithGap(outline, true, start, Vector2.Distance(corners[edge], corners[(edge + 1) % corners.Length]), p.Ink, w);
        }
        else
        {
            if (len > Length(outline) * 0.6f) return null;
            art.CarrierWithGap(outline, true, rng.Range(0, Length(outline)), len, p.Ink, w);
        }
        return art;
    }
}
