/*
 * Draws a ridge of two or three peaks in front of a sun. The ridge is built slope by slope from
 * the left, starting at x = 0, and is centred once its width is known. For a line, one slope gets
 * the requested length and is cut out of the ridge; for an arc, the gap goes into the sun's ring.
 * Build returns null when a slope is too flat or narrow, or the whole too wide.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A mountain ridge under a sun; a slope or part of the sun ring is missing.</summary>
public sealed class MountainsMotif : IMotif
{
    public string Name => "mountains";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Arc];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width(), len = ctx.Length();
        float ground = rng.Range(330, 365);
        int peaks = rng.Int(2, 4);
        int slopes = peaks * 2;
        int chosen = ctx.Kind == StrokeKind.Line ? rng.Int(0, slopes) : -1;
        var corners = new List<Vector2> { V(0, ground) };
        float y = ground;
        for (int i = 0; i < slopes; i++)
        {
            bool up = i % 2 == 0;
            float slopeLen = i == chosen ? len : rng.Range(90, 210);
            float ang = rng.Range(38, 60) * MathF.PI / 180f;
            float dy = slopeLen * MathF.Sin(ang);
            // Peaks rise at most 250 above the ground, inner valleys stay at least 30 above it,
            // and the last slope lands exactly on it.
            if (up && ground - (y - dy) > 250) dy = y - (ground - 250);
            if (!up && i < slopes - 1 && y + dy > ground - 30) dy = ground - 30 - y;
            if (!up && i == slopes - 1) dy = ground - y;
            if (dy <= 10) return null;
            // The chosen slope keeps its length even if its height was limited: length 200 with dy
            // cut to 100 gives dx of about 173. Other slopes keep their angle instead. Max turns
            // an impossible height into dx = 0, which the next check refuses.
            float dx = i == chosen ? MathF.Sqrt(MathF.Max(0, slopeLen * slopeLen - dy * dy)) : dy / MathF.Tan(ang);
            if (dx < 20) return null;
            y += up ? -dy : dy;
            corners.Add(V(corners[^1].X + dx, y));
        }
        float span = corners[^1].X;
        if (span > 430) return null;
        float shift = 256 - span / 2 + rng.Range(-15, 15);
        corners = [.. corners.Select(c => c + V(shift, 0))];
        var ridge = Path([.. corners]);
        var filled = new List<Vector2>(ridge) { corners[^1] + V(0, 40), corners[0] + V(0, 40) };

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Hexagon, Frame.Squircle);
        bool sunLeft = rng.Chance(0.5);
        // For an arc the ring grows until the gap takes at most 60% of it.
        float sunR = ctx.Kind == StrokeKind.Arc ? MathF.Max(rng.Range(45, 60), len / (2 * MathF.PI * 0.6f)) : rng.Range(35, 55);
        if (sunR > 85) return null;
        var sunC = V(sunLeft ? rng.Range(130, 190) : rng.Range(322, 382), ground - 250 + rng.Range(-10, 25) + (ctx.Kind == StrokeKind.Arc ? 0 : 10));
        if (sunC.Y - sunR < 45) sunC = V(sunC.X, 45 + sunR);
        var sun = Circle(sunC, sunR);
        art.Fill(Circle(sunC, sunR * 0.55f), p.Second);
        if (ctx.Kind == StrokeKind.Arc) art.CarrierWithGap(sun, true, rng.Range(0, Length(sun)), len, p.Accent, w);
        else art.Line(sun, p.Accent, w, closed: true);
        // Painted after the sun, so the mountains cover its lower part where they overlap.
        art.Fill(filled, p.UnderInk(rng));
        art.Line(Line(corners[0] + V(0, w * 1.8f), corners[^1] + V(0, w * 1.8f)), p.Ink, w);
        if (chosen >= 0)
        {
            // The gap starts where the chosen slope starts, measured along the ridge, and is as
            // long as that slope.
            float start = Length(Path([.. corners.Take(chosen + 1)]));
            float slopeLen = Vector2.Distance(corners[chosen], corners[chosen + 1]);
            art.CarrierWithGap(ridge, false, chosen == 0 ? 0 : start, slopeLen, p.Ink, w);
        }
        else art.Line(ridge, p.Ink, w);
        return art;
    }
}
