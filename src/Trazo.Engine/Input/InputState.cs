using System.Numerics;

namespace Trazo.Engine.Input;

/// <summary>
/// The primary pointer and the back key as seen by this frame. A press and a release in the same
/// frame both show; readers decide what that means. The game's state holds only what the platform
/// surfaces left to it; key events are for surfaces and are ignored here.
/// </summary>
public sealed class InputState
{
    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool BackPressed { get; private set; }

    /// <summary>Wheel movement this frame, in notches; positive scrolls content up.</summary>
    public float Scroll { get; private set; }

    internal void Apply(IReadOnlyList<InputEvent> events)
    {
        PointerPressed = false;
        PointerReleased = false;
        BackPressed = false;
        Scroll = 0;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputKind.PointerDown:
                    PointerPressed = true;
                    PointerHeld = true;
                    PointerPosition = e.Position;
                    break;
                case InputKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputKind.PointerUp:
                    PointerReleased = true;
                    PointerHeld = false;
                    PointerPosition = e.Position;
                    break;
                case InputKind.Back:
                    BackPressed = true;
                    break;
                case InputKind.Scroll:
                    Scroll += e.Amount;
                    PointerPosition = e.Position;
                    break;
                case InputKind.Key:
                    break;
            }
        }
    }
}
