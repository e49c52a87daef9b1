namespace Trazo.Engine.Widgets;

/// <summary>A picture tinted by a colour; without a picture, a filled (optionally rounded) rectangle.</summary>
public sealed class ImageWidget : Widget
{
    public Picture? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius in reference pixels, for plain rectangles.</summary>
    public float CornerRadius { get; set; }

    public bool PreserveAspect { get; set; } = true;
}
