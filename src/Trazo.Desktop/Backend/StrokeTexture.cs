using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Trazo.Desktop.Backend;

/// <summary>
/// One long line's stroke texture: its coverage painted here in window pixels, the points already
/// in it, the rows still to upload, and the tiles the stroke may touch.
/// </summary>
internal sealed class StrokeTexture : IDisposable
{
    private Vector3[] _points = new Vector3[256];
    private StrokeKey? _key;

    public StrokeKey CurrentKey => _key ?? throw new InvalidOperationException("the stroke texture was never built");
    private bool _hasTexture;
    // The window in square tiles, marked where the stroke may have pixels: only those are
    // drawn from the texture, which spares a software renderer the empty rest of its box.
    private const int TileSize = 32;
    private bool[] _tiles = [];
    private int _columns;
    private int _rows;
    private readonly List<Rectangle> _runs = [];
    private bool _runsStale;

    // The texture's pixels, packed as the texture holds them: white multiplied by the pixel's
    // coverage, which is its alpha.
    private uint[] _pixels = [];
    private int _dirtyTop = int.MaxValue;
    private int _dirtyBottom = int.MinValue;

    // Rows of tiles whose pixels have gone up whole since the last reset. Only marked tiles are
    // drawn, and a row goes up whole when its first tile is marked, so the texture is never
    // uploaded whole: a stroke's start, where it gets its texture, sends only the rows it reaches.
    private bool[] _rowsSent = [];

    public Texture2D Texture;

    /// <summary>Where the painted stroke ends, in window pixels.</summary>
    public Vector2 Last;

    public long SeenFrame;

    public int Count { get; private set; }

    public bool Fits(StrokeKey key, ReadOnlySpan<Vector3> points)
    {
        if (_key != key || points.Length < Count) return false;
        // Bytes compare in one vectorised pass: the cost of a memory copy, not of drawing.
        return MemoryMarshal.AsBytes(points[..Count]).SequenceEqual(MemoryMarshal.AsBytes(_points.AsSpan(0, Count)));
    }

