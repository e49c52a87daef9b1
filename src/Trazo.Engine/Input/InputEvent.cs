using System.Numerics;

namespace Trazo.Engine.Input;

public enum InputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Back,
    Scroll,
}

/// <summary>One thing the player did, in screen pixels (origin top-left, y down).</summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position, float Amount = 0)
{
    public static InputEvent Down(float x, float y) => new(InputKind.PointerDown, new Vector2(x, y));

    public static InputEvent Move(float x, float y) => new(InputKind.PointerMove, new Vector2(x, y));

    public static InputEvent Up(float x, float y) => new(InputKind.PointerUp, new Vector2(x, y));

    public static InputEvent BackKey() => new(InputKind.Back, default);

    public static InputEvent Wheel(float x, float y, float amount) => new(InputKind.Scroll, new Vector2(x, y), amount);
}
