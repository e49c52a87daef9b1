/*
 * Holds the wording as pairs built once, when the class is first used, and shared by every reader.
 * Nothing here picks a language: Idioma.Elegir takes one side of a pair, while LocalizarTexto.Add
 * sets that side at once and keeps both for the widget's start. In each pair English comes first
 * and Spanish second; both are plain strings, so a swapped pair still compiles and shows the wrong
 * language.
 */
namespace Trazo.Gameplay;

/// <summary>Every text of the game's screens, in English and Spanish.</summary>
public static class Textos
{
    // Splash.
    public static Texto Jugar { get; } = new("Play", "Jugar");
    public static Texto Ajustes { get; } = new("Settings", "Ajustes");
    public static Texto Privacidad { get; } = new("Privacy", "Privacidad");
    public static Texto Compartir { get; } = new("Share", "Compartir");
    public static Texto Valorar { get; } = new("Rate us", "Valóranos");
    public static Texto AjustesAnuncios { get; } = new("Ad settings", "Anuncios");
    public static Texto MasJuegos { get; } = new("More games", "Más juegos");
    public static Texto SalirTitulo { get; } = new("Quit Trazo?", "¿Salir de Trazo?");
    public static Texto SalirMensaje { get; } = new("Your progress is saved for next time.", "Tu progreso queda guardado para la próxima vez.");
    /// <summary>
    /// The second sentence holds because SplashController copies the address to the clipboard
    /// before it shows this toast; keep that order.
    /// </summary>
    public static Texto DireccionNoAbierta { get; } = new(
        "The page could not be opened. Its address is on the clipboard.",
        "No se pudo abrir la página. Su dirección está en el portapapeles.");
    public static Texto Lema { get; } = new("Draw the missing stroke", "Dibuja el trazo que falta");

    // Share dialog.
    public static Texto LinkCopiadoTitulo { get; } = new("Link Copied", "Link copiado");
    /// <summary>
    /// True whenever it appears, since shareApp fills the clipboard before it asks for the dialog.
    /// </summary>
    public static Texto LinkCopiadoMensaje { get; } = new("Link copied to clipboard.", "El link se ha copiado al portapapeles.");

    // Level select.
    public static Texto Niveles { get; } = new("Levels", "Niveles");
    public static Texto Volver { get; } = new("Back", "Volver");
    public static Texto Nivel { get; } = new("Level", "Nivel");
    /// <summary>
    /// Both languages need the {0} slot, which is filled by formatting after the language is
    /// chosen: 4 gives "Solve level 4 to open this one".
    /// </summary>
    public static Texto NivelBloqueado { get; } = new("Solve level {0} to open this one", "Resuelve el nivel {0} para abrir este");

    // Level scene.
    public static Texto Siguiente { get; } = new("Next", "Siguiente");
    public static Texto Menu { get; } = new("Menu", "Menú");
    public static Texto Pista { get; } = new("Hint", "Pista");
    public static Texto Resuelto { get; } = new("Well done!", "¡Muy bien!");
    public static Texto SinPistas { get; } = new("No hints left", "No te quedan pistas");
    public static Texto PistaPorAnuncio { get; } = new("Watch an ad to get a hint?", "¿Ver un anuncio para conseguir una pista?");
    public static Texto PistaGanada { get; } = new("You got a hint!", "¡Has conseguido una pista!");
    public static Texto IntentaOtraVez { get; } = new("Not quite, try again", "Casi, inténtalo otra vez");

    // Settings and help panels.
    public static Texto Musica { get; } = new("Music", "Música");
    /// <summary>
    /// Row label, left-aligned in a box 220 wide beside its switch.
    /// </summary>
    public static Texto Sonido { get; } = new("Sound", "Sonido");
    public static Texto Ayuda { get; } = new("How to play", "Cómo se juega");
    /// <summary>
    /// Either language must fit the help card's fixed box of 390 by 260.
    /// </summary>
    public static Texto AyudaTexto { get; } = new(
        "Each logo is missing one stroke. Draw it in one go with your finger or the mouse. Close enough, and the logo is complete!",
        "A cada logo le falta un trazo. Dibújalo de una vez con el dedo o con el ratón. Si te acercas lo bastante, ¡el logo queda completo!");
    /// <summary>
    /// Shared by the settings and help cards; button labels do not wrap, so it must fit on one
    /// line.
    /// </summary>
    public static Texto Cerrar { get; } = new("Close", "Cerrar");

    // Dialog buttons.
    public static Texto Ok { get; } = new("OK", "OK");
    public static Texto Si { get; } = new("YES", "SI");
    public static Texto No { get; } = new("NO", "NO");
}
