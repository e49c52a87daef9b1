/*
 * Builds outlines as point lists, measures them by arc length, and cuts or clips them. Builders
 * sample at roughly Step pixels, and closed shapes end on a repeat of their first point, give or
 * take rounding. Cumulative turns a list into running distances, At finds a point on it, and Sub,
 * Resample and Cut build on those two. Methods return new lists and leave their inputs unchanged,
 * so nothing depends on call order.
 */
using System.Numerics;

namespace Trazo.LevelGen;

/// <summary>
/// Polyline geometry in picture pixels (512 x 512, y down). Everything is a dense polyline so that
/// drawing, cutting a missing piece out and checking strokes all work on the same data.
/// </summary>
public static class Geo
{
    /// <summary>
    /// DistanceTo measures to points and not to segments, so a larger step makes it, and
    /// ClipInside, less exact.
    /// </summary>
    public const float Step = 2f;
    public static readonly Vector2 Centre = new(256, 256);

    public static Vector2 V(float x, float y) => new(x, y);

    public static Vector2 Polar(Vector2 c, float r, float deg) => Polar(c, r, r, deg);

    /// <summary>Angles run counter-clockwise on screen, as in maths with y up.</summary>
    public static Vector2 Polar(Vector2 c, float rx, float ry, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(c.X + rx * MathF.Cos(a), c.Y - ry * MathF.Sin(a));
    }

