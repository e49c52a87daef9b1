using Trazo.Engine;
using Trazo.Engine.Input;
using Trazo.Engine.Timing;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>
/// One frame of the desktop host: the window's size into the device facts, the frame's input
/// (polled and scripted), a game step, audio, then drawing.
/// </summary>
public sealed class WindowLoop(Game game, RaylibRenderer renderer, AudioMixer? audio, RaylibInput? input,
    ScriptedInput? script = null, float? fixedDt = null, ManualClock? clock = null)
{
    private readonly List<InputEvent> _events = [];

    /// <summary>Frames run so far.</summary>
    public long Frame { get; private set; }

    public void RunFrame()
    {
        game.Device.ScreenWidth = GetScreenWidth();
        game.Device.ScreenHeight = GetScreenHeight();
        _events.Clear();
        input?.Collect(_events);
        if (script is not null) _events.AddRange(script.EventsFor(Frame + 1));
        var dt = fixedDt ?? GetFrameTime();
        clock?.Advance(dt);
        game.Step(dt, _events);
        Frame++;
        audio?.Update();
        BeginDrawing();
        renderer.Draw();
        EndDrawing();
    }
}
