using System.Numerics;
using SkiaSharp;

namespace Trazo.LevelGen;

public enum Show { Both, CompleteOnly, IncompleteOnly }

/// <summary>One drawn element of a logo: a polyline stroked, a polygon filled, or both.</summary>
public sealed class Shape
{
    public required List<Vector2> Points { get; init; }
    /// <summary>Further contours filled even-odd with the first (holes, crescents).</summary>
    public List<List<Vector2>> Holes { get; init; } = [];
    public bool Closed { get; init; }
    public SKColor? Fill { get; init; }
    public SKColor? Stroke { get; init; }
    public float Width { get; init; }
    public Show Show { get; init; } = Show.Both;
}
