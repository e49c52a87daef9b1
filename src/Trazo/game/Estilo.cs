using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// The game's one look: colours, type sizes, corner radii and control sizes, in reference pixels
/// of the 540 x 960 screen. Every scene builder takes its values from here.
/// </summary>
public static class Estilo
{
    // Palette: warm paper background, dark ink, a teal primary and the game's green.
    public static Color Fondo { get; } = Color.Hex("#F5F1E8");
    public static Color FondoAlto { get; } = Color.Hex("#FBF8F2");
    public static Color Tarjeta { get; } = Color.Hex("#FFFFFF");
    public static Color Tinta { get; } = Color.Hex("#1F2A35");
    public static Color TintaSuave { get; } = Color.Hex("#5C6B79");
    public static Color TintaClara { get; } = Color.Hex("#FFFFFF");
    public static Color Primario { get; } = Color.Hex("#1F9E89");
    public static Color Secundario { get; } = Color.Hex("#3D5A80");
    public static Color Acento { get; } = Color.Hex("#F2A541");
    public static Color Peligro { get; } = Color.Hex("#E4572E");
    public static Color Apagado { get; } = Color.Hex("#B8C1CA");

    /// <summary>The game's green of progress bars: 157, 230, 42.</summary>
    public static Color Verde { get; } = new(0.616f, 0.902f, 0.165f, 1.0f);

    /// <summary>The dimmed backdrop behind panels and dialogs.</summary>
    public static Color Velo { get; } = Color.Hex("#141C24").WithAlpha(0.6f);

    /// <summary>The toast's pill behind its white text.</summary>
    public static Color FondoToast { get; } = Color.Hex("#1F2A35").WithAlpha(0.92f);

    // Type sizes, readable at 540 x 960 and scaled with the window.
    public const float TextoTitulo = 44;
    public const float TextoSubtitulo = 34;
    public const float TextoBoton = 30;
    public const float TextoCuerpo = 26;
    public const float TextoPequeno = 22;

    // Corner radii.
    public const float RadioBoton = 24;
    public const float RadioTarjeta = 30;
    public const float RadioIcono = 42;

    // Control sizes.
    public const float AltoBoton = 84;
    public const float AnchoBoton = 360;
    public const float LadoIcono = 84;
    public const float Margen = 28;

    // Sort orders of screen layers: the scene, panels, dialogs, then toasts on top.
    public const int CapaPanel = 50;
    public const int CapaDialogo = 100;
    public const int CapaToast = 200;
}
