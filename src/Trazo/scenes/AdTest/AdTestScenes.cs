using Trazo.Ads.Core;
using Trazo.Ads.Networks.Demo;
using Trazo.Ads.Networks.Unity;
using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Platform;
using Trazo.Ui;

namespace Trazo.Scenes.AdTest;

/// <summary>
/// The ad test scenes: "InicioPubli" (controller, rewarded counter, inspector and the start-up ad),
/// then "SampleScene" with the test screen and the coin counter, and "SampleScene_1" to switch to.
/// </summary>
public static class AdTestScenes
{
    private static readonly Vector2 ButtonSize = new(246, 60);

    /// <summary>
    /// The test screen is drawn first, then the inspector, then the controller's object (made
    /// before both), under which the "Unity" adapter's test panels hang: an open panel shows above all.
    /// </summary>
    public const int ScreenLayer = -2;

    public const int InspectorLayer = -1;

    /// <summary>
    /// Demo networks with one road each: "Admob" has no banner and its interstitial fails to load,
    /// "Unity" serves banners only, "Nuestra" is the house network itself where there is a web
    /// view to show its pages, and else a demo network that serves everything as it would.
    /// </summary>
    public static IReadOnlyList<AdNetworkEntry> DemoNetworks(TrazoPlatform? platform = null) =>
    [
        new("Admob", o => o.AddComponent<DemoNetwork>(r =>
        {
            r.Key = "Admob";
            r.ServesRewarded = true;
            r.ServesAppOpen = true;
        })),
        new("Unity", o => o.AddComponent<DemoNetwork>(r =>
        {
            r.Key = "Unity";
            r.ServesBanner = true;
        })),
        platform?.WebViews is not null
            ? Ads.House.HouseNetwork.Entry()
            : new("Nuestra", o => o.AddComponent<DemoNetwork>(r =>
            {
                r.Key = "Nuestra";
                r.ServesBanner = true;
                r.ServesInterstitial = true;
                r.ServesRewarded = true;
            })),
    ];

    /// <summary>
    /// Registers the three scenes and returns the one to boot; without networks, the game's own, the
    /// "Unity" adapter with its three test panels.
    /// </summary>
    public static string Register(Game game, TrazoPlatform platform, IReadOnlyList<AdNetworkEntry>? networks = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(platform);
        game.Services.Provide(platform);
        var testNetworks = networks ?? WithUnityPanels(SceneCatalog.GameNetworks(platform));
        game.Scenes.Register(SceneNames.AdTestStartup, g => BuildStart(g, platform, testNetworks));
        game.Scenes.Register(SceneNames.SampleScene, BuildSampleScene);
        game.Scenes.Register(SceneNames.SampleScene_1, BuildSampleScene1);
        return SceneNames.AdTestStartup;
    }

    /// <summary>The entries with the "Unity" one given its banner, interstitial and rewarded test panels.</summary>
    public static IReadOnlyList<AdNetworkEntry> WithUnityPanels(IReadOnlyList<AdNetworkEntry> networks) =>
        [.. networks.Select(r => r.Name != InUnityAdsController.Red ? r : r with
        {
            Attach = o =>
            {
                r.Attach(o);
                UnityTestPanels.Create(o.Game, o);
            },
        })];

    private static void BuildStart(Game game, TrazoPlatform platform, IReadOnlyList<AdNetworkEntry> networks)
    {
        AdSetup.Create(game, AdSceneLists.AdTest, networks);
        if (ControladorIncentivado._Instance is null) game.CreateObject("ControladorIncentivado").AddComponent<ControladorIncentivado>();
        if (game.FindByName("AdInspector") is null) AdInspector.Create(game);
        // For the quit question the test screen's back key asks.
        if (DialogController.instance is null) DialogController.Build(game);
        IdentitySetup.Create(game, platform);

        var background = Background(game, SceneNames.AdTestStartup);
        UiKit.Text(game, background, "Espera", GameLanguage.Pick(game, AdTestTexts.WaitingForStartupAd), Style.BodySize, Style.InkSoft,
            UiKit.Top, new Vector2(0, 200), new Vector2(480, 60));
        game.CreateObject("InitPubli").AddComponent<InitPubli>();
    }

