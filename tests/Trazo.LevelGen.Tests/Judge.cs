namespace Trazo.LevelGen.Tests;

/// <summary>The game's answer rule, written again here so the data is checked against the rule, not the generator's copy of it.</summary>
public static class Judge
{
    public static int Hits(IEnumerable<Point> targets, IReadOnlyList<Point> stroke)
        => targets.Count(t => stroke.Any(s => s.DistanceTo(t) < 0.2));

    /// <summary>A stroke traced along the polyline with one point every <paramref name="step"/> units, like a frame-by-frame pointer.</summary>
    public static List<Point> Trace(IReadOnlyList<Point> polyline, double step)
    {
        var res = new List<Point> { polyline[0] };
        var at = polyline[0];
        for (int i = 1; i < polyline.Count; i++)
        {
            var next = polyline[i];
            while (at.DistanceTo(next) >= step)
            {
                double t = step / at.DistanceTo(next);
                at = new Point(at.X + (next.X - at.X) * t, at.Y + (next.Y - at.Y) * t);
                res.Add(at);
            }
        }
        return res;
    }
}
