using System.Numerics;

namespace Trazo.Tests.Puzzle;

/// <summary>Strokes as a player draws them: evenly spaced points, one per frame.</summary>
public static class PlayerPace
{
    /// <summary>World units per frame: about 4.8 units (460 pixels of the 540 x 960 window) a second at 60 frames.</summary>
    public const float PlayerStep = 0.08f;

    /// <summary>The polyline walked at <paramref name="step"/> units per point, both ends included.</summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> line, float step)
    {
        var points = new List<Vector3>();
        if (line.Count == 0) return points;
        points.Add(line[0]);
        var rest = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            var length = Vector3.Distance(a, b);
            var t = step - rest;
            while (t <= length)
            {
                points.Add(Vector3.Lerp(a, b, t / length));
                t += step;
            }
            rest = length - (t - step);
        }
        if (points[^1] != line[^1]) points.Add(line[^1]);
        return points;
    }

    public static List<Vector3> Resample(IEnumerable<Vector2> line, float step) => Resample([.. line.Select(p => new Vector3(p, 0))], step);
}
