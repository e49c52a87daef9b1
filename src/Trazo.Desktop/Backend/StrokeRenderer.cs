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
/// size: each frame adds only the segments that are new since the last one, and the texture is
/// drawn over the part of the window the stroke covers, so a stroke being drawn costs the frame
/// about the same at 5,000 points as at 50. Anything that is not an append (fewer points, a moved
/// point, another width, colour, window size or camera) rebuilds the texture once.
/// </summary>
public sealed class StrokeRenderer : IDisposable
{
    /// <summary>Lines shorter than this are drawn directly: a texture would cost more than it saves.</summary>
    public const int CachedFrom = 64;

    private const float JoinStep = MathF.PI / 18;

    /// <summary>
    /// Drops the texels the stroke never touched. Texels are either clear or the stroke's opaque
    /// colour, so with this shader an opaque stroke is drawn with blending off: the same pixels for
    /// less work per pixel, which is most of what a long stroke costs a software renderer.
    /// </summary>
    private const string DiscardClear = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (texel.a < 0.5) discard;
            finalColor = texel * colDiffuse * fragColor;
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
    /// frame is drawn; <see cref="Draw"/> calls it too, so a line not prepared is still right.
    /// </summary>
    public void Prepare(LineDisplay line)
    {
        var points = line.Positions;
        if (points.Length < CachedFrom) return;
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
        var opaque = line.Color.ToRaylib(1f);
        var key = new Key(GetScreenWidth(), GetScreenHeight(), camera.ViewHeight, camera.Center, width, opaque);
        if (!cache.Fits(key, points))
        {
            cache.Reset(key);
            Rebuilds++;
        }
        if (cache.Count < points.Length)
        {
            BeginTextureMode(cache.Target);
            if (cache.Count == 0)
            {
                var first = camera.WorldToScreen(points[0]);
                DrawCircleV(first, radius, opaque);
                cache.Path = new Path(first);
                cache.Grow(first, radius);
                cache.Append(points[..1]);
            }
            var path = cache.Path;
            var from = cache.Count;
            Segments(points, from, ref path, radius, opaque, cache);
            cache.Path = path;
            cache.Append(points[from..]);
            EndTextureMode();
        }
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

        Prepare(line);
        var cache = _caches[line];
        var key = cache.CurrentKey;
        var tint = new RColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(MathF.Round(line.Color.A * alpha * 255), 0, 255));
        var b = cache.Bounds(key.Width, key.Height);
        if (b.Width > 0 && b.Height > 0)
        {
            // Render textures are stored upside down: the source rectangle is flipped.
            var source = new Rectangle(b.X, key.Height - b.Y - b.Height, b.Width, -b.Height);
            if (tint.A == 255 && OpaqueShader() is { } shader)
            {
                // Switching shader flushes what was batched before with blending still on.
                BeginShaderMode(shader);
                Rlgl.DisableColorBlend();
                DrawTexturePro(cache.Target.Texture, source, b, Vector2.Zero, 0, tint);
                // Switching back flushes the texture while blending is still off.
                EndShaderMode();
                Rlgl.EnableColorBlend();
            }
            else
            {
                DrawTexturePro(cache.Target.Texture, source, b, Vector2.Zero, 0, tint);
            }
        }
        // The end cap moves with the pointer, so it is drawn each frame rather than kept.
        DrawCircleV(cache.Path.Last, radius, line.Color.ToRaylib(alpha));
    }

    /// <summary>The discarding shader, loaded on first use; null where it did not compile (blending is used instead).</summary>
    private Shader? OpaqueShader()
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
            grow?.Grow(b, radius);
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
        if (_shaderTried && OpaqueShader() is { } shader) UnloadShader(shader);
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
        private Vector2 _min;
        private Vector2 _max;

        public RenderTexture2D Target;

        public Path Path;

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
                if (_hasTarget) UnloadRenderTexture(Target);
                Target = LoadRenderTexture(key.Width, key.Height);
                _hasTarget = true;
            }
            _key = key;
            Count = 0;
            _min = new Vector2(float.MaxValue);
            _max = new Vector2(float.MinValue);
            BeginTextureMode(Target);
            ClearBackground(new RColor((byte)0, (byte)0, (byte)0, (byte)0));
            EndTextureMode();
        }

        public void Append(ReadOnlySpan<Vector3> points)
        {
            if (Count + points.Length > _points.Length) Array.Resize(ref _points, Math.Max(_points.Length * 2, Count + points.Length));
            points.CopyTo(_points.AsSpan(Count));
            Count += points.Length;
        }

        public void Grow(Vector2 p, float radius)
        {
            _min = Vector2.Min(_min, p - new Vector2(radius + 2));
            _max = Vector2.Max(_max, p + new Vector2(radius + 2));
        }

        /// <summary>The covered box in whole pixels, inside the window.</summary>
        public Rectangle Bounds(int width, int height)
        {
            var x0 = Math.Clamp(MathF.Floor(_min.X), 0, width);
            var y0 = Math.Clamp(MathF.Floor(_min.Y), 0, height);
            var x1 = Math.Clamp(MathF.Ceiling(_max.X), 0, width);
            var y1 = Math.Clamp(MathF.Ceiling(_max.Y), 0, height);
            return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        public void Dispose()
        {
            if (_hasTarget) UnloadRenderTexture(Target);
            _hasTarget = false;
        }
    }
}
