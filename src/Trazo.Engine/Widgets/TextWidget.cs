/*
 * Holds a text and its style for drawing; each property setter goes through Set, so assigning an
 * equal value does not mark the picture changed.
 */
namespace Trazo.Engine.Widgets;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public sealed class TextWidget : Widget
{
    /// <summary>
    /// Hit testing skips widgets with RaycastTarget off, so a press on a label reaches what lies
    /// beneath it, such as a button's face.
    /// </summary>
    public TextWidget() => RaycastTarget = false;

    private string _text = "";
    private float _fontSize = 32;
    private Color _color = Color.Black;
    private TextAlign _align = TextAlign.Center;
    private bool _wrap = true;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value);
    }

    /// <summary>Reference pixels (world units for world text).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public TextAlign Align
    {
        get => _align;
        set => Set(ref _align, value);
    }

    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }
}
