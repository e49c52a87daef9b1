using System.Numerics;

namespace Trazo.Engine.Surfaces;

public enum SurfacePointerKind
{
    Down,
    Move,
    Up,
    Wheel,
}

/// <summary>
/// The pointer as a surface sees it: <see cref="Position"/> in pixels from the top-left corner of
/// the surface's rectangle; <see cref="Wheel"/> in notches (positive scrolls content up) for wheel events.
/// </summary>
public readonly record struct SurfacePointerEvent(SurfacePointerKind Kind, Vector2 Position, float Wheel = 0);
