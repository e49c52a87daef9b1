using Trazo.Engine;

namespace Trazo.Gameplay;

/// <summary>The game speaks Spanish when the system language is Spanish, English otherwise.</summary>
public static class Idioma
{
    public const string Espanol = "Spanish";

    public static bool EsEspanol(Game game) => game.Device.SystemLanguage == Espanol;

    public static string Elegir(Game game, LocalText texto) => EsEspanol(game) ? texto.Spanish : texto.English;
}
