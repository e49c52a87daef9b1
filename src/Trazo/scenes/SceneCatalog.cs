using Trazo.Ads.Core;
using Trazo.Ads.Networks.Admob;
using Trazo.Ads.Networks.Unity;
using Trazo.Engine;
using Trazo.Gameplay;
using Trazo.Platform;

namespace Trazo.Scenes;

/// <summary>Registers the game's scenes with the engine.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Registers every scene and returns the one to boot, or null when the game has none yet.
    /// <paramref name="networks"/> replaces the game's network list (tests choose their own).
    /// </summary>
    public static string? Register(Game game, TrazoPlatform platform, IReadOnlyList<AdNetworkEntry>? networks = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(platform);
        // Before any scene is built: components reach the platform as a service of the game.
        game.Services.Provide(platform);
        if (platform.Launch.AdTest) return AdTest.AdTestScenes.Register(game, platform, networks);
        networks ??= GameNetworks(platform);
        LevelScene.Register(game, platform);
        // With --open-level the start-up runs as usual (its kept systems are needed) and then
        // opens the level instead of the splash.
        Action<Game>? handover = null;
        if (platform.Launch.OpenLevel is { } level)
        {
            OpenLevel(game, level);
            handover = g => g.Scenes.Load(SceneNames.Level);
        }
        game.Scenes.Register(SceneNames.Startup, g => StartupScene.Build(g, platform, networks, handover));
        game.Scenes.Register(SceneNames.Splash, g => SplashScene.Build(g, platform));
        game.Scenes.Register(SceneNames.LevelSelect, g => LevelSelectScene.Build(g));
        return SceneNames.Startup;
    }

    /// <summary>The game's ad networks, in adapter (waterfall) order, each over its SDK on <paramref name="platform"/>.</summary>
    public static IReadOnlyList<AdNetworkEntry> GameNetworks(TrazoPlatform platform) =>
    [
        new(InAdmobController.Red, o => o.AddComponent<InAdmobController>()),
        new(InUnityAdsController.Red, o => o.AddComponent<InUnityAdsController>()),
        // The house network always fills: it stays last.
        Ads.House.HouseNetwork.Entry(),
    ];

    /// <summary>Opens a level straight away: the level scene reads "currentlvl" when it starts.</summary>
    private static void OpenLevel(Game game, int level)
    {
        if (level is < 0 or >= managergaming.LevelCount)
        {
            game.Log.Error($"--open-level {level}: there is no such level (levels are 0 to {managergaming.LevelCount - 1}); opening level 0");
            level = 0;
        }
        game.Prefs.SetInt(managergaming.CurrentLevelKey, level);
    }
}
