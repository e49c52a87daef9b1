/*
 * Holds the screen texts as English and Spanish pairs, each built once when the type is
 * initialised and then shared by every reader. The pairs repeat those of Texts under Spanish
 * member names, but they are separate objects: a wording changed here doesn't change there.
 * LocalText is a record, so equal pairs still compare equal across the two classes.
 */
namespace Trazo.Gameplay;

/// <summary>Every text of the game's screens, in English and Spanish.</summary>
public static class Textos
{
    // Splash.
    public static LocalText Jugar { get; } = new("Play", "Jugar");
    /// <summary>
    /// The arguments are positional, English first and Spanish second. Both are strings, so a
    /// swapped pair compiles and simply shows the wrong language.
    /// </summary>
    public static LocalText Ajustes { get; } = new("Settings", "Ajustes");
    public static LocalText Privacidad { get; } = new("Privacy", "Privacidad");
    public static LocalText Compartir { get; } = new("Share", "Compartir");
    public static LocalText Valorar { get; } = new("Rate us", "Valóranos");
    public static LocalText AjustesAnuncios { get; } = new("Ad settings", "Anuncios");
    public static LocalText MasJuegos { get; } = new("More games", "Más juegos");
    public static LocalText SalirTitulo { get; } = new("Quit Trazo?", "¿Salir de Trazo?");
    public static LocalText SalirMensaje { get; } = new("Your progress is saved for next time.", "Tu progreso queda guardado para la próxima vez.");
    /// <summary>
    /// The second sentence is a promise about the clipboard, so the address has to be copied there
    /// before this text is shown.
    /// </summary>
    public static LocalText DireccionNoAbierta { get; } = new(
        "The page could not be opened. Its address is on the clipboard.",
        "No se pudo abrir la página. Su dirección está en el portapapeles.");
    public static LocalText Lema { get; } = new("Draw the missing stroke", "Dibuja el trazo que falta");

    // Share dialog.
    public static LocalText LinkCopiadoTitulo { get; } = new("Link Copied", "Link copiado");
    public static LocalText LinkCopiadoMensaje { get; } = new("Link copied to clipboard.", "El link se ha copiado al portapapeles.");

    // Level select.
    public static LocalText Niveles { get; } = new("Levels", "Niveles");
    public static LocalText Volver { get; } = new("Back", "Volver");
    public static LocalText Nivel { get; } = new("Level", "Nivel");
    /// <summary>
    /// The {0} is a format slot for a level number and must stay in both languages. Formatted with
    /// 4, the English reads "Solve level 4 to open this one".
    /// </summary>
    public static LocalText NivelBloqueado { get; } = new("Solve level {0} to open this one", "Resuelve el nivel {0} para abrir este");

    // Level scene.
    public static LocalText Siguiente { get; } = new("Next", "Siguiente");
    public static LocalText Menu { get; } = new("Menu", "Menú");
    public static LocalText Pista { get; } = new("Hint", "Pista");
    public static LocalText Resuelto { get; } = new("Well done!", "¡Muy bien!");
    public static LocalText SinPistas { get; } = new("No hints left", "No te quedan pistas");
    public static LocalText PistaPorAnuncio { get; } = new("Watch an ad to get a hint?", "¿Ver un anuncio para conseguir una pista?");
    public static LocalText PistaGanada { get; } = new("You got a hint!", "¡Has conseguido una pista!");
    public static LocalText IntentaOtraVez { get; } = new("Not quite, try again", "Casi, inténtalo otra vez");

    // Settings and help panels.
    public static LocalText Musica { get; } = new("Music", "Música");
    public static LocalText Sonido { get; } = new("Sound", "Sonido");
    public static LocalText Ayuda { get; } = new("How to play", "Cómo se juega");
    /// <summary>
    /// Each language is one string without line breaks, so where the lines wrap is left to the
    /// widget that shows it.
    /// </summary>
    public static LocalText AyudaTexto { get; } = new(
        "Each logo is missing one stroke. Draw it in one go with your finger or the mouse. Close enough, and the logo is complete!",
        "A cada logo le falta un trazo. Dibújalo de una vez con el dedo o con el ratón. Si te acercas lo bastante, ¡el logo queda completo!");
    public static LocalText Cerrar { get; } = new("Close", "Cerrar");

    // Dialog buttons.
    public static LocalText Ok { get; } = new("OK", "OK");
    public static LocalText Si { get; } = new("YES", "SI");
    /// <summary>
    /// Both languages read the same, yet the pair is kept so that this text is picked by language
    /// like the others.
    /// </summary>
    public static LocalText No { get; } = new("NO", "NO");
}
