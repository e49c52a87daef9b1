using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Platform;

namespace Trazo.Scenes;

/// <summary>
/// The systems kept for the whole run, built by the start-up scene so that every later scene (the
/// level scene opened straight from start-up included) finds them.
/// </summary>
public static class GameSystems
{
    public static void Create(Game game, TrazoPlatform platform, IReadOnlyList<AdNetworkEntry> networks)
    {
        Reports.WaterfallReporter.Attach(AdSetup.Create(game, AdSceneLists.Game, networks), platform.Reports, game.WallClock);
        ConsentSetup.Create(game, networks.Count);
        // The counter must listen before level select preloads rewarded ads.
        if (ControladorIncentivado._Instance is null) game.CreateObject("ControladorIncentivado").AddComponent<ControladorIncentivado>();
        if (manageraudio.instance is null) manageraudio.Build(game);
        if (DialogController.instance is null) DialogController.Build(game);
        AnalyticsSetup.Ensure(game, platform);
        // Of the start-up scene only: each load of it reports an app activation.
        IdentitySetup.Create(game, platform);
    }
}
