/*
 * Builds a teardrop logo, or returns null when its random sizes leave too little line for the gap.
 * Build settles the geometry first and turns outline and highlight by one angle about one centre,
 * so they stay aligned. It paints after the length checks: frame, fill, then strokes.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A tilted drop with a highlight; part of the outline or the highlight arc is missing.</summary>
public sealed class DropMotif : IMotif
{
    public string Name => "drop";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Curve, StrokeKind.Arc];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width(), len = ctx.Length();
        float r = rng.Range(115, 145), d = r * rng.Range(1.9f, 2.3f);
        var c = V(256 + rng.Range(-10, 10), 256 + (d - r) / 2 + rng.Range(-5, 10));
        var tip = c - V(0, d);
        // Angle at the centre between the tip and each point where a straight side touches the
        // circle. With d = 2r it is 60 degrees, so the arc runs from 150 to 390.
        float beta = MathF.Acos(r / d) * 180 / MathF.PI;
        var outline = new List<Vector2> { tip };
        outline.AddRange(Arc(c, r, 90 + beta, 450 - beta));
        outline.Add(tip);
        float rot = rng.Sign() * rng.Range(8, 22);
        outline = Rotate(Resample(outline, Step), c, rot);

        float hr = r * rng.Range(0.6f, 0.72f);
        float span = ctx.Kind == StrokeKind.Arc ? len / hr * 180 / MathF.PI : rng.Range(50, 80);
        // An arc over 150 degrees is too long for the highlight, so the gap moves to the drop's
        // round edge.
        bool onRim = ctx.Kind == StrokeKind.Arc && span > 150;
        float tangent = MathF.Sqrt(d * d - r * r), rimArc = (360 - 2 * beta) * MathF.PI / 180 * r;
        if (onRim && len > rimArc - 10) return null;
        if (onRim) span = rng.Range(50, 80);
        float from = rng.Range(175, 200);
        var highlight = Rotate(Arc(c, hr, from, from + span), c, rot);
        if (ctx.Kind == StrokeKind.Curve && len > Length(outline) * 0.6f) return null;

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Hexagon);
        art.Fill(outline, p.UnderInk(rng));
        var hiColor = Frames.Blend(p.Soft, SkiaSharp.SKColors.White, 0.5f);
        if (onRim)
        {
            art.Line(highlight, hiColor, w);
            // The outline starts at the tip, so skipping one tangent length puts the gap on the
            // round part, at least 5 from its ends.
            art.CarrierWithGap(outline, true, tangent + rng.Range(5, rimArc - len - 5), len, p.Ink, w);
        }
        else if (ctx.Kind == StrokeKind.Arc)
        {
            art.MissingLine(highlight, p.Ink, w);
            art.Line(outline, p.Ink, w, closed: true);
        }
        else
        {
            art.Line(highlight, hiColor, w);
            art.CarrierWithGap(outline, true, rng.Range(0, Length(outline)), len, p.Ink, w);
        }
        return art;
    }
}
