using System.Numerics;
using Trazo.Engine.Rendering;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// Keeps the world in step with the interface for any window shape: a world unit is as many
/// pixels as the interface's reference pixels give it, and the world's middle sits where the
/// reference screen's middle does below the top edge. A narrow window then shrinks the logo with
/// the buttons instead of cutting it at the sides, and the widgets laid out from the top keep
/// their places around it. Put it first in a scene, before anything turns the pointer into world
/// positions; the camera goes back to its defaults with the scene.
/// </summary>
public sealed class LayoutCamera : Component
{
    /// <summary>World units of the reference screen's height.</summary>
    public float viewHeight = Camera.DefaultViewHeight;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    protected override void LateUpdate() => Apply();

    protected override void OnDestroy()
    {
        Game.Camera.ViewHeight = Camera.DefaultViewHeight;
        Game.Camera.Center = Vector2.Zero;
    }

    private void Apply()
    {
        var screen = Game.ScreenSize;
        var scale = Game.Ui.ScaleFactor;
        if (scale <= 0 || screen.Y <= 0) return;
        var pixelsPerUnit = scale * UiSystem.ReferenceHeight / viewHeight;
        Game.Camera.ViewHeight = screen.Y / pixelsPerUnit;
        Game.Camera.Center = new Vector2(0, (scale * UiSystem.ReferenceHeight / 2 - screen.Y / 2) / pixelsPerUnit);
    }
}
