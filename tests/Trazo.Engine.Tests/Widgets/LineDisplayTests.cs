using System.Numerics;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Tests.Widgets;

public class LineDisplayTests
{
    private static List<Vector3> Points(int n, float y = 0) => [.. Enumerable.Range(0, n).Select(i => new Vector3(i, y, 0))];

    [Fact]
    public void A_line_grown_shrunk_and_grown_again_shows_exactly_its_points_with_new_ones_at_the_origin()
    {
        var line = new LineDisplay();
        // Grown a point at a time, as a stroke is drawn.
        var drawn = new List<Vector3>();
        for (var i = 0; i < 300; i++)
        {
            drawn.Add(new Vector3(i, 1, 0));
            line.PositionCount = drawn.Count;
            line.SetPositions(drawn);
        }
        Assert.Equal(drawn, line.Positions.ToArray());

        line.PositionCount = 2;
        Assert.Equal(drawn.Take(2), line.Positions.ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => line.GetPosition(2));
        Assert.Throws<IndexOutOfRangeException>(() => line.SetPosition(5, Vector3.One));

        // Points uncovered again were dropped: they come back at the origin, not as they were.
        line.PositionCount = 4;
        Assert.Equal([drawn[0], drawn[1], Vector3.Zero, Vector3.Zero], line.Positions.ToArray());

        // A list that is not a List<T> is copied as well, as far as the count goes.
        line.SetPositions(Points(10, 7).ToArray());
        Assert.Equal(Points(4, 7), line.Positions.ToArray());
        line.PositionCount = 0;
        Assert.Equal(0, line.Positions.Length);
    }

    [Fact]
    public void A_cloned_line_keeps_its_own_points()
    {
        using var host = new HeadlessHost();
        var template = host.Game.CreateObject("template");
        var line = template.AddComponent<LineDisplay>();
        line.PositionCount = 3;
        line.SetPositions(Points(3));

        var copy = host.Game.Instantiate(template, Vector3.Zero).GetComponent<LineDisplay>()!;
        copy.SetPosition(0, new Vector3(9, 9, 0));

        Assert.Equal(Points(3), line.Positions.ToArray());
        Assert.Equal(new Vector3(9, 9, 0), copy.GetPosition(0));
        Assert.Equal(3, copy.PositionCount);
    }
}
