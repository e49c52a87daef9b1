using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Ui;

/// <summary>Builds the common pieces of the interface in the look of <see cref="Style"/>.</summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// Where the banner strip begins, as a fraction of the screen's height from its top. The house
    /// banner takes the bottom 7 %, more than the other networks' 50 reference pixels at every window
    /// shape (the reference height is 960 or more). A scene's buttons stay above it.
    /// </summary>
    public const float BannerTop = 0.93f;

    /// <summary>An image that fills its parent (or the screen): a backdrop or a layer.</summary>
    public static ImageWidget Layer(Game game, SceneObject? parent, string name, Color color, int sortOrder = 0)
    {
        var obj = game.CreateObject(name, parent);
        var image = obj.AddComponent<ImageWidget>(i =>
        {
            i.Color = color;
            i.SortOrder = sortOrder;
        });
        image.Stretch();
        return image;
    }

    /// <summary>A rounded card placed in its parent.</summary>
    public static ImageWidget Card(Game game, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = game.CreateObject(name, parent);
        var image = obj.AddComponent<ImageWidget>(i =>
        {
            i.Color = color ?? Style.Card;
            i.CornerRadius = Style.CardRadius;
        });
        image.Place(anchor, position, size);
        return image;
    }

    /// <summary>A text placed in its parent.</summary>
    public static TextWidget Text(Game game, SceneObject parent, string name, string text, float fontSize, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, TextAlign align = TextAlign.Center)
    {
        var obj = game.CreateObject(name, parent);
        var widget = obj.AddComponent<TextWidget>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Align = align;
        });
        widget.Place(anchor, position, size);
        return widget;
    }

    /// <summary>A rounded button with a centred label in the child "Label".</summary>
    public static ButtonWidget Button(Game game, SceneObject parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2? size = null, Color? face = null, float fontSize = Style.ButtonTextSize)
    {
        var obj = game.CreateObject(name, parent);
        var button = obj.AddComponent<ButtonWidget>(b =>
        {
            b.Face = face ?? Style.Primary;
            b.CornerRadius = Style.ButtonRadius;
        });
        button.Place(anchor, position, size ?? new Vector2(Style.ButtonWidth, Style.ButtonHeight));
        var text = game.CreateObject("Etiqueta", obj).AddComponent<TextWidget>(t =>
        {
            t.Text = label;
            t.FontSize = fontSize;
            t.Color = Style.InkLight;
            t.Wrap = false;
        });
        text.Stretch(inset: 8);
        return button;
    }

    /// <summary>A round button showing a picture (an icon) on its face.</summary>
    public static ButtonWidget IconButton(Game game, SceneObject parent, string name, Picture? icon, Vector2 anchor, Vector2 position,
        float side = Style.IconSide, Color? face = null)
    {
        var obj = game.CreateObject(name, parent);
        var button = obj.AddComponent<ButtonWidget>(b =>
        {
            b.Face = face ?? Style.Secondary;
            b.CornerRadius = side / 2;
        });
        button.Place(anchor, position, new Vector2(side, side));
        var image = game.CreateObject("Icono", obj).AddComponent<ImageWidget>(i =>
        {
            i.Picture = icon;
            i.RaycastTarget = false;
        });
        image.Stretch(inset: side * 0.18f);
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static TextWidget? Label(ButtonWidget button) => button.Owner.Find("Etiqueta")?.GetComponent<TextWidget>();

    /// <summary>The icon image of a button made by <see cref="IconButton"/>.</summary>
    public static ImageWidget? Icon(ButtonWidget button) => button.Owner.Find("Icono")?.GetComponent<ImageWidget>();
}
