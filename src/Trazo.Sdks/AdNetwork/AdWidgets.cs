/*
 * Creates the text, button and panel widgets that ad views are built from, each on a new child
 * object of the given parent. The builders set content and colours but leave placement to the
 * caller, who usually chains Span onto the returned widget.
 */
using System.Numerics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Sdks.AdNetwork;

/// <summary>Small builders for the widgets of the stand-ins' ads.</summary>
internal static class AdWidgets
{
    public static readonly Color Ink = Color.Hex("#F4F6F8");
    public static readonly Color Muted = Color.Hex("#AEB8C2");
    public static readonly Color Backdrop = Color.Hex("#1D252D");
    // Dark enough for light text on it (4.5:1 and more).
    public static readonly Color Accent = Color.Hex("#1F7A45");

    public static TextWidget Text(SceneObject parent, string name, string text, float size, Color color)
    {
        var o = parent.Game.CreateObject(name, parent);
        return o.AddComponent<TextWidget>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
        });
    }

    /// <summary>
    /// Returns the button, not its label. The label is a child object stretched over the face, so
    /// it follows whatever placement the caller gives the button.
    /// </summary>
    public static ButtonWidget Button(SceneObject parent, string name, string label, float size, Color face)
    {
        var o = parent.Game.CreateObject(name, parent);
        var button = o.AddComponent<ButtonWidget>(b => b.Face = face);
        var text = Text(o, "Label", label, size, Ink);
        text.Stretch();
        return button;
    }

    public static ImageWidget Panel(SceneObject parent, string name, Color color)
    {
        var o = parent.Game.CreateObject(name, parent);
        return o.AddComponent<ImageWidget>(w => w.Color = color);
    }

    /// <summary>Places a widget by fractions of its parent: left, top, right, bottom.</summary>
    public static T Span<T>(this T w, float left, float top, float right, float bottom) where T : Widget
    {
        // With offset and size zeroed, the anchors alone set the edges, so the widget follows its
        // parent's size. In a 320 by 50 strip, Span(0.19, 0.38, 0.72, 0.98) covers x 60.8 to 230.4
        // and y 19 to 49.
        w.AnchorMin = new Vector2(left, top);
        w.AnchorMax = new Vector2(right, bottom);
        w.Pivot = new Vector2(0.5f, 0.5f);
        w.AnchoredPosition = Vector2.Zero;
        w.Size = Vector2.Zero;
        return w;
    }
}
