using System.Numerics;

namespace Trazo.Engine.Widgets;

/// <summary>A polyline through world positions.</summary>
public sealed class LineDisplay : Widget
{
    // Room for more points than are shown: a stroke that grows a point a frame reuses its array
    // instead of copying into a new one every frame.
    private Vector3[] _positions = [];
    private int _count;
    private float _width = 0.12f;
    private Color _color = Color.Hex("#222222");

    public LineDisplay() => Space = WidgetSpace.World;

    /// <summary>The number of points; new ones start at the origin, as with a resized array.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            var count = Math.Max(0, value);
            if (count > _positions.Length) Array.Resize(ref _positions, Math.Max(count, _positions.Length * 2));
            else if (count < _count) Array.Clear(_positions, count, _count - count);
            if (_count == count) return;
            _count = count;
            MarkPictureChanged();
        }
    }

    /// <summary>World units.</summary>
    public float Width
    {
        get => _width;
        set => Set(ref _width, value);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public Vector3 GetPosition(int index) => _positions.AsSpan(0, _count)[index];

    public void SetPosition(int index, Vector3 position)
    {
        ref var at = ref _positions.AsSpan(0, _count)[index];
        if (at == position) return;
        at = position;
        MarkPictureChanged();
    }

    /// <summary>Copies as many positions as the point count holds.</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        var n = Math.Min(positions.Count, _count);
        MarkPictureChanged();
        if (positions is List<Vector3> list)
        {
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[..n].CopyTo(_positions);
            return;
        }
        for (var i = 0; i < n; i++) _positions[i] = positions[i];
    }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    protected internal override void OnCloned() => _positions = (Vector3[])_positions.Clone();
}
