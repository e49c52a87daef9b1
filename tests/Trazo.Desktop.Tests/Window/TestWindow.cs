using System.Drawing;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trazo.Desktop.Backend;
using Trazo.Engine.Testing;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// The test process's one window, and a headless game drawn in it by the renderer with the game's
/// font. Use it only inside <see cref="InProcessWindow.Run"/>: the window's GL context belongs to
/// that thread.
/// </summary>
public sealed partial class TestWindow : IDisposable
{
    private static readonly object Gate = new();

    private readonly HeadlessHost _host;

    /// <summary>A renderer of the host's game, in the window (which must be open).</summary>
    public TestWindow(HeadlessHost host)
    {
        _host = host;
        Font = GameFont.Load(host.Log);
        Renderer = new RaylibRenderer(host.Game, Font);
    }

    public GameFont Font { get; }

    public RaylibRenderer Renderer { get; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    /// <summary>Opens the process's window on the fixture's display, unless it is open; it closes with the process.</summary>
    public static void Open(XvfbDisplay xvfb)
    {
        // Elsewhere GL calls find no context and every frame read back is black: tests would pass on nothing.
        Assert.True(InProcessWindow.OnWindowThread, "in-process window tests run inside InProcessWindow.Run");
        lock (Gate)
        {
            if (IsWindowReady()) return;
            // GLFW reads the display from the native environment.
            Assert.Equal(0, SetNativeEnv("DISPLAY", xvfb.Display!, 1));
            RaylibWindow.Open();
        }
    }

    /// <summary>Opens the window and boots the host's game in the scene at the window's size.</summary>
    public static void Boot(XvfbDisplay xvfb, HeadlessHost host, string scene)
    {
        Open(xvfb);
        host.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        host.Boot(scene);
    }

    /// <summary>Boots the scene as <see cref="Boot"/> does, steps its first frame and draws it from then on.</summary>
    public static TestWindow Start(XvfbDisplay xvfb, HeadlessHost host, string scene)
    {
        Boot(xvfb, host, scene);
        host.Step();
        return new TestWindow(host);
    }

    /// <summary>Draws one frame of the renderer and shows it (which polls the window's events).</summary>
    public static void DrawFrame(RaylibRenderer renderer)
    {
        BeginDrawing();
        renderer.Draw();
        EndDrawing();
    }

    public void Draw() => DrawFrame(Renderer);

    /// <summary>Draws a frame and reads it back; <paramref name="keep"/> sees the window's picture of it first.</summary>
    public Screenshot Capture(Action<Image>? keep = null) => Screenshot.OfFrame(Renderer.Draw, keep);

    /// <summary>Steps and draws frames (each paced by the window) until the condition holds, at most <paramref name="count"/>.</summary>
    public bool Frames(Func<bool>? until = null, int count = 600)
    {
        for (var i = 0; i < count; i++)
        {
            if (until?.Invoke() == true) return true;
            _host.Step();
            Draw();
        }
        return until?.Invoke() ?? true;
    }

    /// <summary>A press at the rectangle's centre, a frame, the release and <paramref name="framesAfter"/> frames.</summary>
    public void Click(RectangleF r, int framesAfter)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        _host.Press(centre);
        Frames(count: 1);
        _host.Release(centre);
        Frames(count: framesAfter);
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Font.Dispose();
    }
}
