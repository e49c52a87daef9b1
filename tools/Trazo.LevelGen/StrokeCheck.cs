namespace Trazo.LevelGen;

/// <summary>The game's answer check, and the strokes used to judge whether a level is fair.</summary>
public static class StrokeCheck
{
    public const double HitRadius = 0.2;
    /// <summary>A player's stroke at about 6 units a second and 60 frames a second.</summary>
    public const double PlayerStep = 0.1;

    /// <summary>Distinct targets with a stroke point strictly closer than the hit radius.</summary>
    public static int Hits(IEnumerable<WorldPoint> targets, IReadOnlyList<WorldPoint> stroke)
        => targets.Count(t => stroke.Any(s => s.DistanceTo(t) < HitRadius));

    /// <summary>Points along the polyline about <paramref name="step"/> apart, both ends included.</summary>
    public static List<WorldPoint> AtPace(IReadOnlyList<WorldPoint> polyline, double step = PlayerStep)
    {
        var res = new List<WorldPoint> { polyline[0] };
        double carry = 0;
        for (int i = 1; i < polyline.Count; i++)
        {
            var a = polyline[i - 1];
            var b = polyline[i];
            double seg = a.DistanceTo(b);
            double s = step - carry;
            while (s <= seg)
            {
                double t = s / seg;
                res.Add(new WorldPoint(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t));
                s += step;
            }
            carry = seg - (s - step);
        }
        if (res[^1] != polyline[^1]) res.Add(polyline[^1]);
        return res;
    }

    /// <summary>Strokes a player who has not found the answer might try; none should solve a level.</summary>
    public static IReadOnlyList<(string Name, List<WorldPoint> Stroke)> WrongStrokes(IReadOnlyList<WorldPoint> ideal)
    {
        var line = AtPace([new WorldPoint(-2.8, World.LogoY), new WorldPoint(2.8, World.LogoY)]);
        return
        [
            ("tap at centre", [new WorldPoint(World.LogoX, World.LogoY)]),
            ("line through centre", line),
            ("mirrored left-right", AtPace([.. ideal.Select(p => new WorldPoint(2 * World.LogoX - p.X, p.Y))])),
            ("mirrored top-bottom", AtPace([.. ideal.Select(p => new WorldPoint(p.X, 2 * World.LogoY - p.Y))])),
        ];
    }
}
