using Trazo.Ads.Core;
using Trazo.Ads.Networks.Demo;
using Trazo.Ads.Networks.Unity;
using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Ui;

namespace Trazo.Scenes.AdTest;

/// <summary>
/// The ad test scenes: "InicioPubli" (controller, rewarded counter, inspector and the start-up ad),
/// then "SampleScene" with the test screen and the coin counter, and "SampleScene_1" to switch to.
/// </summary>
public static class AdTestScenes
{
    private static readonly Vector2 TamBoton = new(246, 60);

    /// <summary>
    /// The test screen is drawn first, then the inspector, then the controller's object (made
    /// before both), under which the "Unity" adapter's test panels hang: an open panel shows above all.
    /// </summary>
    public const int CapaPantalla = -2;

    public const int CapaInspector = -1;

    /// <summary>
    /// Demo networks with one road each: "Admob" has no banner and its interstitial fails to load,
    /// "Unity" serves banners only, "Nuestra" is the house network itself where there is a web
    /// view to show its pages, and else a demo network that serves everything as it would.
    /// </summary>
    public static IReadOnlyList<AdNetworkEntry> RedesDemo(TrazoPlatform? platform = null) =>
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
    public static string Register(Game game, TrazoPlatform platform, IReadOnlyList<AdNetworkEntry>? redes = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(platform);
        game.Services.Provide(platform);
        var redesPrueba = redes ?? ConPanelesUnity(SceneCatalog.RedesDelJuego(platform));
        game.Scenes.Register(SceneNames.AdTestStartup, g => ConstruirInicio(g, platform, redesPrueba));
        game.Scenes.Register(SceneNames.SampleScene, ConstruirSampleScene);
        game.Scenes.Register(SceneNames.SampleScene_1, ConstruirSampleScene1);
        return SceneNames.AdTestStartup;
    }

    /// <summary>The entries with the "Unity" one given its banner, interstitial and rewarded test panels.</summary>
    public static IReadOnlyList<AdNetworkEntry> ConPanelesUnity(IReadOnlyList<AdNetworkEntry> redes) =>
        [.. redes.Select(r => r.Name != InUnityAdsController.Red ? r : r with
        {
            Attach = o =>
            {
                r.Attach(o);
                UnityTestPanels.Crear(o.Game, o);
            },
        })];

    private static void ConstruirInicio(Game game, TrazoPlatform platform, IReadOnlyList<AdNetworkEntry> redes)
    {
        AdSetup.Crear(game, AdSceneLists.Prueba, redes);
        if (ControladorIncentivado._Instance is null) game.CreateObject("ControladorIncentivado").AddComponent<ControladorIncentivado>();
        if (game.FindByName("AdInspector") is null) AdInspector.Crear(game);
        IdentitySetup.Create(game, platform);

        var fondo = Fondo(game, SceneNames.AdTestStartup);
        UiKit.Text(game, fondo, "Espera", GameLanguage.Pick(game, AdTestTexts.EsperandoAnuncio), Style.BodySize, Style.InkSoft,
            UiKit.Top, new Vector2(0, 200), new Vector2(480, 60));
        game.CreateObject("InitPubli").AddComponent<InitPubli>();
    }

