using System.Numerics;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Tests.Window;

public sealed partial class RendererTests
{
    // A zigzag across the window's middle, n points, world units.
    private static List<Vector3> Zigzag(int n) =>
        [.. Enumerable.Range(0, n).Select(i => new Vector3(-2.4f + 4.8f * i / 600f, (i % 20 < 10 ? i % 10 : 10 - i % 10) * 0.15f - 0.75f, 0))];

    /// <summary>Pixels of two shots of one window further apart than <paramref name="tolerance"/> in some channel.</summary>
    private static int Differing(Screenshot a, Screenshot b, int tolerance)
    {
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (!Screenshot.Near(a[x, y], b[x, y], tolerance)) differing++;
        return differing;
    }

    private static void Show(LineDisplay line, List<Vector3> points)
    {
        line.PositionCount = points.Count;
        line.SetPositions(points);
    }

    /// <summary>
    /// A scene of two line displays, 0.14 world units wide, booted and drawn in the window: the
    /// stroke's, and one that starts empty, as the line that keeps a lifted stroke does.
    /// </summary>
    private sealed class StrokeScene : IDisposable
    {
        public StrokeScene(XvfbDisplay xvfb)
        {
            LineDisplay? line = null;
            LineDisplay? kept = null;
            Host = new HeadlessHost(new HeadlessOptions
            {
                Scenes = [("Stroke", game =>
                {
                    line = game.CreateObject("Line").AddComponent<LineDisplay>(l => l.Width = 0.14f);
                    kept = game.CreateObject("Kept").AddComponent<LineDisplay>(l => l.Width = 0.14f);
                })],
            });
            Window = TestWindow.Start(xvfb, Host, "Stroke");
            Line = line!;
            Kept = kept!;
        }

        public HeadlessHost Host { get; }

        public TestWindow Window { get; }

        public LineDisplay Line { get; }

        public LineDisplay Kept { get; }

        public void Dispose()
        {
            Window.Dispose();
            Host.Dispose();
        }
    }

    [WindowFact]
    public void A_long_stroke_grows_by_its_new_segments_only_and_looks_as_if_drawn_whole() => InProcessWindow.Run(() =>
    {
        using var scene = new StrokeScene(xvfb);
        var (host, window, line) = (scene.Host, scene.Window, scene.Line);
        var growing = window.Renderer;
        void Show(List<Vector3> points) => RendererTests.Show(line, points);

        // Drawn a point at a time, as the pointer moves: built once, then only appended to.
        for (var n = 300; n <= 500; n += 20)
        {
            Show(Zigzag(n));
            DrawFrame(growing);
        }
        Assert.Equal(1, growing.Strokes.Rebuilds);
        var grown = Capture(growing);

        using var whole = new RaylibRenderer(host.Game, window.Font);
        var drawnWhole = Capture(whole);
        Assert.True(grown.SamePixels(drawnWhole), "the stroke built segment by segment differs from the same stroke drawn whole");
        var end = host.Game.Camera.WorldToScreen(Zigzag(500)[^1]);
        Assert.True(grown[(int)end.X, (int)end.Y].R < 80, $"no ink at the stroke's end {end}: {grown[(int)end.X, (int)end.Y]}");

        // Points that arrive in a frame are drawn in it, then kept: no rebuild, and still there a frame later.
        var longer = Zigzag(520);
        Show(longer);
        var arriving = Capture(growing);
        var kept = Capture(growing);
        Assert.Equal(1, growing.Strokes.Rebuilds);
        foreach (var i in new[] { 505, 512, 519 })
        {
            var p = host.Game.Camera.WorldToScreen(longer[i]);
            Assert.True(arriving[(int)p.X, (int)p.Y].R < 80, $"point {i} not drawn in the frame it arrived: {arriving[(int)p.X, (int)p.Y]}");
            Assert.True(kept[(int)p.X, (int)p.Y].R < 80, $"point {i} gone from the next frame: {kept[(int)p.X, (int)p.Y]}");
        }

        // A point moved inside the stroke is not an append: one rebuild, then the new shape.
        var moved = Zigzag(500);
        moved[100] += new Vector3(0, 1.5f, 0);
        Show(moved);
        DrawFrame(growing);
        Assert.Equal(2, growing.Strokes.Rebuilds);
        var peak = host.Game.Camera.WorldToScreen(moved[100]);
        Assert.True(Capture(growing)[(int)peak.X, (int)peak.Y].R < 80);

        // A flat stroke across rows the zigzag crossed, painted in the zigzag's texture: nothing of
        // the zigzag shows beside it.
        Show([.. Zigzag(300).Select(p => p with { Y = 0.02f })]);
        var flat = Capture(growing);
        Assert.Equal(3, growing.Strokes.Rebuilds);
        using var fresh = new RaylibRenderer(host.Game, window.Font);
        Assert.True(flat.SamePixels(Capture(fresh)), "the stroke repainted in an old texture differs from it painted in a new one");

        // A line that is no longer drawn gives its texture back.
        line.PositionCount = 0;
        DrawFrame(growing);
        DrawFrame(growing);
        Assert.Equal(0, growing.Strokes.CachedLines);
    });

