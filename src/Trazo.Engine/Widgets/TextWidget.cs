namespace Trazo.Engine.Widgets;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public sealed class TextWidget : Widget
{
    public TextWidget() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Reference pixels (world units for world text).</summary>
    public float FontSize { get; set; } = 32;

    public Color Color { get; set; } = Color.Black;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;
}
