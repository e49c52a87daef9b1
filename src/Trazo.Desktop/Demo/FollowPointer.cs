/*
 * Each update converts the pointer to a world point, adds it to the current stroke when it
 * qualifies, and hands the whole list to the LineDisplay that must sit on the same object.
 */
using System.Numerics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Demo;

/// <summary>Feeds the line display with the pointer's world positions while it is held off the buttons.</summary>
public sealed class FollowPointer : Component
{
    /// <summary>
    /// In world units: a held pointer that moved less than this from the last point adds nothing.
    /// </summary>
    private const float MinStep = 0.03f;
    private readonly List<Vector3> _points = [];
    private bool _drawing;

    protected override void Update()
    {
        var input = Game.Input;
        var world = Game.Camera.ScreenToWorld(input.PointerPosition);
        if (input.PointerPressed && Game.Ui.PressedButton is null)
        {
            _drawing = true;
            _points.Clear();
            _points.Add(world);
        }
        else if (_drawing && (input.PointerHeld || input.PointerReleased) && Vector3.Distance(_points[^1], world) >= MinStep)
        {
            _points.Add(world);
        }
        // Cleared after the append above, so the release position can still end the stroke.
        if (input.PointerReleased) _drawing = false;

        var line = GetComponent<LineDisplay>()!;
        line.PositionCount = _points.Count;
        line.SetPositions(_points);
    }
}