    private static void BuildSampleScene(Game game)
    {
        var background = Background(game, SceneNames.SampleScene);
        var test = game.CreateObject("TestPubli").AddComponent<TestPubli>();

        var coins = UiKit.Text(game, background, "Coins", "Coins: 0", Style.BodySize, Style.Ink,
            UiKit.TopRight, new Vector2(-20, 16), new Vector2(200, 40), TextAlign.Right);
        var reward = Button(game, background, "BotonRecompensa", new LocalText(CoinsController.ButtonText, CoinsController.ButtonText), 4, 0, test.LlamarIncentivado, width: 504);
        reward.Owner.GetComponentInChildren<TextWidget>()!.Wrap = true;
        reward.Owner.GetComponentInChildren<TextWidget>()!.FontSize = Style.SmallSize;
        // Shown once a network reports a rewarded ad ready.
        reward.Owner.SetActive(false);
        coins.Owner.AddComponent<CoinsController>(c => c.botonRecompensa = reward.Owner);

        Button(game, background, "Inter0", AdTestTexts.Interstitial0, 0, 0, test.LlamarInter);
        Button(game, background, "Inter1", AdTestTexts.Interstitial1, 0, 1, () => test.LlamarInter(1));
        Button(game, background, "Banner", AdTestTexts.Banner0, 1, 0, test.LlamarBanner);
        Button(game, background, "OcultarBanner", AdTestTexts.HideBanners, 1, 1, test.OcultarBanner);
        Button(game, background, "Incentivado", AdTestTexts.Rewarded0, 2, 0, test.LlamarIncentivado);
        Button(game, background, "CargarIncentivados", AdTestTexts.LoadRewarded, 2, 1, ControladorIncentivado.recargarIncentivados);
        Button(game, background, "CargaDeApp", AdTestTexts.StartupAd, 3, 0, test.LlamarCargaDeApp);
        Button(game, background, "PasarEscena", GoTo(SceneNames.SampleScene_1), 3, 1, test.PasarEscena, Style.Secondary);
        Button(game, background, "PanelBannerUnity", AdTestTexts.UnityBannerPanel, 5, 0, () => UnityTestPanels.Open(0), Style.Secondary);
        Button(game, background, "PanelInterUnity", AdTestTexts.UnityInterstitialPanel, 5, 1, () => UnityTestPanels.Open(1), Style.Secondary);
        Button(game, background, "PanelIncentivadoUnity", AdTestTexts.UnityRewardedPanel, 6, 0, () => UnityTestPanels.Open(2), Style.Secondary);
        BackKeyOf(test, () => BackKey.AskToQuit(game));
    }

    private static void BuildSampleScene1(Game game)
    {
        var background = Background(game, SceneNames.SampleScene_1);
        var test = game.CreateObject("TestPubli").AddComponent<TestPubli>();
        Button(game, background, "Inter0", AdTestTexts.Interstitial0, 0, 0, test.LlamarInter);
        Button(game, background, "Banner", AdTestTexts.Banner0, 0, 1, test.LlamarBanner);
        Button(game, background, "Incentivado", AdTestTexts.Rewarded0, 1, 0, test.LlamarIncentivado);
        Button(game, background, "OcultarBanner", AdTestTexts.HideBanners, 1, 1, test.OcultarBanner);
        Button(game, background, "PasarEscena1", GoTo(SceneNames.SampleScene), 2, 0, test.PasarEscena1, Style.Secondary);
        BackKeyOf(test, test.PasarEscena1);
    }

    // The open "Unity" test card closes first, as a dialog would; then the scene steps back.
    private static void BackKeyOf(TestPubli test, Action back) => test.Owner.AddComponent<BackKey>(b =>
    {
        b.panels.Add(UnityTestPanels.CloseTop);
        b.back = back;
    });

    private static SceneObject Background(Game game, string title)
    {
        var background = UiKit.Layer(game, null, "Pantalla", Style.Background, ScreenLayer).Owner;
        UiKit.Text(game, background, "Titulo", title, Style.SubtitleSize, Style.Ink,
            UiKit.TopLeft, new Vector2(20, 12), new Vector2(300, 48), TextAlign.Left);
        return background;
    }

    private static LocalText GoTo(string scene) => new(string.Format(System.Globalization.CultureInfo.InvariantCulture, AdTestTexts.GoTo.English, scene),
        string.Format(System.Globalization.CultureInfo.InvariantCulture, AdTestTexts.GoTo.Spanish, scene));

    /// <summary>A button of the two-column grid below the title, labelled in the system language.</summary>
    private static ButtonWidget Button(Game game, SceneObject parent, string name, LocalText text, int row, int column, Action action,
        Color? face = null, float width = 0)
    {
        var caption = GameLanguage.Pick(game, text);
        var size = width > 0 ? ButtonSize with { X = width } : ButtonSize;
        var x = 18 + column * (ButtonSize.X + 12);
        var button = UiKit.Button(game, parent, name, caption, UiKit.TopLeft, new Vector2(x, 70 + row * 72), size, face,
            Style.SmallSize);
        button.OnClick.Add(action);
        return button;
    }
}
