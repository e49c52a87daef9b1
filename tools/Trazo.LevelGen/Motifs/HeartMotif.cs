/*
 * Draws a heart from a parametric curve in one of three styles: plain with an optional highlight,
 * with a pulse line, or with a smaller heart behind. The local function H supplies the points for
 * each heart shape, so outline, highlight and back heart keep the same proportions. The outline
 * carries the gap and is drawn last, over the decorations.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A tilted heart, filled, with a pulse line or with a second heart behind; part of its outline is missing.</summary>
public sealed class HeartMotif : IMotif
{
    public string Name => "heart";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width(), len = ctx.Length();
        int style = rng.Int(0, 3);
        // Style 2 shrinks the main heart and moves it right and down, making room for the one at
        // the upper left.
        float k = rng.Range(10.5f, 12.2f) * (style == 2 ? 0.9f : 1f), rot = rng.Sign() * rng.Range(4, 14);
        var c = Centre + V(rng.Range(-8, 8), rng.Range(-5, 10)) + (style == 2 ? V(18, 14) : Vector2.Zero);
        // The curve reaches about 12 units above its zero and 17 below, so lifting it by 2.5
        // centres it on the given point.
        Vector2 H(Vector2 at, float t, float scale) => V(
            at.X + scale * 16 * MathF.Pow(MathF.Sin(t), 3),
            at.Y - scale * (13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t)) - scale * 2.5f);
        var outline = Rotate(Curve(t => H(c, t, k), 0, 2 * MathF.PI), c, rot);
        if (len > Length(outline) * 0.6f) return null;

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle);
        if (style == 2)
        {
            var back = c - V(k * 7, k * 5.5f);
            art.Fill(Rotate(Curve(t => H(back, t, k * 0.62f), 0, 2 * MathF.PI), back, -rot * 1.5f), p.Accent);
        }
        var fill = p.UnderInk(rng);
        art.Fill(outline, style == 1 ? Frames.Blend(p.Soft, fill, 0.35f) : fill);
        if (style == 0 && rng.Chance(0.7))
            art.Line(Rotate(Curve(t => H(c, t, k * 0.55f), 0.35f, 1.9f), c, rot), p.Soft, w * 0.8f);
        if (style == 1)
        {
            // The pulse ends 11k from the centre, while the heart is about 14k wide to each side
            // at this height, so it stays inside.
            float y = c.Y - k * 1.5f, x0 = c.X - k * 11, x1 = c.X + k * 11, s = k * 1.6f;
            var pulse = Path(V(x0, y), V(c.X - 3 * s, y), V(c.X - 2 * s, y - 3.5f * s), V(c.X - 0.6f * s, y + 3 * s), V(c.X + 0.6f * s, y - 1.5f * s),
                V(c.X + 1.5f * s, y), V(x1, y));
            art.Line(Rotate(pulse, c, rot), p.Accent, w * 0.8f);
        }
        art.CarrierWithGap(outline, true, rng.Range(0, Length(outline)), len, p.Ink, w);
        return art;
    }
}
