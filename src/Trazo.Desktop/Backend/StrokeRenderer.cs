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
/// size: the texture is drawn over the part of the window the stroke covers, the segments that are
/// new this frame are drawn directly after it, and only they are added to the texture once the frame
/// is drawn, so a stroke being drawn costs the frame about the same at 5,000 points as at 50. Anything that is not an append (fewer points, a moved
/// point, another width, colour, window size or camera) rebuilds the texture once. In a
/// multisampled window the segments go into a multisampled buffer that is resolved into the
/// texture, so a long stroke's edges are as smooth as a short one's.
/// </summary>
public sealed class StrokeRenderer : IDisposable
{
    /// <summary>Lines shorter than this are drawn directly: a texture would cost more than it saves.</summary>
    public const int CachedFrom = 64;

    private const float JoinStep = MathF.PI / 18;

    /// <summary>
    /// Drops the texels the stroke never touched, which spares a software renderer their blending,
    /// and scales the rest by the tint. The texture holds the stroke over clear, resolved from its
    /// samples: colour already multiplied by coverage, so it is drawn with premultiplied blending.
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

    /// <summary>Kept lines drawn into a multisampled buffer (the window is multisampled).</summary>
    public int MultisampledLines => _caches.Values.Count(c => c.Multisampled);

    /// <summary>
    /// Checks a long line against its texture, and builds the texture anew where the line is not
    /// an append to it. Called for every line before anything else of the frame is drawn;
    /// <see cref="Draw"/> checks one not prepared this frame, so it is still right.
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
        if (!_caches.TryGetValue(line, out var cache))
        {
            cache = new Cache();
            _caches.Add(line, cache);
        }
        cache.SeenFrame = _frame;
        // The stroke goes into the texture opaque; its alpha is applied once, when the texture is drawn.
        var opaque = line.Color.WithAlpha(1f).ToRaylib();
        var key = new Key(GetScreenWidth(), GetScreenHeight(), camera.ViewHeight, camera.Center, width, opaque);
        if (!cache.Fits(key, points))
        {
            cache.Reset(key);
            Rebuilds++;
        }
        cache.Line = line;
        // A texture built anew is drawn now; new points at the end wait for the end of the frame.
        if (cache.Count == 0) AddSegments(cache, points, radius, opaque);
        return cache;
    }

    /// <summary>Draws the points not yet in the texture into it.</summary>
    private void AddSegments(Cache cache, ReadOnlySpan<Vector3> points, float radius, RColor opaque)
    {
        var camera = _game.Camera;
        if (cache.Count < points.Length)
        {
            BeginTextureMode(cache.DrawTarget);
            if (cache.Count == 0)
            {
                var first = camera.WorldToScreen(points[0]);
                DrawCircleV(first, radius, opaque);
                cache.Path = new Path(first);
                cache.Cover(first, first, radius);
                cache.Append(points[..1]);
            }
            var path = cache.Path;
            var from = cache.Count;
            Segments(points, from, ref path, radius, opaque, cache);
            cache.Path = path;
            cache.Append(points[from..]);
            EndTextureMode();
            cache.Resolve();
        }
    }

    public void Draw(LineDisplay line, float alpha)
    {
        var points = line.Positions;
        if (points.Length == 0) return;
        var camera = _game.Camera;
        var width = MathF.Max(1f, line.Width * camera.PixelsPerUnit);
        var radius = width / 2;
        var color = line.Color.ToRaylib(alpha);
        if (points.Length < CachedFrom)
        {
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
        // Premultiplied: every channel scaled by the stroke's alpha (with the default shader as well).
        var scale = (byte)Math.Clamp(MathF.Round(line.Color.A * alpha * 255), 0, 255);
        var tint = new RColor(scale, scale, scale, scale);
        var runs = cache.Runs(key.Width, key.Height);
        if (runs.Count > 0)
        {
            var shader = DiscardShader();
            // Each switch flushes what was batched before it, drawn as it was set up.
            if (shader is { } discard) BeginShaderMode(discard);
            BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var run in runs)
            {
                // Render textures are stored upside down: the source rectangle is flipped.
                var source = new Rectangle(run.X, key.Height - run.Y - run.Height, run.Width, -run.Height);
                DrawTexturePro(cache.Target.Texture, source, run, Vector2.Zero, 0, tint);
            }
            EndBlendMode();
            if (shader is not null) EndShaderMode();
        }
        var end = cache.Path;
        // This frame's new segments are drawn directly, and go into the texture after the frame.
        if (cache.Count < points.Length)
        {
            // Where they meet the texture, each side's edge is smoothed on its own, and the two
            // blended over each other let a faint seam show through: a disc there covers it.
            DrawCircleV(end.Last, radius, color);
            Segments(points, cache.Count, ref end, radius, color);
        }
        // The end cap moves with the pointer, so it is drawn each frame rather than kept.
        DrawCircleV(end.Last, radius, color);
    }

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

    /// <summary>
    /// Call once per frame after drawing: the segments drawn directly this frame go into their
    /// textures, and textures of lines no longer drawn are released. Written after the frame's last
    /// use of them, a texture is ready long before the next frame reads it: a software renderer
    /// then never waits for it, which it would if the texture were drawn into and read in one frame.
    /// </summary>
    public void EndFrame()
    {
        foreach (var cache in _caches.Values)
            if (cache.SeenFrame == _frame && cache.Line is { } line && cache.Count < line.Positions.Length)
                AddSegments(cache, line.Positions, cache.CurrentKey.StrokeWidth / 2, cache.CurrentKey.Color);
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
    private void Segments(ReadOnlySpan<Vector3> points, int from, ref Path path, float radius, RColor color, Cache? grow = null)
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
            grow?.Cover(a, b, radius);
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

    private readonly record struct Key(int Width, int Height, float ViewHeight, Vector2 Center, float StrokeWidth, RColor Color);

    /// <summary>One line's texture, the points already in it, and the box they cover.</summary>
    private sealed class Cache : IDisposable
    {
        private Vector3[] _points = new Vector3[256];
        private Key? _key;

        public Key CurrentKey => _key ?? throw new InvalidOperationException("the stroke texture was never built");
        private bool _hasTarget;
        // The window in square tiles, marked where the stroke may have pixels: only those are
        // drawn from the texture, which spares a software renderer the empty rest of its box.
        private const int TileSize = 32;
        private bool[] _tiles = [];
        private int _columns;
        private int _rows;
        private readonly List<Rectangle> _runs = [];
        private bool _runsStale;

        public RenderTexture2D Target;

        // Null where the window is not multisampled: the segments then go into the texture itself.
        private MultisampleTarget? _samples;
        private int _dirtyTop = int.MaxValue;
        private int _dirtyBottom = int.MinValue;

        public bool Multisampled => _samples is not null;

        /// <summary>Where new segments are drawn: the multisampled buffer, or else the texture.</summary>
        public RenderTexture2D DrawTarget => _samples?.AsRenderTexture ?? Target;

        public Path Path;

        public LineDisplay? Line;

        public long SeenFrame;

        public int Count { get; private set; }

        public bool Fits(Key key, ReadOnlySpan<Vector3> points)
        {
            if (_key != key || points.Length < Count) return false;
            // Bytes compare in one vectorised pass: the cost of a memory copy, not of drawing.
            return MemoryMarshal.AsBytes(points[..Count]).SequenceEqual(MemoryMarshal.AsBytes(_points.AsSpan(0, Count)));
        }

        public void Reset(Key key)
        {
            if (!_hasTarget || _key is not { } old || old.Width != key.Width || old.Height != key.Height)
            {
                Dispose();
                Target = LoadRenderTexture(key.Width, key.Height);
                _samples = MultisampleTarget.Create(key.Width, key.Height);
                _hasTarget = true;
            }
            _key = key;
            Count = 0;
            _columns = (key.Width + TileSize - 1) / TileSize;
            _rows = (key.Height + TileSize - 1) / TileSize;
            if (_tiles.Length != _columns * _rows) _tiles = new bool[_columns * _rows];
            else Array.Clear(_tiles);
            _runs.Clear();
            _runsStale = false;
            BeginTextureMode(Target);
            ClearBackground(new RColor((byte)0, (byte)0, (byte)0, (byte)0));
            EndTextureMode();
            if (_samples is not null)
            {
                BeginTextureMode(_samples.AsRenderTexture);
                ClearBackground(new RColor((byte)0, (byte)0, (byte)0, (byte)0));
                EndTextureMode();
            }
            _dirtyTop = int.MaxValue;
            _dirtyBottom = int.MinValue;
        }

        /// <summary>Brings the rows the new segments touched from the multisampled buffer into the texture.</summary>
        public void Resolve()
        {
            if (_samples is not null && _dirtyBottom > _dirtyTop) _samples.ResolveRows(Target, _dirtyTop, _dirtyBottom);
            _dirtyTop = int.MaxValue;
            _dirtyBottom = int.MinValue;
        }

        public void Append(ReadOnlySpan<Vector3> points)
        {
            if (Count + points.Length > _points.Length) Array.Resize(ref _points, Math.Max(_points.Length * 2, Count + points.Length));
            points.CopyTo(_points.AsSpan(Count));
            Count += points.Length;
        }

        /// <summary>Marks the tiles a segment from <paramref name="a"/> to <paramref name="b"/> may touch.</summary>
        public void Cover(Vector2 a, Vector2 b, float radius)
        {
            if (_columns == 0 || _rows == 0) return;
            var pad = radius + 2;
            _dirtyTop = Math.Min(_dirtyTop, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - pad));
            _dirtyBottom = Math.Max(_dirtyBottom, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + pad));
            var x0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.X, b.X) - pad) / TileSize), 0, _columns - 1);
            var x1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.X, b.X) + pad) / TileSize), 0, _columns - 1);
            var y0 = Math.Clamp((int)MathF.Floor((MathF.Min(a.Y, b.Y) - pad) / TileSize), 0, _rows - 1);
            var y1 = Math.Clamp((int)MathF.Floor((MathF.Max(a.Y, b.Y) + pad) / TileSize), 0, _rows - 1);
            // Wholly outside the window: nothing of it is drawn.
            if (MathF.Max(a.X, b.X) + pad < 0 || MathF.Max(a.Y, b.Y) + pad < 0 ||
                MathF.Min(a.X, b.X) - pad > _columns * TileSize || MathF.Min(a.Y, b.Y) - pad > _rows * TileSize) return;
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    ref var tile = ref _tiles[y * _columns + x];
                    if (tile) continue;
                    tile = true;
                    _runsStale = true;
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
            if (_hasTarget) UnloadRenderTexture(Target);
            _samples?.Dispose();
            _samples = null;
            _hasTarget = false;
        }
    }
}
