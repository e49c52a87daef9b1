using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A tilted leaf with midrib and veins; the gap is in its edge, or a vein or the midrib is missing.</summary>
public sealed class LeafMotif : IMotif
{
    public string Name => "leaf";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.9f;
        float size = rng.Range(300, 390), bulge = rng.Range(85, 130);
        float angle = rng.Sign() * rng.Range(30, 65) + 90;
        var axis = Polar(Vector2.Zero, 1, angle);
        var perp = new Vector2(-axis.Y, axis.X);
        var baseP = Centre - axis * (size / 2) + perp * rng.Range(-15, 15);
        var tip = baseP + axis * size;
        float skew = rng.Range(0.75f, 1.1f);
        var side1 = Bezier(baseP, baseP + axis * (size * 0.2f) + perp * bulge * 1.3f, tip - axis * (size * 0.35f) + perp * bulge * skew, tip);
        var side2 = Bezier(tip, tip - axis * (size * 0.35f) - perp * bulge * (2 - skew), baseP + axis * (size * 0.2f) - perp * bulge * 1.3f, baseP);
        var outline = new List<Vector2>(side1);
        outline.AddRange(side2.Skip(1));
        outline = Resample(outline, Step);
        foreach (var q in outline)
            if (q.X < 30 || q.X > 482 || q.Y < 30 || q.Y > 482) return null;

        var midrib = Line(baseP + axis * (size * 0.06f), tip - axis * (size * 0.12f));
        var veins = new List<List<Vector2>>();
        int veinCount = rng.Int(2, 4);
        for (int i = 0; i < veinCount; i++)
        {
            float t = 0.3f + 0.5f * i / Math.Max(1, veinCount - 1);
            var from = baseP + axis * (size * t);
            foreach (float s in new[] { 1f, -1f })
            {
                var dir = Vector2.Normalize(axis * 0.8f + perp * s);
                var vein = ClipInside(from, from + dir * 300, outline, w * 1.3f);
                if (vein != null && Vector2.Distance(vein[0], from) < 3 && Length(vein) > 30) veins.Add(vein);
            }
        }

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle);
        art.Fill(outline, p.UnderInk(rng));
        art.Line(Line(baseP, baseP - axis * rng.Range(35, 60) + perp * rng.Range(-15, 15)), p.Ink, w);
        var inner = veins.Prepend(midrib).ToList();
        if (ctx.Kind == StrokeKind.Line)
        {
            var candidates = inner.Where(v => ctx.Fits(Length(v))).ToList();
            if (candidates.Count == 0) return null;
            var missing = rng.Pick(candidates);
            foreach (var v in inner.Where(v => v != missing)) art.Line(v, p.Ink, w);
            art.MissingLine(missing, p.Ink, w);
            art.Line(outline, p.Ink, w, closed: true);
        }
        else
        {
            foreach (var v in inner) art.Line(v, p.Ink, w);
            float len = ctx.Length();
            if (len > Length(outline) * 0.62f) return null;
            art.CarrierWithGap(outline, true, rng.Range(0, Length(outline)), len, p.Ink, w);
        }
        return art;
    }
}
