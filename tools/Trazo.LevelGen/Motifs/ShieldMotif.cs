/*
 * Builds a symmetric shield outline, fills it and lays two or three parallel diagonal bands across
 * it. The requested kind decides what is missing: for Line a whole band goes, otherwise a stretch
 * of the rim does. Build returns null when a band cannot be clipped to the shield or when nothing
 * suits the wanted length, and the caller must expect that.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A crest shield with diagonal bands; the gap is in the rim or a band is missing.</summary>
public sealed class ShieldMotif : IMotif
{
    public string Name => "shield";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width();
        float top = rng.Range(70, 105), half = rng.Range(135, 175), shoulder = top + rng.Range(110, 170), bottom = rng.Range(430, 455);
        float notch = rng.Chance(0.5) ? rng.Range(12, 26) : 0;
        // The first control point lies straight below the shoulder, so the curve continues the
        // vertical side without a corner.
        var right = Bezier(V(256 + half, shoulder), V(256 + half, shoulder + (bottom - shoulder) * 0.55f), V(256 + half * 0.45f, bottom - 30), V(256, bottom));
        var left = Map(right, v => V(512 - v.X, v.Y));
        // The mirrored half also runs from shoulder to bottom; reversed, it carries on from where
        // the right half ends.
        left.Reverse();
        var outline = new List<Vector2>();
        outline.AddRange(Path(V(256, top + notch), V(256 + half, top), V(256 + half, shoulder)));
        // Skip(1) drops the point shared with the piece before, here and in the next two joins.
        outline.AddRange(right.Skip(1));
        outline.AddRange(left.Skip(1));
        outline.AddRange(Path(V(256 - half, shoulder), V(256 - half, top), V(256, top + notch)).Skip(1));
        outline = Resample(outline, Step);

        var art = new LogoArt();
        art.Fill(outline, Frames.Blend(p.Soft, p.Second, 0.22f));
        float bandAngle = rng.Sign() * rng.Range(25, 50);
        var dir = Polar(Vector2.Zero, 1, bandAngle);
        var normal = new Vector2(-dir.Y, dir.X);
        int bands = rng.Int(2, 4);
        float spacing = rng.Range(w * 2.2f, w * 3.2f), offset = rng.Range(-40, 40);
        var bandLines = new List<List<Vector2>>();
        for (int i = 0; i < bands; i++)
        {
            // Bands are centred around the offset: three of them sit at -1, 0 and +1 spacings, two
            // at -0.5 and +0.5.
            var mid = Centre + V(0, 20) + normal * (offset + (i - (bands - 1) / 2f) * spacing);
            var band = ClipInside(mid - dir * 400, mid + dir * 400, outline, w * 1.6f);
            if (band == null) return null;
            bandLines.Add(band);
        }
        var bandColor = p.OnSoft(rng);
        if (ctx.Kind == StrokeKind.Line)
        {
            var candidates = bandLines.Where(b => ctx.Fits(Length(b))).ToList();
            if (candidates.Count == 0) return null;
            var missing = rng.Pick(candidates);
            // Lists compare by reference, so exactly the picked band is left out, even if another
            // had equal points.
            foreach (var b in bandLines.Where(b => b != missing)) art.Line(b, bandColor, w);
            art.MissingLine(missing, bandColor, w);
            art.Line(outline, p.Ink, w, closed: true);
        }
        else
        {
            foreach (var b in bandLines) art.Line(b, bandColor, w);
            float len = ctx.Length();
            if (len > Length(outline) * 0.6f) return null;
            art.CarrierWithGap(outline, true, rng.Range(0, Length(outline)), len, p.Ink, w);
        }
        return art;
    }
}
