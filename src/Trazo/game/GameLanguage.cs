using Trazo.Engine;

namespace Trazo.Gameplay;

/// <summary>The game speaks Spanish when the system language is Spanish, English otherwise.</summary>
public static class GameLanguage
{
    public const string Spanish = "Spanish";

    public static bool IsSpanish(Game game) => game.Device.SystemLanguage == Spanish;

    public static string Pick(Game game, LocalText text) => IsSpanish(game) ? text.Spanish : text.English;
}
