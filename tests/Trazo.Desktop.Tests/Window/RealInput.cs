using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using System.Numerics;
using Trazo.Desktop.Backend;
using Trazo.Engine.Input;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// The display's real pointer and the window's real size, driven with xdotool and read back as the
/// game's window loop does: each frame takes the window's size and its polled input before the step.
/// </summary>
public sealed class RealInput(XvfbDisplay xvfb, HeadlessHost host, Action draw)
{
    private readonly RaylibInput _input = new();
    private readonly List<InputEvent> _events = [];

    /// <summary>Steps and draws frames, each with the window's size and input, until the condition holds (at most <paramref name="count"/>).</summary>
    public bool Frames(Func<bool>? until = null, int count = 600)
    {
        for (var i = 0; i < count; i++)
        {
            if (until?.Invoke() == true) return true;
            host.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            _events.Clear();
            _input.Collect(_events);
            foreach (var e in _events) host.Queue(e);
            host.Step();
            // Drawing ends the frame, which polls the window's events.
            draw();
        }
        return until?.Invoke() ?? true;
    }

    /// <summary>A real press and release of the left button at a window point.</summary>
    public void Click(Vector2 at)
    {
        var window = GetWindowPosition();
        Tool("mousemove", "--sync", Px(window.X + at.X), Px(window.Y + at.Y));
        Frames(count: 2);
        Tool("mousedown", "1");
        Frames(count: 2);
        Tool("mouseup", "1");
        Frames(count: 3);
    }

    public void Click(RectangleF r) => Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));

    public void Click(ButtonWidget button) => Click(host.Game.Ui.ScreenRect(button));

    /// <summary>Escape, the back key: down and up in frames of their own, so the window sees the press.</summary>
    public void Back()
    {
        Tool("keydown", "Escape");
        Frames(count: 3);
        Tool("keyup", "Escape");
        Frames(count: 3);
    }

    /// <summary>The window resized from outside, as a player drags its edge, at the display's top-left corner so the pointer reaches all of it.</summary>
    public void Resize(int width, int height)
    {
        var id = Tool("search", "--name", "^Trazo$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Tool("windowmove", "--sync", id, "0", "0");
        Tool("windowsize", "--sync", id, Px(width), Px(height));
        Assert.True(Frames(() => GetScreenWidth() == width && GetScreenHeight() == height, count: 120),
            $"the window is {GetScreenWidth()}x{GetScreenHeight()}, not {width}x{height}");
        Frames(count: 2);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private string Tool(params string[] args) => Xdotool(xvfb, args);

    /// <summary>Runs xdotool on the display and returns what it printed; a failure fails the test.</summary>
    public static string Xdotool(XvfbDisplay xvfb, params string[] args)
    {
        var psi = new ProcessStartInfo(XvfbDisplay.PointerToolPath!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = xvfb.Display!;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
