using Trazo.Ads.Core;
using Trazo.Ads.Networks.Admob;
using Trazo.Ads.Networks.Unity;
using Trazo.Engine.Http;
using Trazo.Platform;
using Trazo.Scenes;
using Trazo.Scenes.AdTest;
using Trazo.Tests.Ads.Fakes;
using Trazo.Tests.Identity;

namespace Trazo.Tests.Adapters;

/// <summary>
/// A start-up scene "Inicio" (a banner scene) with the mediation controller and, in this order, the
/// real "Admob" and "Unity" adapters over <see cref="FakeAdmobSdk"/> and <see cref="FakeUnityAdsSdk"/>
/// and a <see cref="FakeNetwork"/> "Nuestra" that records what the waterfall hands it. The server's
/// placements: two banners, one interstitial (free of pacing), one rewarded, each ordered
/// Admob, Unity, Nuestra.
/// </summary>
public sealed class AdapterStage : ITestStage
{
    public const string StartScene = "Inicio";
    public const string Site = "http://127.0.0.1:9/";

    public static readonly string Config = ConfigJson.Answer(
    [
        ConfigJson.Placement("banner", 1, "Admob", "Unity", "Nuestra"),
        ConfigJson.Placement("banner", 2, "Admob", "Unity", "Nuestra"),
        ConfigJson.Placement("interstitial", 1, true, "Admob", "Unity", "Nuestra"),
        ConfigJson.Placement("incentivado", 1, "Admob", "Unity", "Nuestra"),
    ]);

    private readonly Action<InAdmobController>? _admob;
    private readonly Action<InUnityAdsController>? _unity;
    private readonly bool _panels;
    private readonly Networks _networks = new();

    private AdapterStage(Action<InAdmobController>? admob, Action<InUnityAdsController>? unity, bool panels)
    {
        _admob = admob;
        _unity = unity;
        _panels = panels;
    }

    public static TestGameBuilder Create(Action<InAdmobController>? admob = null, Action<InUnityAdsController>? unity = null, bool panels = true) =>
        TestGame.Create().WithStage(new AdapterStage(admob, unity, panels));

    public FakeAdmobSdk AdmobSdk { get; } = new();

    public FakeUnityAdsSdk UnitySdk { get; } = new();

    public FakeAndroidBridge Android { get; } = new();

    public InAdmobController Admob => _networks.Admob;

    public InUnityAdsController Unity => _networks.Unity;

    public FakeNetwork Nuestra => _networks.Nuestra;

    string? ITestStage.FirstScene => StartScene;

    void ITestStage.Register(TestGame game)
    {
        game.Host.FakeHttp.Handler = _ => new FakeResponse(Config);
        var platform = new TrazoPlatform
        {
            Launch = new LaunchOptions { SiteUrl = Site },
            Admob = AdmobSdk,
            UnityAds = UnitySdk,
            Android = Android,
        };
        RegisterScenes(game, platform, _networks, _admob, _unity, _panels);
    }

    /// <summary>The adapters the start-up scene made, once it has loaded.</summary>
    internal sealed class Networks
    {
        public InAdmobController Admob = null!;
        public InUnityAdsController Unity = null!;
        public FakeNetwork Nuestra = null!;
    }

    /// <summary>
    /// The start-up scene with the mediation controller over <paramref name="platform"/> and the
    /// game's network list ("Admob", "Unity", a fake "Nuestra"), and "Main" after it.
    /// </summary>
    internal static void RegisterScenes(TestGame game, TrazoPlatform platform, Networks networks,
        Action<InAdmobController>? admob, Action<InUnityAdsController>? unity, bool panels)
    {
        List<AdNetworkEntry> entries =
        [
            new("Admob", (Action<Engine.Scenes.SceneObject>)(o => networks.Admob = o.AddComponent<InAdmobController>(a => admob?.Invoke(a)))),
            new("Unity", (Action<Engine.Scenes.SceneObject>)(o =>
            {
                networks.Unity = o.AddComponent<InUnityAdsController>(u => unity?.Invoke(u));
                if (panels) UnityTestPanels.Create(o.Game, o);
            })),
            new("Nuestra", (Action<Engine.Scenes.SceneObject>)(o => networks.Nuestra = o.AddComponent<FakeNetwork>(r => r.Key = "Nuestra"))),
        ];
        game.Game.Services.Provide(platform);
        game.Game.Scenes.Register(StartScene, g =>
        {
            var mediation = AdSetup.Create(g, new AdSceneLists(StartScene + ",Main", StartScene), entries);
            // Room for the server's second banner placement.
            mediation.ordenPorDefectoBanners = ["Admob-Unity-Nuestra", "Admob-Unity-Nuestra"];
        });
        game.Game.Scenes.Register("Main", _ => { });
    }
}

/// <summary>What a test reaches of an <see cref="AdapterStage"/> through its test game.</summary>
public static class AdapterStageAccess
{
    extension(TestGame game)
    {
        public AdapterStage Adapters => game.Stage<AdapterStage>();

        public PubliController Mediation => PubliController.publiController!;

        /// <summary>Boots, waits for the first configuration pass and lets both SDKs finish starting.</summary>
        public TestGame StartNetworks(bool completeInit = true)
        {
            game.Boot();
            Assert.True(game.Host.RunUntil(() => PubliController.publiController!.inicializado, 600), "the first configuration pass did not complete");
            if (!completeInit) return game;
            game.Adapters.AdmobSdk.CompleteInit();
            game.Adapters.UnitySdk.InitListener!.OnInitializationComplete();
            game.Host.Step();
            return game;
        }
    }
}
