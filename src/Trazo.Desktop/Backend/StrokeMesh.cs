using System.Numerics;
using Raylib_cs;
using Trazo.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Draws a short line straight into the frame's batch: a quad per segment and, at each bend, only
/// the wedge its outer side leaves open, so a long stroke costs a few triangles a point.
/// </summary>
internal static class StrokeMesh
{
    private const float JoinStep = MathF.PI / 18;

    /// <summary>The whole line with round ends, in <paramref name="color"/>.</summary>
    public static void Draw(Camera camera, ReadOnlySpan<Vector3> points, float radius, RColor color)
    {
        var start = camera.WorldToScreen(points[0]);
        Raylib.DrawCircleV(start, radius, color);
        var end = Segments(camera, points, start, radius, color);
        Raylib.DrawCircleV(end, radius, color);
    }

    /// <summary>The segments from the first point (on screen at <paramref name="start"/>) to the last; returns where the last is on screen.</summary>
    private static Vector2 Segments(Camera camera, ReadOnlySpan<Vector3> points, Vector2 start, float radius, RColor color)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var a = start;
        Vector2? direction = null;
        for (var i = 1; i < points.Length; i++)
        {
            var b = camera.WorldToScreen(points[i]);
            var delta = b - a;
            var length = delta.Length();
            // A repeated point adds nothing and has no direction to bend from.
            if (!(length > 0)) continue;
            var d = delta / length;
            if (direction is { } from) Join(a, from, d, radius);
            var n = new Vector2(-d.Y, d.X) * radius;
            Rlgl.CheckRenderBatchLimit(6);
            Triangle(a + n, a - n, b - n);
            Triangle(a + n, b - n, b + n);
            a = b;
            direction = d;
        }
        Rlgl.End();
        return a;
    }

    /// <summary>The arc the two segments' quads leave open on the outside of the bend at <paramref name="p"/>, as a fan.</summary>
    private static void Join(Vector2 p, Vector2 from, Vector2 to, float radius)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        var turn = MathF.Atan2(cross, Vector2.Dot(from, to));
        // Below this the open sliver is far thinner than a hundredth of a pixel.
        if (MathF.Abs(turn) * radius < 0.01f) return;
        var side = cross >= 0 ? -1f : 1f;
        var edge = new Vector2(-from.Y, from.X) * (side * radius);
        // As fine as raylib's own circles, so joins look like the discs they replace.
        var steps = (int)MathF.Ceiling(MathF.Abs(turn) / JoinStep);
        var (sin, cos) = MathF.SinCos(turn / steps);
        Rlgl.CheckRenderBatchLimit(3 * steps);
        for (var s = 0; s < steps; s++)
        {
            var next = new Vector2(edge.X * cos - edge.Y * sin, edge.X * sin + edge.Y * cos);
            Triangle(p, p + edge, p + next);
            edge = next;
        }
    }

    /// <summary>One triangle in the batch, its corners put in the order raylib draws face up.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }
}
