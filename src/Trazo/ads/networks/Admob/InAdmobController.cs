using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Platform;
using Trazo.Platform.Admob;

namespace Trazo.Ads.Networks.Admob;

/// <summary>
/// The "Admob" network's adapter. Every callback of its SDK arrives on the SDK's own thread and is
/// handed to the main thread with <see cref="Component.RunOnMainThread"/> before it touches this adapter,
/// the preference store, a waiting task or the controller. This file holds the data, the start-up,
/// the consent rule and banners; interstitials and rewarded ads, and the app-open ad, are in the
/// partial files beside it.
/// </summary>
public sealed partial class InAdmobController : InControladorRedParent
{
    public const string Red = "Admob";
    public const string PublicName = "Google Admob";

    /// <summary>The policy page of this network on the maker's web site.</summary>
    public const string PolicyPage = "politicas/admob.html";

    // Editor-set: the network's public test units unless the scene gives production ones.
    public bool ModoTest;
    public string AdmobBanner_iOS = "ca-app-pub-3940256099942544/2934735716";
    public string AdmobInter_iOS = "ca-app-pub-3940256099942544/4411468910";
    public string AdmobIncentivado_iOS = "ca-app-pub-3940256099942544/6978759866";
    public string AdmobNativo_iOS = "ca-app-pub-3940256099942544/3986624511";
    public string AdmobBannerAndroid = "ca-app-pub-3940256099942544/6300978111";
    public string AdmobInterAndroid = "ca-app-pub-3940256099942544/1033173712";
    public string AdmobIncentivadoAndroid = "ca-app-pub-3940256099942544/5354046379";
    public string AdmobNativoAndroid = "ca-app-pub-3940256099942544/2247696110";
    public bool ActivarAnunciosCargaApp = true;
    public string AdmobCargaApp_iOS = "ca-app-pub-3940256099942544/3419835294";
    public string AdmobCargaAppAndroid = "ca-app-pub-3940256099942544/3419835294";

    // Fixed at construction; configuration only, no operation reads them.
    public readonly string AdmobBanner_test = "ca-app-pub-3940256099942544/2934735716";
    public readonly string AdmobInter_test = "ca-app-pub-3940256099942544/4411468910";
    public readonly string AdmobIncentivado_test = "ca-app-pub-3940256099942544/6978759866";
    public readonly string AdmobNativo_test = "ca-app-pub-3940256099942544/3986624511";

    public static IAdmobInterstitialAd? interstitial;
    public IAdmobBannerView? bannerView;
    public IAdmobAppOpenAd? cargaAppAd;
    public bool cargaAppAdMostrada;
    public DateTime loadTime;
    public IAdmobRewardedInterstitialAd? rewardedAd;
    public static bool inicializado;
    public static int ultimoIndiceBanner;
    public bool incentivadoListo;
    public List<string> deviceIds = [];
    public int errorCont;

    private IAdmobSdk? Sdk => Platform?.Admob;

    public InAdmobController()
        : base(Red, PublicName, PolicyPage)
    {
    }

    protected override bool KeptAcrossScenesAlready { get => inicializado; set => inicializado = value; }

    protected override void Awake()
    {
        base.Awake();
        deviceIds = [];
        // A device whose id cannot be read registers no test device rather than a made-up one.
        var id = GetAndroidAdMobID(Platform?.Android, Game.Log);
        if (id.Length > 0) deviceIds.Add(id);
    }

    public override void inicializar(PubliController publicontroller)
    {
        Trace("Paso 1");
        if (Sdk is not { } sdk)
        {
            Game.Log.Warning("aaa InAdmobController: no Admob SDK on this platform; every request goes to the next network");
            return;
        }
        var builder = new AdmobRequestConfiguration.Builder();
        if (ModoTest) builder.SetTestDeviceIds(deviceIds);
        builder.SetTagForChildDirectedTreatment(AdmobChildDirectedTag.Unspecified);
        sdk.SetRequestConfiguration(builder.Build());
        Trace("Paso 2");
        sdk.Initialize(_ => RunOnMainThread(() =>
        {
            Trace("Paso 3");
            RequestInterstitial();
            Trace("Paso 4");
            CargarAdCargaApp();
        }));
    }

    /// <summary>This device's test-device id: the upper-case MD5 of its Android id; empty when it cannot be read.</summary>
    public static string GetAndroidAdMobID(IAndroidBridge? android, Trazo.Engine.Logging.ILog? log = null) => AdmobTestDevice.Id(android, log);

    /// <summary>The MD5 of the text (see <see cref="AdmobTestDevice.Md5Hex"/>).</summary>
    public static string Md5Sum(string strToEncrypt) => AdmobTestDevice.Md5Hex(strToEncrypt);

    /// <summary>The consent rule: "npa" = "1" unless the stored answer is 1 (read anew every time, default 1).</summary>
    private AdmobAdRequest ConsentRequest()
    {
        var builder = new AdmobAdRequest.Builder();
        if (Game.Prefs.GetInt("GDPR_Aceptado", 1) != 1) builder.AddExtra("npa", "1");
        return builder.Build();
    }

    public override void mostrarBanner(int indice)
    {
        Trace("aaa InAdmobController: mostrarBanner " + indice);
        ultimoIndiceBanner = indice;
        if (Sdk is not { } sdk)
        {
            Publi?.cargarSiguienteBanner(indice);
            return;
        }
        // A view left from an earlier call would stay on screen with nothing able to remove it.
        ocultarBanner();
        bannerView = sdk.CreateBannerView(AdmobBannerAndroid, AdmobAdSize.Banner, AdmobAdPosition.Bottom);
        bannerView.LoadAd(ConsentRequest());
        ListenToAdEvents(bannerView);
    }

    public void ListenToAdEvents(IAdmobBannerView _bannerView)
    {
        _bannerView.OnBannerAdLoaded += () => RunOnMainThread(() => HandleOnAdLoadedBanner(_bannerView));
        _bannerView.OnBannerAdLoadFailed += error => RunOnMainThread(() =>
        {
            Publi?.cargarSiguienteBanner(ultimoIndiceBanner);
            Game.Log.Error("Banner view failed to load an ad with error : " + error);
        });
        _bannerView.OnAdPaid += value => RunOnMainThread(() => Trace(AdmobFullScreenEvents.Paid("Banner view", value)));
        _bannerView.OnAdImpressionRecorded += () => RunOnMainThread(() => Trace("Banner view recorded an impression."));
        _bannerView.OnAdClicked += () => RunOnMainThread(() => Trace("Banner view was clicked."));
        _bannerView.OnAdFullScreenContentOpened += () => RunOnMainThread(() => Trace("Banner view full screen content opened."));
        _bannerView.OnAdFullScreenContentClosed += () => RunOnMainThread(() => Trace("Banner view full screen content closed."));
    }

    public void HandleOnAdLoadedBanner(IAdmobBannerView view)
    {
        if (Publi is { } publi)
        {
            foreach (var other in publi.GetRedesAparteDe(red)) publi.OcultarBanner(other);
        }
        Trace("Banner view loaded an ad with response : " + view.GetResponseInfo());
    }

    public override void ocultarBanner()
    {
        if (bannerView is null) return;
        try
        {
            bannerView.Destroy();
        }
        catch (Exception e)
        {
            Game.Log.Error("Error con banner " + e.Message);
        }
        bannerView = null;
    }

    private void Trace(string line) => Game.Log.Debug(line);

    /// <summary>Forgets the class-wide state, so each test starts from a fresh app.</summary>
    internal static void ResetForTests()
    {
        interstitial = null;
        inicializado = false;
        ultimoIndiceBanner = 0;
    }
}
