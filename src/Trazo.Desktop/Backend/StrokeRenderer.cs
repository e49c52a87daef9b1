using System.Numerics;
using Raylib_cs;
using Trazo.Engine;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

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

    private readonly Game _game;
    private readonly Dictionary<LineDisplay, StrokeTexture> _caches = [];
    private readonly StrokeShader _shader = new();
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

    private StrokeTexture Update(LineDisplay line)
    {
        var points = line.Positions;
        var camera = _game.Camera;
        var width = MathF.Max(1f, line.Width * camera.PixelsPerUnit);
        var radius = width / 2;
        var key = new StrokeKey(GetScreenWidth(), GetScreenHeight(), camera.ViewHeight, camera.Center, width);
        _caches.TryGetValue(line, out var cache);
        if (cache is null || !cache.Fits(key, points))
        {
            cache = TakeOver(line, key, points, cache) ?? cache;
            if (cache is null)
            {
                cache = new StrokeTexture();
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
    private StrokeTexture? TakeOver(LineDisplay line, StrokeKey key, ReadOnlySpan<Vector3> points, StrokeTexture? own)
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
            StrokeMesh.Draw(camera, points, radius, line.Color.ToRaylib(alpha));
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
            var shader = _shader.Get();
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

    public void Dispose()
    {
        foreach (var cache in _caches.Values) cache.Dispose();
        _caches.Clear();
        _shader.Dispose();
    }
}
