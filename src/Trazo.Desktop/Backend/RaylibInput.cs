using Raylib_cs;
using Trazo.Engine.Input;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Polls the window: the left mouse button or the first touch point is the primary pointer,
/// Escape is the back key, the wheel scrolls.
/// </summary>
public sealed class RaylibInput
{
    private readonly PointerTracker _tracker = new();

    public void Collect(List<InputEvent> into)
    {
        var touching = GetTouchPointCount() > 0;
        var held = touching || IsMouseButtonDown(MouseButton.Left);
        var position = touching ? GetTouchPosition(0) : GetMousePosition();
        _tracker.Collect(held, position, IsKeyPressed(KeyboardKey.Escape), GetMouseWheelMove(), into);
    }
}