    [WindowFact]
    public void An_opaque_long_stroke_covers_what_a_blended_one_covers_and_leaves_the_rest_untouched() => InProcessWindow.Run(() =>
    {
        using var scene = new StrokeScene(xvfb);
        var (host, window, line) = (scene.Host, scene.Window, scene.Line);
        var points = Zigzag(500);
        line.PositionCount = points.Count;
        line.SetPositions(points);

        // Opaque strokes take the unblended path; a hair below opaque, the blended one.
        using var opaque = new RaylibRenderer(host.Game, window.Font);
        var drawnOpaque = Capture(opaque);
        line.Color = line.Color.WithAlpha(254f / 255);
        using var blended = new RaylibRenderer(host.Game, window.Font);
        var drawnBlended = Capture(blended);

        Assert.Equal(0, Differing(drawnOpaque, drawnBlended, 2));
        // A fade changes the alpha alone: the stroke's texture is kept, not rebuilt.
        line.Color = line.Color.WithAlpha(0.5f);
        Capture(blended);
        Assert.Equal(1, blended.Strokes.Rebuilds);
        var ink = drawnOpaque.Count(0, 0, drawnOpaque.Width, drawnOpaque.Height, c => c.R < 80);
        Assert.True(ink > 1000, $"only {ink} pixels of ink");
    });

