/*
 * Draws one large leaf or a sprout of two, built by MakeLeaf from a base point, a direction and a
 * size. Build then picks one leaf to be incomplete: for a line, a whole midrib or vein is left
 * out; for a curve, a gap is cut into the leaf's edge. Leaves that cross the margins, or that
 * offer no fitting line, make Build return null.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>
/// One tilted leaf or a sprout of two, with midribs and veins; the gap is in an edge, or a vein or
/// midrib is missing.
/// </summary>
public sealed class LeafMotif : IMotif
{
    public string Name => "leaf";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Curve];

    /// <summary>
    /// Outline is a loop from the base round the tip and back; Inner holds the midrib first, then
    /// the veins that passed the checks.
    /// </summary>
    private sealed record Leaf(List<Vector2> Outline, List<List<Vector2>> Inner);

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.9f;
        bool sprout = rng.Chance(0.4);
        var leaves = new List<Leaf>();
        var stems = new List<List<Vector2>>();
        if (sprout)
        {
            var root = V(256 + rng.Range(-15, 15), rng.Range(440, 460));
            var fork = root - V(rng.Range(-20, 20), rng.Range(150, 190));
            stems.Add(Bezier(root, root - V(0, 60), fork + V(rng.Range(-30, 30), 50), fork));
            float size = rng.Range(210, 250);
            foreach (float side in new[] { -1f, 1f })
            {
                // Since 90 degrees points up, the two leaves lean 35 to 60 degrees to either side
                // of the stem.
                float angle = 90 + side * rng.Range(35, 60);
                var leaf = MakeLeaf(rng, fork, angle, size, rng.Range(60, 85), w);
                if (leaf == null) return null;
                leaves.Add(leaf);
            }
        }
        else
        {
            float size = rng.Range(300, 390), angle = rng.Sign() * rng.Range(30, 65) + 90;
            var axis = Polar(Vector2.Zero, 1, angle);
            // Stepping back half the size along the axis puts the leaf's middle near the canvas
            // centre, with a small sideways shift.
            var baseP = Centre - axis * (size / 2) + new Vector2(-axis.Y, axis.X) * rng.Range(-15, 15);
            var leaf = MakeLeaf(rng, baseP, angle, size, rng.Range(85, 130), w);
            if (leaf == null) return null;
            leaves.Add(leaf);
            stems.Add(Line(baseP, baseP - axis * rng.Range(35, 60)));
        }

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle);
        var fill = p.UnderInk(rng);
        // Stems come before the leaves, so a leaf's fill covers the stem where the two overlap.
        foreach (var s in stems) art.Line(s, p.Ink, w);
        int missingLeaf = rng.Int(0, leaves.Count);
        for (int i = 0; i < leaves.Count; i++)
        {
            var leaf = leaves[i];
            art.Fill(leaf.Outline, i == 0 ? fill : Frames.Blend(fill, p.Soft, 0.3f));
            if (i != missingLeaf)
            {
                foreach (var v in leaf.Inner) art.Line(v, p.Ink, w);
                art.Line(leaf.Outline, p.Ink, w, closed: true);
            }
            else if (ctx.Kind == StrokeKind.Line)
            {
                // Here the missing length comes from the leaf's own geometry rather than from
                // ctx.Length(), so it has to be tested with Fits.
                var candidates = leaf.Inner.Where(v => ctx.Fits(Length(v))).ToList();
                if (candidates.Count == 0) return null;
                var missing = rng.Pick(candidates);
                // Lists compare by reference, so exactly the picked line is skipped even if
                // another has equal points.
                foreach (var v in leaf.Inner.Where(v => v != missing)) art.Line(v, p.Ink, w);
                art.MissingLine(missing, p.Ink, w);
                art.Line(leaf.Outline, p.Ink, w, closed: true);
            }
            else
            {
                foreach (var v in leaf.Inner) art.Line(v, p.Ink, w);
                float len = ctx.Length();
                if (len > Length(leaf.Outline) * 0.62f) return null;
                art.CarrierWithGap(leaf.Outline, true, rng.Range(0, Length(leaf.Outline)), len, p.Ink, w);
            }
        }
        return art;
    }

    private static Leaf? MakeLeaf(Rng rng, Vector2 baseP, float angle, float size, float bulge, float w)
    {
        var axis = Polar(Vector2.Zero, 1, angle);
        var perp = new Vector2(-axis.Y, axis.X);
        var tip = baseP + axis * size;
        float skew = rng.Range(0.75f, 1.1f);
        var side1 = Bezier(baseP, baseP + axis * (size * 0.2f) + perp * bulge * 1.3f, tip - axis * (size * 0.35f) + perp * bulge * skew, tip);
        // The second side runs from tip to base so that the two join into one loop. Its factor 2 -
        // skew balances the first side's skew: 0.8 on one side gives 1.2 on the other.
        var side2 = Bezier(tip, tip - axis * (size * 0.35f) - perp * bulge * (2 - skew), baseP + axis * (size * 0.2f) - perp * bulge * 1.3f, baseP);
        var outline = new List<Vector2>(side1);
        outline.AddRange(side2.Skip(1));
        outline = Resample(outline, Step);
        if (outline.Any(q => q.X < 30 || q.X > 482 || q.Y < 30 || q.Y > 482)) return null;

        var inner = new List<List<Vector2>> { Line(baseP + axis * (size * 0.06f), tip - axis * (size * 0.12f)) };
        int veinCount = rng.Int(2, 4);
        for (int i = 0; i < veinCount; i++)
        {
            // Veins are spread from 30% to 80% of the leaf: two start at 0.3 and 0.8, three at
            // 0.3, 0.55 and 0.8. Max avoids a division by zero for a single vein.
            float t = 0.3f + 0.5f * i / Math.Max(1, veinCount - 1);
            var from = baseP + axis * (size * t);
            foreach (float s in new[] { 1f, -1f })
            {
                var dir = Vector2.Normalize(axis * 0.8f + perp * s);
                var vein = ClipInside(from, from + dir * 300, outline, w * 1.3f);
                // A clipped vein is kept if it still starts at the midrib and is longer than 30;
                // otherwise it would float loose or be a mere stub.
                if (vein != null && Vector2.Distance(vein[0], from) < 3 && Length(vein) > 30) inner.Add(vein);
            }
        }
        return new Leaf(outline, inner);
    }
}
