/*
 * Compares each poll with the previous one and appends at most one pointer event, then any wheel
 * and back events, to the caller's list.
 */
using System.Numerics;
using Trazo.Engine.Input;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>Turns the polled state of the pointer and keys into the frame's input events.</summary>
public sealed class PointerTracker
{
    private bool _held;
    private Vector2? _last;

    public void Collect(bool held, Vector2 position, bool backPressed, float wheel, List<InputEvent> into)
    {
        // A press or release outranks movement but carries the new position; a first poll without
        // a press yields a Move, since _last is null.
        if (held && !_held) into.Add(InputEvent.Down(position.X, position.Y));
        else if (!held && _held) into.Add(InputEvent.Up(position.X, position.Y));
        else if (_last != position) into.Add(InputEvent.Move(position.X, position.Y));
        _held = held;
        _last = position;
        if (wheel != 0) into.Add(InputEvent.Wheel(position.X, position.Y, wheel));
        if (backPressed) into.Add(InputEvent.BackKey());
    }
}
