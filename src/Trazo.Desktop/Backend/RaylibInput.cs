using System.Text;
using Raylib_cs;
using Trazo.Engine.Input;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Polls the window: the left mouse button or the first touch point is the primary pointer,
/// Escape is the back key, the wheel scrolls; typed characters and the editing keys become key
/// events (for the surfaces, such as a web view, that take typing).
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey Key, SpecialKey As)[] EditingKeys =
    [
        (KeyboardKey.Backspace, SpecialKey.Backspace),
        (KeyboardKey.Delete, SpecialKey.Delete),
        (KeyboardKey.Enter, SpecialKey.Enter),
        (KeyboardKey.KpEnter, SpecialKey.Enter),
        (KeyboardKey.Tab, SpecialKey.Tab),
        (KeyboardKey.Left, SpecialKey.Left),
        (KeyboardKey.Right, SpecialKey.Right),
        (KeyboardKey.Up, SpecialKey.Up),
        (KeyboardKey.Down, SpecialKey.Down),
        (KeyboardKey.Home, SpecialKey.Home),
        (KeyboardKey.End, SpecialKey.End),
    ];

    private readonly PointerTracker _tracker = new();

    public void Collect(List<InputEvent> into)
    {
        var touching = GetTouchPointCount() > 0;
        var held = touching || IsMouseButtonDown(MouseButton.Left);
        var position = touching ? GetTouchPosition(0) : GetMousePosition();
        // The vertical part only: raylib's single figure takes whichever axis moved more, so a
        // touchpad's sideways swipe would scroll the level grid.
        _tracker.Collect(held, position, IsKeyPressed(KeyboardKey.Escape), GetMouseWheelMoveV().Y, into);
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (TypedText(c) is { } text) into.Add(InputEvent.Typed(text));
        foreach (var (key, special) in EditingKeys)
            if (IsKeyPressed(key) || IsKeyPressedRepeat(key)) into.Add(InputEvent.KeyDown(special));
    }

    /// <summary>The text of a typed code point, or null for one that is not a printable character (a lone surrogate, a control code).</summary>
    public static string? TypedText(int codePoint) =>
        Rune.IsValid(codePoint) && !Rune.IsControl(new Rune(codePoint)) ? new Rune(codePoint).ToString() : null;
}