    [WindowFact]
    public void A_long_stroke_has_the_smoothed_edges_of_the_multisampled_window() => InProcessWindow.Run(() =>
    {
        using var scene = new StrokeScene(xvfb);
        var (window, line) = (scene.Window, scene.Line);
        var points = Zigzag(500);
        line.PositionCount = points.Count;
        line.SetPositions(points);
        line.Color = Color.Black;

        var drawn = Capture(window.Renderer);

        // Kept in a texture, the stroke is still smoothed as the window smooths a short one: between
        // the ink and the background its edges take the shades between them, not one or the other.
        var bg = RaylibRenderer.Background;
        var background = new Raylib_cs.Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255);
        var ink = drawn.Count(0, 0, drawn.Width, drawn.Height, c => c.R < 8 && c.G < 8 && c.B < 8);
        var shades = drawn.Count(0, 0, drawn.Width, drawn.Height, c => c.R is > 24 and < 216 && !Screenshot.Near(c, background, 24));
        Assert.True(ink > 5000, $"only {ink} pixels of ink");
        Assert.True(shades > 1000, $"{shades} pixels of edge shades against {ink} of ink: the edges are not smoothed");
        // The texture is drawn without the window's samples; whatever is drawn after it has them again.
        Assert.True(GlMultisample.Available, "OpenGL's multisample switch was not found in the open window");
        Assert.True(GlMultisample.IsOn, "the window's multisampling stayed off after the long stroke");
    });

    [WindowFact]
    public void A_long_jump_in_a_long_stroke_is_drawn_along_its_whole_length() => InProcessWindow.Run(() =>
    {
        using var scene = new StrokeScene(xvfb);
        var (host, window, line) = (scene.Host, scene.Window, scene.Line);
        var renderer = window.Renderer;
        var camera = host.Game.Camera;
        var from = camera.ScreenToWorld(new Vector2(40, 60));
        var to = camera.ScreenToWorld(new Vector2(GetScreenWidth() - 40, GetScreenHeight() - 60));
        // Enough points near one corner to be kept in a texture, then one segment across the window.
        var points = Enumerable.Range(0, 80).Select(i => from + new Vector3(0.002f * i, 0, 0)).Append(to).ToList();
        line.PositionCount = points.Count;
        line.SetPositions(points);

        var drawn = Capture(renderer);
        Assert.Equal(1, renderer.Strokes.CachedLines);
        for (var t = 0.1f; t < 0.95f; t += 0.1f)
        {
            var p = Vector2.Lerp(camera.WorldToScreen(points[^2]), camera.WorldToScreen(to), t);
            Assert.True(drawn[(int)p.X, (int)p.Y].R < 80, $"no ink at {t:0.0} of the jump ({p}): {drawn[(int)p.X, (int)p.Y]}");
        }
    });

    [WindowFact]
    public void A_lifted_stroke_fades_in_the_line_that_keeps_it_from_the_same_texture_as_if_painted_afresh() => InProcessWindow.Run(() =>
    {
        using var scene = new StrokeScene(xvfb);
        var (host, window, line, kept) = (scene.Host, scene.Window, scene.Line, scene.Kept);
        var renderer = window.Renderer;
        var points = Zigzag(500);
        Show(line, points);
        DrawFrame(renderer);
        Assert.Equal(1, renderer.Strokes.Rebuilds);

        // The pointer lifts: the stroke leaves its line for the one that keeps it, which turns it
        // to a miss's colour and fades it. Its texture goes with it: nothing is painted again.
        var red = Color.Hex("#E4572E");
        Show(line, []);
        Show(kept, points);
        kept.Color = red.WithAlpha(0.5f);
        var fading = Capture(renderer);
        kept.Color = red.WithAlpha(0.2f);
        var fainter = Capture(renderer);
        Assert.Equal(1, renderer.Strokes.Rebuilds);
        Assert.Equal(1, renderer.Strokes.CachedLines);

        // The same picture as the faded stroke painted from its first point.
        kept.Color = red.WithAlpha(0.5f);
        using var fresh = new RaylibRenderer(host.Game, window.Font);
        var painted = Capture(fresh);
        Assert.Equal(0, Differing(fading, painted, 2));

        // The colour and the alpha are applied once: the stroke's middle is the background half
        // covered by the miss's colour, then a fifth.
        var bg = RaylibRenderer.Background;
        static byte Mix(float under, float over, float a) => (byte)MathF.Round((under * (1 - a) + over * a) * 255);
        Raylib_cs.Color Over(float a) => new(Mix(bg.R, red.R, a), Mix(bg.G, red.G, a), Mix(bg.B, red.B, a), (byte)255);
        var middle = host.Game.Camera.WorldToScreen(points[255]);
        var (mx, my) = ((int)middle.X, (int)middle.Y);
        Assert.True(Screenshot.Near(fading[mx, my], Over(0.5f), 3), $"the fading stroke at {middle}: {fading[mx, my]}, expected {Over(0.5f)}");
        Assert.True(Screenshot.Near(fainter[mx, my], Over(0.2f), 3), $"the fainter stroke at {middle}: {fainter[mx, my]}, expected {Over(0.2f)}");

        // A new stroke in the first line while the old one fades gets a texture of its own.
        Show(line, [.. Zigzag(100).Select(p => p - new Vector3(0, 2.5f, 0))]);
        var both = Capture(renderer);
        Assert.Equal(2, renderer.Strokes.Rebuilds);
        Assert.Equal(2, renderer.Strokes.CachedLines);
        Assert.True(Screenshot.Near(both[mx, my], Over(0.5f), 3), $"the fading stroke at {middle} with a new one drawn: {both[mx, my]}");
        var start = host.Game.Camera.WorldToScreen(Zigzag(100)[50] - new Vector3(0, 2.5f, 0));
        Assert.True(both[(int)start.X, (int)start.Y].R < 80, $"no ink of the new stroke at {start}: {both[(int)start.X, (int)start.Y]}");
    });
}
