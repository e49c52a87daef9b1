using System.Numerics;

namespace Trazo.Engine.Input;

public enum InputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Back,
    Scroll,

    /// <summary>Typed text (<see cref="InputEvent.Text"/>) or a special key (<see cref="InputEvent.Key"/>); only surfaces read it.</summary>
    Key,
}

/// <summary>Keys that edit or move through typed text, as a text field needs them.</summary>
public enum SpecialKey
{
    None,
    Backspace,
    Delete,
    Enter,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
}

/// <summary>
/// One thing the player did, in screen pixels (origin top-left, y down). A key event carries either
/// the text of one typed character (a whole code point, so possibly two UTF-16 units) or a special key.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position, float Amount = 0, string? Text = null, SpecialKey Key = SpecialKey.None)
{
    public static InputEvent Down(float x, float y) => new(InputKind.PointerDown, new Vector2(x, y));

    public static InputEvent Move(float x, float y) => new(InputKind.PointerMove, new Vector2(x, y));

    public static InputEvent Up(float x, float y) => new(InputKind.PointerUp, new Vector2(x, y));

    public static InputEvent BackKey() => new(InputKind.Back, default);

    public static InputEvent Wheel(float x, float y, float amount) => new(InputKind.Scroll, new Vector2(x, y), amount);

    /// <summary>One typed character; <paramref name="text"/> must hold exactly one code point.</summary>
    public static InputEvent Typed(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!IsOneCodePoint(text)) throw new ArgumentException("a typed character is exactly one code point", nameof(text));
        return new(InputKind.Key, default, Text: text);
    }

    public static InputEvent KeyDown(SpecialKey key)
    {
        if (key == SpecialKey.None) throw new ArgumentException("no key", nameof(key));
        return new(InputKind.Key, default, Key: key);
    }

    private static bool IsOneCodePoint(string text) =>
        System.Text.Rune.DecodeFromUtf16(text, out _, out var used) == System.Buffers.OperationStatus.Done && used == text.Length;
}
