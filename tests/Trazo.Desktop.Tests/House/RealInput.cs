using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Tests.Window;
using Trazo.Engine.Input;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Tests.House;

/// <summary>
/// The display's own pointer and keyboard, driven with xdotool, and the window's input polled
/// into the game every frame, as the desktop host does: what the game gets is what X delivered.
/// </summary>
internal sealed class RealInput(XvfbDisplay xvfb, GameWindowRun run)
{
    private readonly RaylibInput _input = new();
    private readonly List<InputEvent> _events = [];

    /// <summary>Steps and draws frames with the polled input until the condition holds, at most <paramref name="count"/>.</summary>
    public bool Frames(Func<bool>? until = null, int count = 600)
    {
        for (var i = 0; i < count; i++)
        {
            if (until?.Invoke() == true) return true;
            _events.Clear();
            _input.Collect(_events);
            foreach (var e in _events) run.Test.Host.Queue(e);
            run.Frames(count: 1);
        }
        return until?.Invoke() ?? true;
    }

    public void Click(ButtonWidget button) => Click(run.Test.Game.Ui.ScreenRect(button));

    /// <summary>A press and release of the left button at the rectangle's centre, a few frames apart.</summary>
    public void Click(RectangleF r)
    {
        var window = GetWindowPosition();
        Xdo("mousemove", "--sync", Px(window.X + r.X + r.Width / 2), Px(window.Y + r.Y + r.Height / 2));
        Frames(count: 3);
        Xdo("mousedown", "1");
        Frames(count: 3);
        Xdo("mouseup", "1");
        Frames(count: 3);
    }

    /// <summary>Escape, the back key: down and up in frames of their own, so the window sees the press.</summary>
    public void Back()
    {
        Xdo("keydown", "Escape");
        Frames(count: 3);
        Xdo("keyup", "Escape");
        Frames(count: 3);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private void Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo(XvfbDisplay.PointerToolPath!) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = xvfb.Display!;
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}
