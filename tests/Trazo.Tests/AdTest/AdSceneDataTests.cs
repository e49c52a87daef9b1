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
    private readonly Dictionary<string, FakeNetwork> _redes = [];

    public AdSceneDataTests()
    {
        _game = TestGame.Create()
            .WithScene(SceneNames.Startup, g => AdSetup.Create(g, AdSceneLists.Game,
                [.. new[] { "Admob", "Unity", "Nuestra" }.Select(k => new AdNetworkEntry(k, o => _redes[k] = o.AddComponent<FakeNetwork>(r => r.Key = k)))]))
            .WithEmptyScenes(SceneNames.Splash, SceneNames.LevelSelect, SceneNames.Level)
            .Boot(SceneNames.Startup);
        Host.Step();
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private static PubliController Publi => PubliController.publiController!;

    [Fact]
    public void Every_placement_the_game_asks_for_exists_before_the_server_answers()
    {
        Assert.Equal(1, Publi.idApp);
        Assert.Single(Publi.ubicacionesBanners);
        Assert.Equal(2, Publi.ubicacionesInters.Count);
        Assert.Single(Publi.ubicacionesIncentivados);
        Assert.Equal(["Admob", "Unity", "Nuestra"], Publi.ordenBanners[0]);
        Assert.Equal(["Admob", "Unity", "Nuestra"], Publi.ordenInters[0]);
        Assert.Equal(["Nuestra"], Publi.ordenInters[1]);
        Assert.Equal(["Admob", "Unity", "Nuestra"], Publi.ordenIncentivados[0]);
    }

    [Fact]
    public void Without_placements_from_the_server_more_apps_stays_with_the_house_network_and_skips_the_gap()
    {
        Assert.True(Host.RunUntil(() => Publi.inicializado));
        Assert.Contains(Host.FakeHttp.Requested, u => u.Contains("get_app_cliente?id=1&version=1&user=admin", StringComparison.Ordinal));

        Assert.Equal(["Admob", "Unity"], Publi.ordenInters[0]);
        Assert.Equal(["Nuestra"], Publi.ubicacionesInters[1]!.orden);
        Assert.True(Publi.ubicacionesInters[1]!.ignorarTiempos);
        Assert.False(Publi.ubicacionesInters[0]!.ignorarTiempos);

        // Just after an interstitial, Next's placement waits for the gap; "more apps" does not.
        Publi.AddObserver(_steps);
        Publi.mostrarInter(0);
        Publi.mostrarInter(0);
        Publi.mostrarInter(1);
        Assert.Equal([WaterfallEnd.Served, WaterfallEnd.RefusedByPacing, WaterfallEnd.Served],
            _steps.Steps.Where(p => p.Step == WaterfallStep.Ended).Select(p => p.End!.Value));
        Assert.Equal("inter(1)", _redes["Nuestra"].Calls[^1]);
    }

    [Theory]
    [InlineData(SceneNames.Splash, true, false)]
    [InlineData(SceneNames.LevelSelect, true, true)]
    [InlineData(SceneNames.Level, false, true)]
    [InlineData(SceneNames.Startup, false, false)]
    public void Entering_a_scene_loads_a_banner_only_on_the_menus_and_an_interstitial_except_on_start_up_and_splash(
        string scene, bool banner, bool inter)
    {
        Assert.True(Host.RunUntil(() => Publi.inicializado));
        Publi.AddObserver(_steps);

        Host.Game.Scenes.Load(scene);
        Host.Step();

        Assert.Equal(banner, _steps.Steps.Any(p => p is { Kind: AdKind.Banner, Step: WaterfallStep.Requested }));
        Assert.Equal(inter, _steps.Steps.Any(p => p is { Kind: AdKind.Interstitial, Step: WaterfallStep.Requested }));
        Assert.Equal(banner, _redes["Admob"].Calls.Contains("banner(0)"));
    }

    [Fact]
    public void A_start_up_scene_built_again_keeps_the_one_controller()
    {
        Assert.True(Host.RunUntil(() => Publi.inicializado));
        var first = Publi;
        Host.Game.Scenes.Load(SceneNames.Startup);
        Host.RunSeconds(2);

        Assert.Same(first, PubliController.publiController);
        Assert.Single(Host.Game.Roots, r => r.Name == "PubliController");
        Assert.Equal(1, _redes["Admob"].InitCount);
        Assert.Single(Host.FakeHttp.Requested, u => u.Contains("get_app_cliente", StringComparison.Ordinal));
    }
}
