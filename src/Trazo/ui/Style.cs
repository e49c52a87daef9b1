using Trazo.Engine.Widgets;

namespace Trazo.Ui;

/// <summary>
/// The game's one look: colours, type sizes, corner radii and control sizes, in reference pixels
/// of the 540 x 960 screen. Every scene builder takes its values from here.
/// </summary>
public static class Style
{
    // Palette: warm paper background, dark ink, a teal primary and the game's green.
    public static Color Background { get; } = Color.Hex("#F5F1E8");
    public static Color BackgroundRaised { get; } = Color.Hex("#FBF8F2");
    public static Color Card { get; } = Color.Hex("#FFFFFF");
    public static Color Ink { get; } = Color.Hex("#1F2A35");
    public static Color InkSoft { get; } = Color.Hex("#5C6B79");
    public static Color InkLight { get; } = Color.Hex("#FFFFFF");
    public static Color Primary { get; } = Color.Hex("#1F9E89");
    public static Color Secondary { get; } = Color.Hex("#3D5A80");
    public static Color Accent { get; } = Color.Hex("#F2A541");
    public static Color Danger { get; } = Color.Hex("#E4572E");
    public static Color Muted { get; } = Color.Hex("#B8C1CA");

    /// <summary>The game's green of progress bars: 157, 230, 42.</summary>
    public static Color Green { get; } = new(0.616f, 0.902f, 0.165f, 1.0f);

    /// <summary>The dimmed backdrop behind panels and dialogs.</summary>
    public static Color Veil { get; } = Color.Hex("#141C24").WithAlpha(0.6f);

    /// <summary>The toast's pill behind its white text.</summary>
    public static Color ToastFill { get; } = Color.Hex("#1F2A35").WithAlpha(0.92f);

    // Type sizes, readable at 540 x 960 and scaled with the window.
    public const float TitleSize = 44;
    public const float SubtitleSize = 34;
    public const float ButtonTextSize = 30;
    public const float BodySize = 26;
    public const float SmallSize = 22;

    // Corner radii.
    public const float ButtonRadius = 24;
    public const float CardRadius = 30;
    public const float IconRadius = 42;

    // Control sizes.
    public const float ButtonHeight = 84;
    public const float ButtonWidth = 360;
    public const float IconSide = 84;
    public const float Margin = 28;

    // Sort orders of screen layers: the scene, panels, dialogs, then toasts on top.
    public const int PanelLayer = 50;
    public const int DialogLayer = 100;
    public const int ToastLayer = 200;
}
