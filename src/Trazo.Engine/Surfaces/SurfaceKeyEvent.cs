using Trazo.Engine.Input;

namespace Trazo.Engine.Surfaces;

/// <summary>A key typed while the surface holds the focus: either one character (<see cref="Text"/>) or a special key.</summary>
public readonly record struct SurfaceKeyEvent(string? Text, SpecialKey Key)
{
    public bool IsText => Text is not null;
}
