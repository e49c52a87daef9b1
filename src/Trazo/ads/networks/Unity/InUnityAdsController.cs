/*
 * Shows a banner, interstitial or rewarded video when the matching ad is loaded, and otherwise
 * returns the request to PubliController with the same index so that the next network can try.
 * inicializar passes this object to the SDK as listener; when the SDK reports completion, the
 * banner and the interstitial are loaded, while a rewarded video waits for cargarIncentivado. The
 * load callbacks raise the readiness flags, and each show lowers the one it depends on.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Platform;
using Trazo.Platform.Unity;

namespace Trazo.Ads.Networks.Unity;

/// <summary>
/// The "Unity" network's adapter: banners, interstitials and rewarded videos by placement name. It
/// is its SDK's listener for initialisation, loads and shows; the SDK calls it on the main thread.
/// Its object may hold three test panels as children 0 (banner), 1 (interstitial), 2 (rewarded).
/// </summary>
public sealed class InUnityAdsController : InControladorRedParent,
    IUnityAdsInitializationListener, IUnityAdsLoadListener, IUnityAdsShowListener
{
    public const string Red = "Unity";
    public const string PublicName = "Unity Ads";

    /// <summary>The policy page of this network on the maker's web site.</summary>
    public const string PolicyPage = "politicas/unity.html";

    // Editor-set.
    public string appID_iOS = "0000000";
    public string appID_Android = "0000000";
    public bool modoTest;
    public bool inicializado;
    public string iosInterName = "Interstitial_iOS", iosBannerName = "Banner_iOS", iosRewardedName = "Rewarded_iOS";
    /// <summary>
    /// Loads and shows use these names, and OnAdLoaded sorts its reports by the words in them: the
    /// interstitial's must contain inter or Inter but not banner or Banner, and the rewarded one's
    /// must contain none of these.
    /// </summary>
    public string androidInterName = "Interstitial_Android", androidBannerName = "Banner_Android", androidRewardedName = "Rewarded_Android";

    /// <summary>
    /// mostrarBanner goes by this flag, which the banner's own callbacks set; isReadyBanner is
    /// raised by OnAdLoaded instead.
    /// </summary>
    public bool bannerLoaded;
    public bool isReadyInter;
    public bool isReadyBanner;
    public bool isReadyRewarded;

    private IUnityAdsSdk? Sdk => Platform?.UnityAds;

    public InUnityAdsController()
        : base(Red, PublicName, PolicyPage)
    {
    }

    protected override bool KeptAcrossScenesAlready { get => inicializado; set => inicializado = value; }

    public override void inicializar(PubliController publiController)
    {
        bannerLoaded = false;
        if (Sdk is not { } sdk)
        {
            Game.Log.Warning("aaa InUnityAdsController: no Unity Ads SDK on this platform; every request goes to the next network");
            return;
        }
        sdk.Initialize(appID_Android, modoTest, this);
    }

    public void OnInitializationComplete()
    {
        CargarBanner();
        CargarInter();
        Trace("Unity Ads initialization complete.");
    }

    /// <summary>
    /// The readiness flags are left alone; while they are false, requests keep going to the next
    /// network.
    /// </summary>
    public void OnInitializationFailed(UnityAdsInitializationError error, string message) =>
        Game.Log.Error("Unity Ads Initialization Failed: " + error + " - " + message);

    public void CargarBanner()
    {
        Trace("aaa: Banner UnityAds-> CargarBanner");
        if (Sdk is not { } sdk) return;
        sdk.SetBannerPosition(UnityBannerPosition.BottomCenter);
        sdk.LoadBanner(androidBannerName, bannerCargado, bannerError);
    }

    public void bannerCargado()
    {
        bannerLoaded = true;
        Trace("aaa: Banner UnityAds-> banner cargado");
    }

    public void bannerError(string m)
    {
        Game.Log.Error("aaa: Banner UnityAds-> bannerError event received: " + m);
        bannerLoaded = false;
    }

    public override void mostrarBanner(int indice)
    {
        if (!bannerLoaded || Sdk is not { } sdk)
        {
            Publi?.cargarSiguienteBanner(indice);
            return;
        }
        if (Publi is { } publi)
        {
            foreach (var other in publi.GetRedesAparteDe(Red)) publi.OcultarBanner(other);
        }
        sdk.ShowBanner(androidBannerName);
        // A load counts for one show; a further request is handed on until bannerCargado runs
        // again.
        bannerLoaded = false;
    }

    public override void ocultarBanner() => Sdk?.HideBanner();

    public void CargarInter() => Sdk?.Load(androidInterName, this);

    /// <summary>
    /// The tests run in order and accept either case for the first letter only. Banner_Android
    /// stops at the first, Interstitial_Android at the second, and Rewarded_Android matches neither
    /// and falls to the last branch, as would an unknown name or one written BANNER.
    /// </summary>
    public void OnAdLoaded(string placement)
    {
        if (placement.Contains("banner", StringComparison.Ordinal) || placement.Contains("Banner", StringComparison.Ordinal)) isReadyBanner = true;
        else if (placement.Contains("inter", StringComparison.Ordinal) || placement.Contains("Inter", StringComparison.Ordinal)) isReadyInter = true;
        else isReadyRewarded = true;
    }

    public void OnAdFailedToLoad(string placement, UnityAdsLoadError error, string message)
    {
    }

    public override void mostrarInterstitial(int indice)
    {
        Trace("aaa InUnityAdsController: mostrarInterstitial " + indice);
        if (!isReadyInter || Sdk is not { } sdk)
        {
            Publi?.cargarSiguienteInter(indice);
            return;
        }
        Publi?.InterstitialOpened(Red);
        sdk.Show(androidInterName, this);
        // Lowered before the next load is asked for; the other way round would wipe out an
        // OnAdLoaded that came during the call.
        isReadyInter = false;
        sdk.Load(androidInterName, this);
    }

    public override void cargarIncentivado() => Sdk?.Load(androidRewardedName, this);

    public override bool isIncentivadoListo(int indice) => isReadyRewarded;

    public override void mostrarIncentivado(int indice)
    {
        // A miss asks for a load, so that a later request may succeed, and passes this one on
        // without waiting.
        if (!isReadyRewarded || Sdk is not { } sdk)
        {
            Game.Log.Info("aaa: Unity Incentivado => Rewarded video is not ready at the moment! Please try again later!");
            cargarIncentivado();
            Publi?.cargarSiguienteIncentivado(indice);
            return;
        }
        sdk.Show(androidRewardedName, this);
        // No reload follows here, unlike the interstitial; the next one starts with
        // cargarIncentivado, which a request that finds nothing ready calls itself.
        isReadyRewarded = false;
    }

    /// <summary>
    /// There is no app-open ad here: a request ends without being handed on, in line with
    /// IsCargaAppAdAvailable answering false.
    /// </summary>
    public override void mostrarAppCargaAd(int i)
    {
    }

    public override bool IsCargaAppAdAvailable() => false;

    public void OnShowFailure(string placement, UnityAdsShowError error, string message)
    {
    }

    public void OnShowStart(string placement)
    {
    }

    public void OnShowClick(string placement)
    {
    }

    /// <summary>
    /// The placement alone decides: either rewarded name pays, while an interstitial's completion
    /// calls nothing.
    /// </summary>
    public void OnShowComplete(string placement, UnityAdsShowCompletionState state)
    {
        // Skipped and undetermined completions pay as well.
        if (placement == iosRewardedName || placement == androidRewardedName) obtenerRecompensa();
    }

    public void obtenerRecompensa()
    {
        Publi?.RecompensaIncentivado(Red);
        cerrarInterEditorTests();
    }

    /// <summary>
    /// Panel gives null when the object has too few children, and the call then does nothing.
    /// </summary>
    public void mostrarBannerEditorTests() => Panel(0)?.SetActive(true);

    public void ocultarBannerEditorTests() => Panel(0)?.SetActive(false);

    public void mostrarInterstitialEditorTests() => Panel(1)?.SetActive(true);

    public void mostrarIncentivadoEditorTests() => Panel(2)?.SetActive(true);

    public void cerrarInterEditorTests()
    {
        Panel(1)?.SetActive(false);
        Panel(2)?.SetActive(false);
    }

    // The game's own scenes carry no test panels; a missing one must not break the reward that called for it.
    private SceneObject? Panel(int indice) => indice < Owner.ChildCount ? Owner.GetChild(indice) : null;

    private void Trace(string line) => Game.Log.Debug(line);
}