    public static List<Vector2> Line(Vector2 a, Vector2 b)
    {
        // Rounding up keeps the spacing at or below Step: 5 pixels become 3 segments of 1.67.
        // Coincident ends still give two points.
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / Step));
        var pts = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++) pts.Add(Vector2.Lerp(a, b, i / (float)n));
        return pts;
    }

    /// <summary>Straight segments through the given corners, densely sampled.</summary>
    public static List<Vector2> Path(params Vector2[] corners)
    {
        var pts = new List<Vector2> { corners[0] };
        // Skip(1) drops the corner already added as the previous segment's end.
        for (int i = 1; i < corners.Length; i++) pts.AddRange(Line(corners[i - 1], corners[i]).Skip(1));
        return pts;
    }

    public static List<Vector2> Closed(params Vector2[] corners) => Path([.. corners, corners[0]]);

    public static List<Vector2> Arc(Vector2 c, float r, float a0, float a1) => Arc(c, r, r, a0, a1);

    public static List<Vector2> Arc(Vector2 c, float rx, float ry, float a0, float a1)
    {
        // Using the larger radius overestimates an ellipse's length, which only makes the points
        // denser. A full circle of radius 100 is 628.3 long and gets 315 segments; tiny arcs get
        // at least 8.
        float approx = MathF.Abs(a1 - a0) * MathF.PI / 180f * MathF.Max(rx, ry);
        int n = Math.Max(8, (int)MathF.Ceiling(approx / Step));
        var pts = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++) pts.Add(Polar(c, rx, ry, a0 + (a1 - a0) * i / n));
        return pts;
    }

    /// <summary>
    /// Runs from 90 to 450 degrees, so arc length 0 is the top and grows counter-clockwise.
    /// </summary>
    public static List<Vector2> Circle(Vector2 c, float r) => Arc(c, r, r, 90, 450);

    public static List<Vector2> Ellipse(Vector2 c, float rx, float ry, float rotDeg)
        => Rotate(Arc(c, rx, ry, 90, 450), c, rotDeg);

    public static List<Vector2> Bezier(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        // The control polygon is never shorter than the curve, so this estimate errs towards more
        // points.
        float approx = Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2) + Vector2.Distance(p2, p3);
        int n = Math.Max(8, (int)MathF.Ceiling(approx / Step));
        var pts = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            pts.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
        return pts;
    }

    /// <summary>Samples a parametric curve finely, then evens out the spacing.</summary>
    public static List<Vector2> Curve(Func<float, Vector2> f, float t0, float t1, int samples = 2000)
    {
        var pts = new List<Vector2>(samples + 1);
        for (int i = 0; i <= samples; i++) pts.Add(f(t0 + (t1 - t0) * i / samples));
        return Resample(pts, Step);
    }

    public static List<Vector2> RegularPolygon(Vector2 c, float r, int sides, float rotDeg)
    {
        var corners = new Vector2[sides];
        for (int i = 0; i < sides; i++) corners[i] = Polar(c, r, rotDeg + 360f * i / sides);
        return Closed(corners);
    }

    public static List<Vector2> Star(Vector2 c, float rOut, float rIn, int points, float rotDeg)
    {
        var corners = new Vector2[points * 2];
        // Outer and inner corners alternate 180 / points degrees apart, 36 for a five-pointed
        // star; rotDeg aims the first outer one.
        for (int i = 0; i < points * 2; i++)
            corners[i] = Polar(c, i % 2 == 0 ? rOut : rIn, rotDeg + 180f * i / points);
        return Closed(corners);
    }

    public static List<Vector2> RoundedRect(Vector2 c, float w, float h, float r)
    {
        float l = c.X - w / 2, t = c.Y - h / 2, rt = c.X + w / 2, b = c.Y + h / 2;
        var pts = new List<Vector2>();
        // Joins four corner arcs clockwise on screen, opposite to Circle. The straight sides are
        // just the gaps between arcs, which Resample fills with points. The radius must not exceed
        // half the shorter side.
        pts.AddRange(Arc(V(rt - r, t + r), r, 90, 0));
        pts.AddRange(Arc(V(rt - r, b - r), r, 0, -90));
        pts.AddRange(Arc(V(l + r, b - r), r, -90, -180));
        pts.AddRange(Arc(V(l + r, t + r), r, 180, 90));
        pts.Add(pts[0]);
        return Resample(pts, Step);
    }

    public static Vector2 Rotate(Vector2 p, Vector2 c, float deg)
    {
        // The minus sign makes positive angles turn counter-clockwise with y down, matching Polar.
        float a = -deg * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var d = p - c;
        return new Vector2(c.X + d.X * cos - d.Y * sin, c.Y + d.X * sin + d.Y * cos);
    }

    public static List<Vector2> Rotate(IEnumerable<Vector2> pts, Vector2 c, float deg) => [.. pts.Select(p => Rotate(p, c, deg))];

    public static List<Vector2> Map(IEnumerable<Vector2> pts, Func<Vector2, Vector2> f) => [.. pts.Select(f)];

    public static float Length(IReadOnlyList<Vector2> pts)
    {
        float len = 0;
        for (int i = 1; i < pts.Count; i++) len += Vector2.Distance(pts[i - 1], pts[i]);
        return len;
    }

    private static float[] Cumulative(IReadOnlyList<Vector2> pts)
    {
        // Entry i is the distance along the path from the first point to point i, so the last
        // entry is the total length.
        var cum = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) cum[i] = cum[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        return cum;
    }

    public static Vector2 At(IReadOnlyList<Vector2> pts, float s)
    {
        var cum = Cumulative(pts);
        return At(pts, cum, s);
    }

    private static Vector2 At(IReadOnlyList<Vector2> pts, float[] cum, float s)
    {
        if (s <= 0) return pts[0];
        if (s >= cum[^1]) return pts[^1];
        // A miss returns the complement of the first larger entry's index. With distances 0, 2, 4
        // and s = 3 that is index 2, giving the midpoint of points 1 and 2. The checks above keep
        // the index at 1 or more, so i - 1 is valid.
        int i = Array.BinarySearch(cum, s);
        if (i >= 0) return pts[i];
        i = ~i;
        float seg = cum[i] - cum[i - 1];
        return seg <= 0 ? pts[i] : Vector2.Lerp(pts[i - 1], pts[i], (s - cum[i - 1]) / seg);
    }

    /// <summary>The piece of the polyline between arc lengths s0 and s1.</summary>
    public static List<Vector2> Sub(IReadOnlyList<Vector2> pts, float s0, float s1)
    {
        var cum = Cumulative(pts);
        // The ends are interpolated and the loop's comparisons are strict, so a vertex exactly at
        // s0 or s1 isn't added twice.
        var res = new List<Vector2> { At(pts, cum, s0) };
        for (int i = 0; i < pts.Count; i++)
            if (cum[i] > s0 && cum[i] < s1) res.Add(pts[i]);
        res.Add(At(pts, cum, s1));
        return res;
    }

    /// <summary>Points evenly spaced by about <paramref name="step"/>, both ends kept.</summary>
    public static List<Vector2> Resample(IReadOnlyList<Vector2> pts, float step)
    {
        var cum = Cumulative(pts);
        float total = cum[^1];
        // Rounds to whole segments so both ends stay: length 7 at step 2 gives 4 segments of 1.75.
        // Original corners may be cut slightly, as they need not fall on a sample.
        int n = Math.Max(1, (int)MathF.Round(total / step));
        var res = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++) res.Add(At(pts, cum, total * i / n));
        return res;
    }

    /// <summary>
    /// Cuts a piece of length <paramref name="len"/> starting at arc length <paramref name="start"/>
    /// out of a carrier path; returns the piece and what is left of the carrier.
    /// </summary>
    public static (List<Vector2> Piece, List<List<Vector2>> Remainder) Cut(IReadOnlyList<Vector2> carrier, bool closed, float start, float len)
    {
        float total = Length(carrier);
        var rest = new List<List<Vector2>>();
        List<Vector2> piece;
        if (closed)
        {
            // Wraps any start, negative ones included, into the path: -10 on a length of 100
            // becomes 90.
            start = ((start % total) + total) % total;
            float end = start + len;
            if (end <= total)
            {
                piece = Sub(carrier, start, end);
                // The remainder runs through the seam where the outline starts and ends, so its
                // two parts are joined into one stroke, without the doubled seam point.
                var tail = Sub(carrier, end, total);
                tail.AddRange(Sub(carrier, 0, start).Skip(1));
                rest.Add(tail);
            }
            else
            {
                // Here the piece itself crosses the seam: length 100, start 90 and len 30 give 90
                // to 100 plus 0 to 20, leaving 20 to 90. This needs len below the total.
                piece = Sub(carrier, start, total);
                piece.AddRange(Sub(carrier, 0, end - total).Skip(1));
                rest.Add(Sub(carrier, end - total, start));
            }
        }
        else
        {
            // Pulls the start back so the piece fits; if len exceeds the path, the whole path
            // becomes the piece.
            start = Math.Clamp(start, 0, Math.Max(0, total - len));
            // A stub of a few pixels beside the gap reads as a speck, not as part of the logo.
            const float stub = 80;
            // Moves the gap to the nearby end, so the piece may not begin where asked. With total
            // 400 and len 100, a start of 50 becomes 0 and one of 250 becomes 300.
            if (start < stub) start = 0;
            else if (total - start - len < stub) start = Math.Max(0, total - len);
            piece = Sub(carrier, start, start + len);
            // Leftovers of a pixel or less are dropped, so the remainder can be empty.
            if (start > 1) rest.Add(Sub(carrier, 0, start));
            if (total - start - len > 1) rest.Add(Sub(carrier, start + len, total));
        }
        return (piece, rest);
    }

    public static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Counts edges crossed by a ray to the right; an odd count means inside. The first
            // test skips horizontal edges, including the zero-length closing one, which also
            // prevents division by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float DistanceTo(IReadOnlyList<Vector2> pts, Vector2 p)
    {
        float best = float.MaxValue;
        // Compares squared distances and takes a single root at the end.
        foreach (var q in pts) best = MathF.Min(best, Vector2.DistanceSquared(p, q));
        return MathF.Sqrt(best);
    }

    /// <summary>The longest run of the line a-b that stays inside the polygon, at least <paramref name="inset"/> from its edge.</summary>
    public static List<Vector2>? ClipInside(Vector2 a, Vector2 b, IReadOnlyList<Vector2> polygon, float inset)
    {
        var line = Line(a, b);
        int bestStart = -1, bestLen = 0, runStart = -1;
        // Goes one index past the end so that a run reaching the last point is also closed and
        // counted.
        for (int i = 0; i <= line.Count; i++)
        {
            bool ok = i < line.Count && Inside(polygon, line[i]) && DistanceTo(polygon, line[i]) >= inset;
            if (ok && runStart < 0) runStart = i;
            if (!ok && runStart >= 0)
            {
                if (i - runStart > bestLen) { bestLen = i - runStart; bestStart = runStart; }
                runStart = -1;
            }
        }
        // A single point makes no line, so shorter runs give null; of equally long runs, the first
        // wins.
        return bestLen < 2 ? null : line.GetRange(bestStart, bestLen);
    }
}
