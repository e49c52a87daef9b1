namespace Trazo.Engine.Widgets;

/// <summary>A picture tinted by a colour; without a picture, a filled (optionally rounded) rectangle.</summary>
public sealed class ImageWidget : Widget
{
    private Picture? _picture;
    private Color _color = Color.White;
    private float _cornerRadius;
    private bool _preserveAspect = true;

    public Picture? Picture
    {
        get => _picture;
        set => Set(ref _picture, value);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Corner radius in reference pixels, for plain rectangles.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }
}
