using System.Numerics;
using SkiaSharp;

namespace Trazo.LevelGen;

/// <summary>A logo as drawn shapes plus the stroke the player must supply.</summary>
public sealed class LogoArt
{
    public List<Shape> Shapes { get; } = [];
    public List<Vector2> Missing { get; private set; } = [];

    public void Fill(List<Vector2> polygon, SKColor color, params List<Vector2>[] holes)
        => Shapes.Add(new Shape { Points = polygon, Closed = true, Fill = color, Holes = [.. holes] });

    public void Line(List<Vector2> pts, SKColor color, float width, bool closed = false, Show show = Show.Both)
        => Shapes.Add(new Shape { Points = pts, Closed = closed, Stroke = color, Width = width, Show = show });

    public void Outlined(List<Vector2> polygon, SKColor fill, SKColor stroke, float width)
        => Shapes.Add(new Shape { Points = polygon, Closed = true, Fill = fill, Stroke = stroke, Width = width });

    /// <summary>The missing stroke is a whole element of its own, drawn only in the complete logo.</summary>
    public void MissingLine(List<Vector2> pts, SKColor color, float width)
    {
        Missing = pts;
        Line(pts, color, width, show: Show.CompleteOnly);
    }

    /// <summary>
    /// The missing stroke is a piece of a longer stroked path: the complete logo draws the path whole,
    /// the incomplete one what is left around the gap.
    /// </summary>
    public void CarrierWithGap(List<Vector2> carrier, bool closed, float start, float len, SKColor color, float width)
    {
        var (piece, rest) = Geo.Cut(carrier, closed, start, len);
        Missing = piece;
        Line(carrier, color, width, closed, Show.CompleteOnly);
        foreach (var r in rest) Line(r, color, width, show: Show.IncompleteOnly);
    }
}
