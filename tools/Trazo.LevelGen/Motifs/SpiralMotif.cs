/*
 * Draws one spiral arm, or two arms half a turn apart, and cuts the gap from the main arm. The
 * local function SpiralFrom makes both arms from the same centre, pitch and rotation, so they stay
 * evenly spaced. Build returns null when the spiral has too few turns or the gap would exceed half
 * of the main arm.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A single or double spiral; part of an outer turn is missing.</summary>
public sealed class SpiralMotif : IMotif
{
    public string Name => "spiral";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.9f, len = ctx.Length();
        bool twin = rng.Chance(0.4);
        // A twin has double the pitch because the second arm runs midway between the turns of the
        // first.
        float pitch = twin ? rng.Range(64, 80) * 2 : rng.Range(56, 72);
        float maxR = rng.Range(185, 205), start = twin ? 20 : rng.Range(8, 25);
        // The radius grows by one pitch per turn: from 20 to 185 at pitch 150 gives 1.1 turns,
        // which is rejected.
        float turns = (maxR - start) / pitch;
        if (turns < 1.2f) return null;
        float rot = rng.Range(0, 360), dir = rng.Sign();
        var c = Centre + V(rng.Range(-10, 10), rng.Range(-10, 10));
        List<Vector2> SpiralFrom(float offsetDeg) => Curve(t =>
            Polar(c, start + pitch * t / 360f, rot + offsetDeg + dir * t), 0, turns * 360, 4000);

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Ring);
        var main = SpiralFrom(0);
        float total = Length(main);
        if (len > total * 0.5f) return null;
        if (twin)
        {
            var other = SpiralFrom(180);
            art.Line(other, p.Accent, w);
            art.Fill(Circle(other[0], w * 0.9f), p.Accent);
        }
        // Starting at 35% of the length or later keeps the gap off the tight inner turns; len is
        // at most half the total, so the range cannot be inverted.
        art.CarrierWithGap(main, false, rng.Range(total * 0.35f, total - len), len, p.Ink, w);
        art.Fill(Circle(main[0], w * 0.9f), p.Ink);
        if (!twin) art.Fill(Circle(Polar(c, maxR + w * 0.6f, rot + dir * turns * 360 + dir * 40), w * 0.8f), p.Accent);
        return art;
    }
}