    public unsafe void Reset(StrokeKey key)
    {
        if (!_hasTexture || _key is not { } old || old.Width != key.Width || old.Height != key.Height)
        {
            Dispose();
            _pixels = new uint[key.Width * key.Height];
            var id = Rlgl.LoadTexture(null, key.Width, key.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            Texture = new Texture2D { Id = id, Width = key.Width, Height = key.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _hasTexture = true;
        }
        else Array.Clear(_pixels);
        _key = key;
        Count = 0;
        _columns = (key.Width + TileSize - 1) / TileSize;
        _rows = (key.Height + TileSize - 1) / TileSize;
        if (_tiles.Length != _columns * _rows) _tiles = new bool[_columns * _rows];
        else Array.Clear(_tiles);
        if (_rowsSent.Length != _rows) _rowsSent = new bool[_rows];
        else Array.Clear(_rowsSent);
        _runs.Clear();
        _runsStale = false;
        _dirtyTop = int.MaxValue;
        _dirtyBottom = int.MinValue;
    }

    public void Append(ReadOnlySpan<Vector3> points)
    {
        if (Count + points.Length > _points.Length) Array.Resize(ref _points, Math.Max(_points.Length * 2, Count + points.Length));
        points.CopyTo(_points.AsSpan(Count));
        Count += points.Length;
    }

    /// <summary>
    /// Paints the segment from <paramref name="a"/> to <paramref name="b"/> with round ends (a
    /// disc where they meet): each pixel takes the part of it the segment covers, measured from
    /// its centre, if that is more than it had. Consecutive segments so give round joins.
    /// </summary>
    public void Paint(Vector2 a, Vector2 b, float radius)
    {
        Cover(a, b, radius);
        var (width, height) = (CurrentKey.Width, CurrentKey.Height);
        var outer = radius + 0.5f;
        var inner = MathF.Max(0, radius - 0.5f);
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - outer));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + outer));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - outer));
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + outer));
        if (x0 > x1 || y0 > y1) return;
        var ab = b - a;
        var length2 = Vector2.Dot(ab, ab);
        var outer2 = outer * outer;
        var inner2 = inner * inner;
        for (var y = y0; y <= y1; y++)
        {
            var row = y * width;
            var py = y + 0.5f - a.Y;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f - a.X;
                var t = length2 > 0 ? Math.Clamp((px * ab.X + py * ab.Y) / length2, 0f, 1f) : 0f;
                var dx = px - t * ab.X;
                var dy = py - t * ab.Y;
                var d2 = dx * dx + dy * dy;
                if (d2 >= outer2) continue;
                var k = d2 <= inner2 ? 255 : (int)((outer - MathF.Sqrt(d2)) * 255 + 0.5f);
                ref var pixel = ref _pixels[row + x];
                if (pixel >> 24 < (uint)k) pixel = (uint)k * 0x01010101u;
            }
        }
        _dirtyTop = Math.Min(_dirtyTop, y0);
        _dirtyBottom = Math.Max(_dirtyBottom, y1 + 1);
    }

    /// <summary>Sends the rows painted since the last upload to the texture: a copy, nothing to draw.</summary>
    public unsafe void Upload()
    {
        if (_dirtyBottom <= _dirtyTop) return;
        var width = CurrentKey.Width;
        fixed (uint* pixels = _pixels)
            Rlgl.UpdateTexture(Texture.Id, 0, _dirtyTop, width, _dirtyBottom - _dirtyTop, PixelFormat.UncompressedR8G8B8A8, pixels + _dirtyTop * width);
        _dirtyTop = int.MaxValue;
        _dirtyBottom = int.MinValue;
    }

    /// <summary>Marks the tiles a segment from <paramref name="a"/> to <paramref name="b"/> may touch.</summary>
    private void Cover(Vector2 a, Vector2 b, float radius)
    {
        if (_columns == 0 || _rows == 0) return;
        var pad = radius + 2;
        var x0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.X, b.X) - pad) / TileSize), 0, _columns - 1);
        var x1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.X, b.X) + pad) / TileSize), 0, _columns - 1);
        var y0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.Y, b.Y) - pad) / TileSize), 0, _rows - 1);
        var y1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.Y, b.Y) + pad) / TileSize), 0, _rows - 1);
        // Wholly outside the window: nothing of it is drawn.
        if (MathF.Max(a.X, b.X) + pad < 0 || MathF.Max(a.Y, b.Y) + pad < 0 ||
            MathF.Min(a.X, b.X) - pad > _columns * TileSize || MathF.Min(a.Y, b.Y) - pad > _rows * TileSize) return;
        for (var y = y0; y <= y1; y++)
        {
            if (!_rowsSent[y])
            {
                _rowsSent[y] = true;
                _dirtyTop = Math.Min(_dirtyTop, y * TileSize);
                _dirtyBottom = Math.Max(_dirtyBottom, Math.Min(CurrentKey.Height, (y + 1) * TileSize));
            }
            for (var x = x0; x <= x1; x++)
            {
                ref var tile = ref _tiles[y * _columns + x];
                if (tile) continue;
                tile = true;
                _runsStale = true;
            }
        }
    }

    /// <summary>The marked tiles as runs along each row, in whole pixels inside the window.</summary>
    public List<Rectangle> Runs(int width, int height)
    {
        if (!_runsStale) return _runs;
        _runsStale = false;
        _runs.Clear();
        for (var y = 0; y < _rows; y++)
        {
            var top = y * TileSize;
            var bottom = Math.Min(top + TileSize, height);
            for (var x = 0; x < _columns; x++)
            {
                if (!_tiles[y * _columns + x]) continue;
                var start = x;
                while (x + 1 < _columns && _tiles[y * _columns + x + 1]) x++;
                var left = start * TileSize;
                var right = Math.Min((x + 1) * TileSize, width);
                _runs.Add(new Rectangle(left, top, right - left, bottom - top));
            }
        }
        return _runs;
    }

    public void Dispose()
    {
        if (_hasTexture) UnloadTexture(Texture);
        _hasTexture = false;
    }
}
