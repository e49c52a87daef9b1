/*
 * Stacks three or four sine waves, tilts them together and cuts the gap from one that is long
 * enough. The waves are all computed before any is drawn, because the choice depends on their
 * finished lengths. The frame comes first, since its shape limits how wide each wave may be. Build
 * returns null if a wave is too narrow or none can hold the gap.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>Stacked sine waves, tilted; part of one wave is missing.</summary>
public sealed class WavesMotif : IMotif
{
    public string Name => "waves";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        var art = new LogoArt();
        var frame = Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle);
        float w = ctx.Width();
        int count = rng.Int(3, 5);
        float spacing = rng.Range(w * 2.4f, w * 3.2f), amp = rng.Range(16, 38), wavelength = rng.Range(110, 190);
        float rot = rng.Range(-22, 22);
        float radius = frame == Frame.Disc ? 200 : 215;
        var colors = rng.Chance(0.5) ? new[] { p.Ink, p.Accent, p.Second } : new[] { p.Accent, p.Ink };
        var waves = new List<List<Vector2>>();
        for (int i = 0; i < count; i++)
        {
            float y = 256 + (i - (count - 1) / 2f) * spacing;
            // In a disc the width follows the circle's chord: 60 away from the middle at radius
            // 200, half the chord is about 191 before the margins. Max keeps the square root valid
            // for waves outside the circle, which the next check then rejects.
            float halfChord = frame == Frame.Disc ? MathF.Sqrt(MathF.Max(0, radius * radius - (y - 256) * (y - 256))) - w - amp * 0.5f : radius - w;
            if (halfChord < 60) return null;
            float phase = rng.Range(0, MathF.PI * 2);
            var wave = Curve(t => V(256 + t, y + amp * MathF.Sin(2 * MathF.PI * t / wavelength + phase)), -halfChord, halfChord);
            waves.Add(Rotate(wave, Centre, rot));
        }
        float len = ctx.Length();
        var fitting = Enumerable.Range(0, count).Where(i => Length(waves[i]) >= len).ToList();
        if (fitting.Count == 0) return null;
        int missing = rng.Pick(fitting);
        for (int i = 0; i < count; i++)
        {
            var color = colors[i % colors.Length];
            // The wave is open, so the gap must start early enough to end on it; the fitting
            // filter keeps this range from going negative.
            if (i == missing) art.CarrierWithGap(waves[i], false, rng.Range(0, Length(waves[i]) - len), len, color, w);
            else art.Line(waves[i], color, w);
        }
        return art;
    }
}
