using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Platform.WebView;

namespace Trazo.Ads.House;

/// <summary>
/// The adapter of the house network "Nuestra": the studio's own campaigns shown as web pages.
/// While a page can show, every banner, interstitial and rewarded show opens one, the default page
/// of its kind when no campaign supplies one; without a working page view it hands requests on.
/// Its object carries three children (see <see cref="HouseAdLayout"/>): the interstitial overlay,
/// the banner area and the rewarded overlay. This file holds the identity, start-up and the contract operations that need no page;
/// the catalogue, the shows and the close controls are in the partial files beside it, the
/// addresses in <see cref="HouseAddresses"/> and each page's view in a <see cref="HousePageSlot"/>.
/// </summary>
public sealed partial class InNuestraController : InControladorRedParent
{
    public const string Key = "Nuestra";
    public const string PublicName = "Lumen Parade";
    public const string PolicyPath = "politicas/nuestra.html";

    private readonly HousePageSlot _banner = new("WebViewBanner", HousePageSlot.BannerTraces, fullScreen: false);
    private readonly HousePageSlot _fullScreen = new("WebViewInter", HousePageSlot.InterstitialTraces, fullScreen: true);
    private readonly HousePageSlot _rewarded = new("WebViewIncentivado", HousePageSlot.RewardedTraces, fullScreen: true);

    public IWebView? webViewInter { get => _fullScreen.View; set => _fullScreen.View = value; }

    public IWebView? webViewBanner { get => _banner.View; set => _banner.View = value; }

    /// <summary>Declared for a native view; nothing shows native house ads.</summary>
    public IWebView? webViewNativo;

    public IWebView? webViewIncentivado { get => _rewarded.View; set => _rewarded.View = value; }

    private readonly HouseCloseControls _controls = new();

    public SceneObject? botonCerrarInterstitial { get => _controls.InterstitialClose; set => _controls.InterstitialClose = value; }

    public SceneObject? botonCerrarIncentivado { get => _controls.RewardedClose; set => _controls.RewardedClose = value; }

    public SceneObject? contador { get => _controls.Countdown; set => _controls.Countdown = value; }

    public TextWidget? contadorIncentivadoTexto { get => _controls.CountdownText; set => _controls.CountdownText = value; }

    /// <summary>A house adapter has already been kept across scenes.</summary>
    public static bool inicializado;

    /// <summary>The current adapter, for the consent popup's policy pages.</summary>
    public static InNuestraController? esta;

    public InNuestraController()
        : base(Key, PublicName)
    {
    }

    // The site's address is the run's setting, a service of the game.
    private void SetAddresses() => linkPoliticas = HouseAddresses.Site(Platform, PolicyPath);

    protected override void Start()
    {
        if (!inicializado)
        {
            // Only a root object can be kept; the scene data may have placed the adapter under the controller's.
            if (Owner.Parent is not null) Owner.SetParent(null);
            Owner.KeepAcrossScenes();
        }
        inicializado = true;
        SetAddresses();
        _controls.Find(Owner);
        if (contadorIncentivadoTexto is not null) contadorIncentivadoTexto.Text = "22";
        ajustarBotonCerrar();
        Game.Surfaces.ScreenResized += OnScreenResized;
        esta = this;
    }

    protected override void OnDestroy()
    {
        Game.Surfaces.ScreenResized -= OnScreenResized;
        if (esta == this) esta = null;
    }

    // Margins are pixels of the screen they were set for; a phone's keeps its size, a window may not.
    private void OnScreenResized(System.Numerics.Vector2 size)
    {
        foreach (var slot in new[] { _banner, _fullScreen, _rewarded }) slot.Fit(Game.Device);
        ajustarBotonCerrar();
    }

    public override void inicializar(PubliController iac)
    {
        SetAddresses();
        StartTask(solicitarCampanyas());
    }

    /// <summary>Ready at once while a page can show; with nothing to show there is nothing to report.</summary>
    public override void cargarIncentivado()
    {
        if (NoViews("rewarded")) return;
        PubliController.publiController?.IncentivadoCargado(red);
    }

    public override bool isIncentivadoListo(int indice) => NoPageReason() is null;

    public override bool IsCargaAppAdAvailable() => false;

    public override void mostrarAppCargaAd(int indice)
    {
    }

    /// <summary>Opens the address outside the game (browser or store).</summary>
    public void linkDirectoAURL(string url_externo) => Game.Urls.Open(url_externo);

    public static void linkDIrectoAURLEstatico(string url_externo) => esta?.Game.Urls.Open(url_externo);

    /// <summary>Clears the class-wide state between tests.</summary>
    internal static void ResetForTests()
    {
        inicializado = false;
        esta = null;
    }
}