    private static void ConstruirSampleScene(Game game)
    {
        var fondo = Fondo(game, SceneNames.SampleScene);
        var test = game.CreateObject("TestPubli").AddComponent<TestPubli>();

        var monedas = UiKit.Text(game, fondo, "Coins", "Coins: 0", Style.BodySize, Style.Ink,
            UiKit.TopRight, new Vector2(-20, 16), new Vector2(200, 40), TextAlign.Right);
        var recompensa = Boton(game, fondo, "BotonRecompensa", new LocalText(CoinsController.TextoBoton, CoinsController.TextoBoton), 4, 0, test.LlamarIncentivado, ancho: 504);
        recompensa.Owner.GetComponentInChildren<TextWidget>()!.Wrap = true;
        recompensa.Owner.GetComponentInChildren<TextWidget>()!.FontSize = Style.SmallSize;
        // Shown once a network reports a rewarded ad ready.
        recompensa.Owner.SetActive(false);
        monedas.Owner.AddComponent<CoinsController>(c => c.botonRecompensa = recompensa.Owner);

        Boton(game, fondo, "Inter0", AdTestTexts.Inter0, 0, 0, test.LlamarInter);
        Boton(game, fondo, "Inter1", AdTestTexts.Inter1, 0, 1, () => test.LlamarInter(1));
        Boton(game, fondo, "Banner", AdTestTexts.Banner0, 1, 0, test.LlamarBanner);
        Boton(game, fondo, "OcultarBanner", AdTestTexts.OcultarBanners, 1, 1, test.OcultarBanner);
        Boton(game, fondo, "Incentivado", AdTestTexts.Incentivado0, 2, 0, test.LlamarIncentivado);
        Boton(game, fondo, "CargarIncentivados", AdTestTexts.CargarIncentivados, 2, 1, ControladorIncentivado.recargarIncentivados);
        Boton(game, fondo, "CargaDeApp", AdTestTexts.AnuncioInicial, 3, 0, test.LlamarCargaDeApp);
        Boton(game, fondo, "PasarEscena", IrA(SceneNames.SampleScene_1), 3, 1, test.PasarEscena, Style.Secondary);
        Boton(game, fondo, "PanelBannerUnity", AdTestTexts.PanelBannerUnity, 5, 0, () => UnityTestPanels.Abrir(0), Style.Secondary);
        Boton(game, fondo, "PanelInterUnity", AdTestTexts.PanelInterUnity, 5, 1, () => UnityTestPanels.Abrir(1), Style.Secondary);
        Boton(game, fondo, "PanelIncentivadoUnity", AdTestTexts.PanelIncentivadoUnity, 6, 0, () => UnityTestPanels.Abrir(2), Style.Secondary);
    }

    private static void ConstruirSampleScene1(Game game)
    {
        var fondo = Fondo(game, SceneNames.SampleScene_1);
        var test = game.CreateObject("TestPubli").AddComponent<TestPubli>();
        Boton(game, fondo, "Inter0", AdTestTexts.Inter0, 0, 0, test.LlamarInter);
        Boton(game, fondo, "Banner", AdTestTexts.Banner0, 0, 1, test.LlamarBanner);
        Boton(game, fondo, "Incentivado", AdTestTexts.Incentivado0, 1, 0, test.LlamarIncentivado);
        Boton(game, fondo, "OcultarBanner", AdTestTexts.OcultarBanners, 1, 1, test.OcultarBanner);
        Boton(game, fondo, "PasarEscena1", IrA(SceneNames.SampleScene), 2, 0, test.PasarEscena1, Style.Secondary);
    }

    private static SceneObject Fondo(Game game, string titulo)
    {
        var fondo = UiKit.Layer(game, null, "Pantalla", Style.Background, CapaPantalla).Owner;
        UiKit.Text(game, fondo, "Titulo", titulo, Style.SubtitleSize, Style.Ink,
            UiKit.TopLeft, new Vector2(20, 12), new Vector2(300, 48), TextAlign.Left);
        return fondo;
    }

    private static LocalText IrA(string escena) => new(string.Format(System.Globalization.CultureInfo.InvariantCulture, AdTestTexts.IrA.English, escena),
        string.Format(System.Globalization.CultureInfo.InvariantCulture, AdTestTexts.IrA.Spanish, escena));

    /// <summary>A button of the two-column grid below the title, labelled in the system language.</summary>
    private static ButtonWidget Boton(Game game, SceneObject padre, string nombre, LocalText texto, int fila, int columna, Action accion,
        Color? cara = null, float ancho = 0)
    {
        var etiqueta = GameLanguage.Pick(game, texto);
        var tam = ancho > 0 ? TamBoton with { X = ancho } : TamBoton;
        var x = 18 + columna * (TamBoton.X + 12);
        var boton = UiKit.Button(game, padre, nombre, etiqueta, UiKit.TopLeft, new Vector2(x, 70 + fila * 72), tam, cara,
            Style.SmallSize);
        boton.OnClick.Add(accion);
        return boton;
    }
}
