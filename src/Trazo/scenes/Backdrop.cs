using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Scenes;

/// <summary>The menus' backdrop and the layer each menu scene is built on.</summary>
public static class Backdrop
{
    /// <summary>
    /// Builds the paper backdrop, kept for the whole run by <see cref="NotDestroy"/> so that scene
    /// changes never show a bare window (each menu scene brings a copy, which removes itself), and
    /// returns the scene's own full-screen layer.
    /// </summary>
    public static SceneObject Create(Game game)
    {
        // In the world, behind everything: it stays on into the level scene, whose logo and stroke
        // are world objects that a screen layer would cover.
        var paper = game.CreateObject("Papel");
        paper.AddComponent<ImageWidget>(i =>
        {
            i.Space = WidgetSpace.World;
            i.Size = new System.Numerics.Vector2(200, 60);
            i.Color = Style.Background;
            i.SortOrder = -1000;
            i.RaycastTarget = false;
        });
        paper.AddComponent<NotDestroy>();
        var layer = UiKit.Layer(game, null, "Escena", Color.Clear);
        layer.RaycastTarget = false;
        return layer.Owner;
    }
}
