using Trazo.Engine;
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
        return null;
    }
}
