/*
 * Supplies the English and Spanish pairs that the settings panels and the main menu show. The
 * properties have no setter and LocalText is immutable, so one shared pair can serve several
 * widgets. Readers either pick one language at the moment of showing, as SplashController does, or
 * pass the whole pair to LocalizarTexto.Add, which sets the widget at once and again when it
 * starts.
 */
namespace Trazo.Gameplay;

/// <summary>Every text of the game's screens, in English and Spanish.</summary>
public static class Texts
{
    // Splash.
    public static LocalText Play { get; } = new("Play", "Jugar");
    /// <summary>
    /// SettingsPanel.Build uses this pair as the title of the settings card.
    /// </summary>
    public static LocalText Settings { get; } = new("Settings", "Ajustes");
    public static LocalText Privacy { get; } = new("Privacy", "Privacidad");
    public static LocalText Share { get; } = new("Share", "Compartir");
    public static LocalText RateUs { get; } = new("Rate us", "Valóranos");
    public static LocalText AdSettings { get; } = new("Ad settings", "Anuncios");
    public static LocalText MoreGames { get; } = new("More games", "Más juegos");
    public static LocalText QuitTitle { get; } = new("Quit Trazo?", "¿Salir de Trazo?");
    public static LocalText QuitMessage { get; } = new("Your progress is saved for next time.", "Tu progreso queda guardado para la próxima vez.");
    /// <summary>
    /// SplashController.OpenAddress shows this only after opening failed and the address was put on
    /// the clipboard; that order is what makes the second sentence true.
    /// </summary>
    public static LocalText AddressNotOpened { get; } = new(
        "The page could not be opened. Its address is on the clipboard.",
        "No se pudo abrir la página. Su dirección está en el portapapeles.");
    public static LocalText Tagline { get; } = new("Draw the missing stroke", "Dibuja el trazo que falta");

    // Share dialog.
    public static LocalText LinkCopiedTitle { get; } = new("Link Copied", "Link copiado");
    /// <summary>
    /// SplashController.shareApp fills the clipboard with the store page address before it asks for
    /// the dialog with this message.
    /// </summary>
    public static LocalText LinkCopiedMessage { get; } = new("Link copied to clipboard.", "El link se ha copiado al portapapeles.");

    // Level select.
    public static LocalText Levels { get; } = new("Levels", "Niveles");
    public static LocalText Back { get; } = new("Back", "Volver");
    public static LocalText Level { get; } = new("Level", "Nivel");
    /// <summary>
    /// Keep {0} in both strings: it takes the number of the level to solve first. With 7, the
    /// Spanish reads "Resuelve el nivel 7 para abrir este".
    /// </summary>
    public static LocalText LevelLocked { get; } = new("Solve level {0} to open this one", "Resuelve el nivel {0} para abrir este");

    // Level scene.
    public static LocalText Next { get; } = new("Next", "Siguiente");
    public static LocalText Menu { get; } = new("Menu", "Menú");
    public static LocalText Hint { get; } = new("Hint", "Pista");
    public static LocalText Solved { get; } = new("Well done!", "¡Muy bien!");
    public static LocalText NoHintsLeft { get; } = new("No hints left", "No te quedan pistas");
    public static LocalText HintForAd { get; } = new("Watch an ad to get a hint?", "¿Ver un anuncio para conseguir una pista?");
    public static LocalText HintEarned { get; } = new("You got a hint!", "¡Has conseguido una pista!");
    public static LocalText TryAgain { get; } = new("Not quite, try again", "Casi, inténtalo otra vez");

    // Settings and help panels.
    public static LocalText Music { get; } = new("Music", "Música");
    public static LocalText Sound { get; } = new("Sound", "Sonido");
    public static LocalText HowToPlay { get; } = new("How to play", "Cómo se juega");
    /// <summary>
    /// The help panel lays this out in a box of 390 by 260 reference pixels at body size, so a
    /// longer wording in either language has to be checked against that space.
    /// </summary>
    public static LocalText HowToPlayText { get; } = new(
        "Each logo is missing one stroke. Draw it in one go with your finger or the mouse. Close enough, and the logo is complete!",
        "A cada logo le falta un trazo. Dibújalo de una vez con el dedo o con el ratón. Si te acercas lo bastante, ¡el logo queda completo!");
    /// <summary>
    /// Labels the close button of both the settings and the help panel, so a new wording appears on
    /// both.
    /// </summary>
    public static LocalText Close { get; } = new("Close", "Cerrar");

    // Dialog buttons.
    public static LocalText Ok { get; } = new("OK", "OK");
    public static LocalText Yes { get; } = new("YES", "SI");
    public static LocalText No { get; } = new("NO", "NO");
}
