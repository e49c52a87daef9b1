using System.Numerics;

namespace Trazo.Engine.Widgets;

/// <summary>A polyline through world positions.</summary>
public sealed class LineDisplay : Widget
{
    private Vector3[] _positions = [];

    public LineDisplay() => Space = WidgetSpace.World;

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    /// <summary>World units.</summary>
    public float Width { get; set; } = 0.12f;

    public Color Color { get; set; } = Color.Hex("#222222");

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Copies as many positions as the point count holds.</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        var n = Math.Min(positions.Count, _positions.Length);
        for (var i = 0; i < n; i++) _positions[i] = positions[i];
    }

    public ReadOnlySpan<Vector3> Positions => _positions;

    protected internal override void OnCloned() => _positions = (Vector3[])_positions.Clone();
}
