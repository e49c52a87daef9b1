using Trazo.Engine;
using Trazo.Gameplay;
using Trazo.Platform;

namespace Trazo.Scenes;

/// <summary>Registers the game's scenes with the engine.</summary>
public static class SceneCatalog
{
    /// <summary>Registers every scene and returns the one to boot, or null when the game has none yet.</summary>
    public static string? Register(Game game, TrazoPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(platform);
        if (platform.Launch.AdTest) return AdTest.AdTestScenes.Register(game, platform);
        EscenaMesa.Registrar(game, platform);
        if (platform.Launch.OpenLevel is { } nivel) AbrirNivel(game, nivel);
        return NombresEscenas.Mesa;
    }

    /// <summary>Opens a level straight away: the level scene reads "currentlvl" when it starts.</summary>
    private static void AbrirNivel(Game game, int nivel)
    {
        if (nivel is < 0 or >= managergaming.NumeroNiveles)
        {
            game.Log.Error($"--open-level {nivel}: there is no such level (levels are 0 to {managergaming.NumeroNiveles - 1}); opening level 0");
            nivel = 0;
        }
        game.Prefs.SetInt(managergaming.ClaveNivelActual, nivel);
    }
}
