/*
 * Boots a game whose start-up scene builds the ad controller with three fake networks and the
 * game's own scene lists, the other scenes being empty. The constructor stops after one step, when
 * the default orders are in place; tests that need the server's configuration first run the host
 * until inicializado is true. The recording observer is added just before the action under test,
 * which keeps earlier requests out of its record. The controller is reached through a static
 * field, so these tests belong to the "game" collection, whose tests do not run in parallel with
 * each other.
 */
using Trazo.Gameplay;
using Trazo.Ads.Core;
using Trazo.Engine.Testing;
using Trazo.Platform;
using Trazo.Scenes;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.AdTest;

/// <summary>The controller's scene data for the game: app id, default orders and scene lists.</summary>
[Collection("game")]
public sealed class AdSceneDataTests : IDisposable
{
    private readonly TestGame _game;
    private readonly RecordingObserver _steps = new();
    /// <summary>
    /// Filled by the factory in the constructor when an adapter is built, keyed by network name, so
    /// that a test can reach the fake behind an entry.
    /// </summary>
    private readonly Dictionary<string, FakeNetwork> _networks = [];

    public AdSceneDataTests()
    {
        _game = TestGame.Create()
            .WithScene(SceneNames.Startup, g => AdSetup.Create(g, AdSceneLists.Game,
                [.. new[] { "Admob", "Unity", "Nuestra" }.Select(k => new AdNetworkEntry(k, o => _networks[k] = o.AddComponent<FakeNetwork>(r => r.Key = k)))]))
            .WithEmptyScenes(SceneNames.Splash, SceneNames.LevelSelect, SceneNames.Level)
            .Boot(SceneNames.Startup);
        Host.Step();
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private static PubliController Mediation => PubliController.publiController!;

    [Fact]
    public void Every_placement_the_game_asks_for_exists_before_the_server_answers()
    {
        Assert.Equal(1, Mediation.idApp);
        Assert.Single(Mediation.ubicacionesBanners);
        Assert.Equal(2, Mediation.ubicacionesInters.Count);
        Assert.Single(Mediation.ubicacionesIncentivados);
        Assert.Equal(["Admob", "Unity", "Nuestra"], Mediation.ordenBanners[0]);
        Assert.Equal(["Admob", "Unity", "Nuestra"], Mediation.ordenInters[0]);
        Assert.Equal(["Nuestra"], Mediation.ordenInters[1]);
        Assert.Equal(["Admob", "Unity", "Nuestra"], Mediation.ordenIncentivados[0]);
    }

    [Fact]
    public void Without_placements_from_the_server_more_apps_stays_with_the_house_network_and_skips_the_gap()
    {
        Assert.True(Host.RunUntil(() => Mediation.inicializado));
        Assert.Contains(Host.FakeHttp.Requested, u => u.Contains("get_app_cliente?id=1&version=1&user=admin", StringComparison.Ordinal));

        // The default order had "Nuestra" as its third network; once the configuration is in,
        // placement 0 has lost it and placement 1 is left with it alone.
        Assert.Equal(["Admob", "Unity"], Mediation.ordenInters[0]);
        Assert.Equal(["Nuestra"], Mediation.ubicacionesInters[1]!.orden);
        Assert.True(Mediation.ubicacionesInters[1]!.ignorarTiempos);
        Assert.False(Mediation.ubicacionesInters[0]!.ignorarTiempos);

        // Just after an interstitial, Next's placement waits for the gap; "more apps" does not.
        Mediation.AddObserver(_steps);
        // No time passes between the three calls: the first is served and starts the gap, the
        // second falls inside it, and the third gets through because placement 1 has
        // ignorarTiempos set.
        Mediation.mostrarInter(0);
        Mediation.mostrarInter(0);
        Mediation.mostrarInter(1);
        Assert.Equal([WaterfallEnd.Served, WaterfallEnd.RefusedByPacing, WaterfallEnd.Served],
            _steps.Steps.Where(p => p.Step == WaterfallStep.Ended).Select(p => p.End!.Value));
        Assert.Equal("inter(1)", _networks["Nuestra"].Calls[^1]);
    }

    [Theory]
    [InlineData(SceneNames.Splash, true, false)]
    [InlineData(SceneNames.LevelSelect, true, true)]
    [InlineData(SceneNames.Level, false, true)]
    [InlineData(SceneNames.Startup, false, false)]
    public void Entering_a_scene_loads_a_banner_only_on_the_menus_and_an_interstitial_except_on_start_up_and_splash(
        string scene, bool banner, bool inter)
    {
        // The observer comes after this wait, so what was requested during start-up cannot make a
        // row that expects false fail.
        Assert.True(Host.RunUntil(() => Mediation.inicializado));
        Mediation.AddObserver(_steps);

        Host.Game.Scenes.Load(scene);
        Host.Step();

        Assert.Equal(banner, _steps.Steps.Any(p => p is { Kind: AdKind.Banner, Step: WaterfallStep.Requested }));
        Assert.Equal(inter, _steps.Steps.Any(p => p is { Kind: AdKind.Interstitial, Step: WaterfallStep.Requested }));
        Assert.Equal(banner, _networks["Admob"].Calls.Contains("banner(0)"));
    }

    [Fact]
    public void A_start_up_scene_built_again_keeps_the_one_controller()
    {
        Assert.True(Host.RunUntil(() => Mediation.inicializado));
        var first = Mediation;
        // Two seconds give a second controller time to show itself, were one kept: it would add a
        // root object, initialise "Admob" again or ask the server a second time.
        Host.Game.Scenes.Load(SceneNames.Startup);
        Host.RunSeconds(2);

        Assert.Same(first, PubliController.publiController);
        Assert.Single(Host.Game.Roots, r => r.Name == "PubliController");
        Assert.Equal(1, _networks["Admob"].InitCount);
        Assert.Single(Host.FakeHttp.Requested, u => u.Contains("get_app_cliente", StringComparison.Ordinal));
    }
}
