/*
 * Draws the first letter of the brand from the strokes in Letters and makes one of them
 * incomplete. It picks a stroke of the wanted kind, then derives the letter's height from that
 * stroke and the requested length. Build returns null if the letter is not in the table, has no
 * such stroke, or comes out at an unsuitable size.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>The brand's initial built from strokes on a badge; one stroke of the letter is missing.</summary>
public sealed class MonogramMotif : IMotif
{
    public string Name => "monogram";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Arc];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        if (!Letters.All.TryGetValue(char.ToUpperInvariant(ctx.Brand[0]), out var parts)) return null;
        float w = ctx.Width() * 1.15f, len = ctx.Length();
        float aspect = "MWOQ".Contains(char.ToUpperInvariant(ctx.Brand[0])) ? 0.95f : rng.Range(0.68f, 0.82f);
        var wanted = ctx.Kind == StrokeKind.Arc;
        var choices = Enumerable.Range(0, parts.Length).Where(i => parts[i].IsArc == wanted).ToList();
        if (choices.Count == 0) return null;
        int missing = rng.Pick(choices);
        // With two strokes or fewer, leaving one out would leave no letter to recognise: cut a gap into it instead.
        bool gapOnly = parts.Length < 3;
        // Measured at height 1 with the final aspect, so the real stroke length is this value
        // times the height.
        float unit = Length(parts[missing].Points(Vector2.Zero, aspect, 1));
        // When a gap is cut, the stroke is made 1.5 to 1.9 times as long as the gap: 150 gives 225
        // to 285.
        float height = (gapOnly ? len * rng.Range(1.5f, 1.9f) : len) / unit;
        if (height < 190) height = 190;
        if (height > 300) return null;
        float width = height * aspect;
        // Raising the height to 190 can make the stroke longer than len, so its real length is
        // checked again.
        if (!gapOnly && !ctx.Fits(unit * height)) return null;
        if (gapOnly && unit * height < len + 60) return null;

        var art = new LogoArt();
        var frame = Frames.Add(art, ctx, Frame.Disc, Frame.Squircle, Frame.Hexagon, Frame.Ring, Frame.None);
        if (frame == Frame.None) art.Line(RoundedRect(Centre, 430, 430, 90), p.Accent, w * 0.5f, closed: true);
        else if (frame != Frame.Ring) art.Line(Circle(Centre, rng.Range(205, 218)), p.Accent, w * 0.35f, closed: true);
        var origin = Centre - new Vector2(width / 2, height / 2) + new Vector2(rng.Range(-18, 18), rng.Range(-14, 14));
        var ink = rng.Chance(0.7) ? p.Ink : p.Accent;
        for (int i = 0; i < parts.Length; i++)
        {
            var pts = parts[i].Points(origin, width, height);
            if (i == missing && gapOnly) art.CarrierWithGap(pts, false, rng.Range(0, Length(pts) - len), len, ink, w);
            else if (i == missing) art.MissingLine(pts, ink, w);
            else art.Line(pts, ink, w);
        }
        var dotAt = origin + new Vector2(width + w * 1.6f, height - w * 0.2f);
        // The dot takes the second colour when the letter already uses the accent.
        if (dotAt.X < 440) art.Fill(Circle(dotAt, w * 0.75f), p.Accent == ink ? p.Second : p.Accent);
        return art;
    }
}
