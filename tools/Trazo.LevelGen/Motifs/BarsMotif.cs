/*
 * Draws bars of rising height on a pair of axes, then a trend line with an arrowhead, and makes
 * that line the missing stroke. For a Line the trend is laid out backwards from its tip at exactly
 * the length drawn from the context. For a Curve it is two joined Beziers, whose length is known
 * only afterwards and must then pass Fits. Picture y grows downwards, so subtracting from y moves
 * up.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>A rising bar chart with a trend arrow; the trend line is missing.</summary>
public sealed class BarsMotif : IMotif
{
    public string Name => "bars";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line, StrokeKind.Curve];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        float w = ctx.Width() * 0.9f, len = ctx.Length();
        float x0 = rng.Range(95, 125), y0 = rng.Range(390, 415), x1 = rng.Range(400, 425), yTop = rng.Range(90, 120);
        int bars = rng.Int(3, 6);
        float slot = (x1 - x0 - 30) / bars, barW = slot * rng.Range(0.5f, 0.7f);

        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle);
        var barColor = p.OnSoft(rng);
        var heights = new List<float>();
        for (int i = 0; i < bars; i++)
        {
            // The random part stays between 0.1 and 0.9 of a step, so each bar is taller than the
            // one before. With 4 bars, bar 1 gets 0.49 to 0.63 of the full height and bar 2 starts
            // at 0.67.
            float h = (y0 - yTop - 90) * (0.3f + 0.7f * (i + rng.Range(0.1f, 0.9f)) / bars);
            heights.Add(h);
            float cx = x0 + 30 + slot * (i + 0.5f);
            // The axis is w thick and centred on y0, so lifting the bar by w / 2 rests it on the
            // axis's upper edge.
            art.Fill(RoundedRect(V(cx, y0 - w / 2 - h / 2), barW, h, MathF.Min(10, barW / 3)), barColor);
        }
        art.Line(Path(V(x0, yTop), V(x0, y0), V(x1, y0)), p.Ink, w);

        List<Vector2> trend;
        if (ctx.Kind == StrokeKind.Line)
        {
            // The arrow ends just above the tallest bar so that the gap sits among the bars.
            float ang = rng.Range(25, 45) * MathF.PI / 180;
            float lastX = x0 + 30 + slot * (bars - 0.5f);
            var to = V(lastX + rng.Range(-10, 20), y0 - w / 2 - heights[^1] - rng.Range(40, 70));
            var from = to - V(len * MathF.Cos(ang), -len * MathF.Sin(ang));
            // Rejects a line that would start too close to the vertical axis or end too near the
            // top.
            if (from.X < x0 + 25 || to.Y < 60) return null;
            trend = Line(from, to);
        }
        else
        {
            var from = V(x0 + rng.Range(25, 45), y0 - rng.Range(50, 90));
            var to = V(x1 - rng.Range(0, 20), yTop - rng.Range(-10, 30));
            var mid = Vector2.Lerp(from, to, rng.Range(0.4f, 0.6f)) + V(rng.Range(10, 40), rng.Range(50, 100));
            // The control points mid - tan and mid + tan lie on one line through mid, which makes
            // the two halves join without a kink.
            var tan = Vector2.Normalize(to - from) * rng.Range(50, 90);
            trend = Bezier(from, from + V(rng.Range(20, 60), -rng.Range(90, 150)), mid - tan, mid);
            // The second half begins at mid again, so its first point is dropped.
            trend.AddRange(Bezier(mid, mid + tan, to - V(rng.Range(40, 80), -rng.Range(0, 40)), to).Skip(1));
            if (!ctx.Fits(Length(trend))) return null;
        }
        // The heading is taken over the last six points, so the trend must have at least that
        // many.
        var dir = Vector2.Normalize(trend[^1] - trend[^6]);
        var side = new Vector2(-dir.Y, dir.X);
        var head = trend[^1];
        float hl = w * 2.4f;
        art.Fill(Closed(head + dir * hl * 0.9f, head - dir * hl * 0.5f + side * hl * 0.85f, head - dir * hl * 0.5f - side * hl * 0.85f), p.Ink);
        art.MissingLine(trend, p.Ink, w);
        return art;
    }
}
