using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trazo.Engine;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Draws line displays as round-joined strokes. A long line is kept in a texture of the window's
/// size, painted here rather than by the GPU: each frame paints only the segments that are new
/// since the last one and uploads the rows they touched, and the texture is drawn over the part of
/// the window the stroke covers, so a stroke being drawn costs the frame about the same at 5,000
/// points as at 50. A software renderer drawing into a texture would have to finish it before the
/// window's frame could read it, every frame; an upload is a copy. The painting smooths the edges
/// as the multisampled window smooths a short stroke's. The texture holds coverage only and the
/// colour is applied when it is drawn, so a change of colour or alpha (a miss turning red and
/// fading) keeps it. A line that takes over another's points (the lifted stroke shown by the line
/// that fades it) takes over its texture too. Anything else that is not an append (fewer points, a
/// moved point, another width, window size or camera) repaints the texture once.
/// </summary>
public sealed class StrokeRenderer : IDisposable
{
    /// <summary>Lines shorter than this are drawn directly: a texture would cost more than it saves.</summary>
    public const int CachedFrom = 64;

    private const float JoinStep = MathF.PI / 18;

    /// <summary>
    /// Drops the texels the stroke never touched, which spares a software renderer their blending,
    /// and gives the rest the tint: the stroke's colour, premultiplied by its alpha. The texture holds
    /// white multiplied by its coverage, so it is drawn with premultiplied blending.
    /// </summary>
    private const string DiscardClear = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a == 0.0) discard;
            finalColor = texel*fragColor;
        }
        """;

    private readonly Game _game;
    private readonly Dictionary<LineDisplay, Cache> _caches = [];
    private Shader _discard;
    private bool _shaderTried;
    private readonly List<LineDisplay> _gone = [];
    private long _frame;

    public StrokeRenderer(Game game) => _game = game;

    /// <summary>Textures rebuilt from the first point so far (for tests and benchmarks).</summary>
    public int Rebuilds { get; private set; }

    public int CachedLines => _caches.Count;

    /// <summary>
    /// Brings a long line's texture up to date. Called for every line before anything else of the
    /// frame is drawn; <see cref="Draw"/> brings up one not prepared this frame, so it is still right.
    /// </summary>
    public void Prepare(LineDisplay line)
    {
        if (line.Positions.Length >= CachedFrom) Update(line);
    }

    private Cache Update(LineDisplay line)
    {
        var points = line.Positions;
        var camera = _game.Camera;
        var width = MathF.Max(1f, line.Width * camera.PixelsPerUnit);
        var radius = width / 2;
        var key = new Key(GetScreenWidth(), GetScreenHeight(), camera.ViewHeight, camera.Center, width);
        _caches.TryGetValue(line, out var cache);
        if (cache is null || !cache.Fits(key, points))
        {
            cache = TakeOver(line, key, points, cache) ?? cache;
            if (cache is null)
            {
                cache = new Cache();
                _caches.Add(line, cache);
            }
            if (!cache.Fits(key, points))
            {
                cache.Reset(key);
                Rebuilds++;
            }
        }
        cache.SeenFrame = _frame;
        if (cache.Count < points.Length)
        {
            var from = cache.Count;
            var last = from == 0 ? camera.WorldToScreen(points[0]) : cache.Last;
            if (from == 0)
            {
                cache.Paint(last, last, radius);
                from = 1;
            }
            for (var i = from; i < points.Length; i++)
            {
                var next = camera.WorldToScreen(points[i]);
                // A repeated point adds nothing.
                if (next == last) continue;
                cache.Paint(last, next, radius);
                last = next;
            }
            cache.Last = last;
            cache.Append(points[cache.Count..]);
            cache.Upload();
        }
        return cache;
    }

    /// <summary>
    /// The texture of another line that no longer shows these points but holds them: the lifted
    /// stroke, cleared from the line it was drawn in and handed to the one that keeps it. Painting
    /// it again would cost the lift a whole stroke. The two lines swap textures.
    /// </summary>
    private Cache? TakeOver(LineDisplay line, Key key, ReadOnlySpan<Vector3> points, Cache? own)
    {
        foreach (var (other, cache) in _caches)
        {
            if (other == line || cache.SeenFrame == _frame || cache.Count == 0 || !cache.Fits(key, points)) continue;
            if (cache.Fits(key, other.Positions)) continue;
            if (own is null) _caches.Remove(other);
            else _caches[other] = own;
            _caches[line] = cache;
            return cache;
        }
        return null;
    }

    public void Draw(LineDisplay line, float alpha)
    {
        var points = line.Positions;
        if (points.Length == 0) return;
        var camera = _game.Camera;
        var width = MathF.Max(1f, line.Width * camera.PixelsPerUnit);
        var radius = width / 2;
        if (points.Length < CachedFrom)
        {
            var color = line.Color.ToRaylib(alpha);
            var a = camera.WorldToScreen(points[0]);
            DrawCircleV(a, radius, color);
            var path = new Path(a);
            Segments(points, 1, ref path, radius, color);
            DrawCircleV(path.Last, radius, color);
            return;
        }

        // Prepared earlier this frame (nothing moves between preparing and drawing): not compared again.
        var cache = _caches.TryGetValue(line, out var prepared) && prepared.SeenFrame == _frame ? prepared : Update(line);
        var key = cache.CurrentKey;
        // The texture is coverage alone (white, premultiplied): the tint gives it the stroke's
        // colour, premultiplied by its alpha (with the default shader as well).
        var strength = Math.Clamp(line.Color.A * alpha, 0f, 1f);
        var tint = new RColor(Channel(line.Color.R * strength), Channel(line.Color.G * strength), Channel(line.Color.B * strength), Channel(strength));
        var runs = cache.Runs(key.Width, key.Height);
        if (runs.Count > 0)
        {
            var shader = DiscardShader();
            // Each switch flushes what was batched before it, drawn as it was set up.
            if (shader is { } discard) BeginShaderMode(discard);
            BeginBlendMode(BlendMode.AlphaPremultiply);
            // The texture's edges are smoothed already and its tiles lie on whole pixels, so the
            // window's samples would all get the same texel: drawn without them, the same picture
            // costs a software renderer less.
            GlMultisample.Off();
            foreach (var run in runs)
            {
                DrawTexturePro(cache.Texture, run, run, Vector2.Zero, 0, tint);
            }
            GlMultisample.On();
            EndBlendMode();
            if (shader is not null) EndShaderMode();
        }
        // The end cap is in the texture with the rest: the painted segments have round ends.
    }

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);

    /// <summary>The discarding shader, loaded on first use; null where it did not compile (the default shader then blends every texel).</summary>
    private Shader? DiscardShader()
    {
        if (!_shaderTried)
        {
            _shaderTried = true;
            _discard = LoadShaderFromMemory(null, DiscardClear);
        }
        return _discard.Id != 0 && _discard.Id != Rlgl.GetShaderIdDefault() ? _discard : null;
    }

    /// <summary>Call once per frame after drawing: textures of lines no longer drawn are released.</summary>
    public void EndFrame()
    {
        _gone.Clear();
        foreach (var (line, cache) in _caches)
            if (cache.SeenFrame != _frame) _gone.Add(line);
        foreach (var line in _gone)
        {
            _caches[line].Dispose();
            _caches.Remove(line);
        }
        _frame++;
    }

    /// <summary>
    /// Segments from <paramref name="from"/> on, continuing <paramref name="path"/>: a quad per
    /// segment and, at each bend, only the wedge its outer side leaves open, so a long stroke
    /// costs a few triangles a point.
    /// </summary>
    private void Segments(ReadOnlySpan<Vector3> points, int from, ref Path path, float radius, RColor color)
    {
        var camera = _game.Camera;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = from; i < points.Length; i++)
        {
            var b = camera.WorldToScreen(points[i]);
            var a = path.Last;
            var delta = b - a;
            var length = delta.Length();
            // A repeated point adds nothing and has no direction to bend from.
            if (!(length > 0)) continue;
            var d = delta / length;
            if (path.HasDirection) Join(a, path.Direction, d, radius);
            var n = new Vector2(-d.Y, d.X) * radius;
            Rlgl.CheckRenderBatchLimit(6);
            Triangle(a + n, a - n, b - n);
            Triangle(a + n, b - n, b + n);
            path = new Path(b) { Direction = d, HasDirection = true };
        }
        Rlgl.End();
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

    public void Dispose()
    {
        foreach (var cache in _caches.Values) cache.Dispose();
        _caches.Clear();
        if (_shaderTried && DiscardShader() is { } shader) UnloadShader(shader);
        _discard = default;
        _shaderTried = false;
    }

    /// <summary>Where the drawn path ends and which way its last segment ran.</summary>
    private struct Path(Vector2 last)
    {
        public Vector2 Last = last;
        public Vector2 Direction;
        public bool HasDirection;
    }

    private readonly record struct Key(int Width, int Height, float ViewHeight, Vector2 Center, float StrokeWidth);

    /// <summary>One line's texture, its picture here, the points already in it, and the tiles they cover.</summary>
    private sealed class Cache : IDisposable
    {
        private Vector3[] _points = new Vector3[256];
        private Key? _key;

        public Key CurrentKey => _key ?? throw new InvalidOperationException("the stroke texture was never built");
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

        public bool Fits(Key key, ReadOnlySpan<Vector3> points)
        {
            if (_key != key || points.Length < Count) return false;
            // Bytes compare in one vectorised pass: the cost of a memory copy, not of drawing.
            return MemoryMarshal.AsBytes(points[..Count]).SequenceEqual(MemoryMarshal.AsBytes(_points.AsSpan(0, Count)));
        }

        public unsafe void Reset(Key key)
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
}
