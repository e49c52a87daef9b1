using Trazo.Engine.Logging;
using Trazo.Engine.Scenes;

namespace Trazo.Ads.Core;

/// <summary>
/// The mediation controller: reads the app's ad configuration from the ad server, keeps the
/// placements with their network orders, and walks each order over the adapters until one serves.
/// Game code and adapters reach it only through <see cref="publiController"/>. It is the front of
/// small parts: a <see cref="Waterfall"/> per ad kind, the <see cref="AdapterRegistry"/>, the
/// <see cref="InterstitialPacing"/>, the <see cref="AppConfigurationReader"/>, and the
/// <see cref="IWaterfallObserver"/>s that watch each step. This file holds the shared instance,
/// the start-up hooks, the events and the adapters' callbacks; the partial files beside it hold
/// the placement views, the requests, the scene rules, the configuration pass, the start-up ad and
/// the rewarded preload.
/// </summary>
public partial class PubliController : Component
{
    /// <summary>The one controller of the app: the first one created.</summary>
    public static PubliController? publiController;

    /// <summary>How the controller finds the consent popup to start (null while there is none).</summary>
    public static Func<IConsentStarter?> popupConsentimiento = () => null;

    // Editor-set.
    public int idApp;
    public string versionApp = "1";
    public string? variablesEspeciales = "";
    public string escenasConBanners = "Main,Scene2";
    public string escenasSinInters = "Splash,Juego";
    public List<SceneObject> controladoresRedes = [];
    public List<string>? categories = [];

    public string pais = "00";
    public string idioma = "00";
    public bool inicializado;

    /// <summary>The device locale; null means the engine's device facts.</summary>
    public Trazo.Platform.IDeviceLocale? locale;

    private readonly Waterfall _banners = Waterfall.Banners();
    private readonly Waterfall _inters = Waterfall.Interstitials();
    private readonly Waterfall _rewarded = Waterfall.Rewarded();
    private readonly Waterfall _natives = Waterfall.Natives();
    private readonly AdapterRegistry _registry = new();
    private readonly InterstitialPacing _pacing = new();
    private readonly WaterfallTracer _report;
    private readonly WaterfallWalker _walker;
    private readonly SceneAdRules _sceneRules;
    private readonly StartupAd _startupAd;
    private readonly RewardedPreload _rewardedPreload;
    private readonly ConfigurationPass _configuration;

    private readonly AdEvents _events = new();

    public PubliController()
    {
        _report = new WaterfallTracer(Now, line => Log.Error(line));
        _walker = new WaterfallWalker(_registry, _report, () => Log);
        _sceneRules = new SceneAdRules(this, _registry);
        _banners.SceneAllows = checkBanner;
        _startupAd = new StartupAd(this, _pacing, _report);
        _rewardedPreload = new RewardedPreload(this, _registry);
        _configuration = new ConfigurationPass(this);
    }

    /// <summary>The four waterfalls, in the order the tables are built and read.</summary>
    private IEnumerable<Waterfall> Waterfalls => [_banners, _inters, _rewarded, _natives];

    public List<InControladorRedParent?> manejadoresRedes { get => _registry.Adapters; set => _registry.Adapters = value; }

    // Routine traces go to log.txt only; failures of outside services are warnings, seen on the terminal.
    private ILog Log => Game.Log;

    public event EventHandler<IncentivadoEventArgs>? OnIncentivadoCargado { add => _events.RewardedLoaded.Add(value); remove => _events.RewardedLoaded.Remove(value); }

    public event EventHandler<IncentivadoEventArgs>? DarRecompensaIncentivado { add => _events.RewardEarned.Add(value); remove => _events.RewardEarned.Remove(value); }

    public event EventHandler<InterstitialEventArgs>? OnInterstitialOpened { add => _events.FullScreenOpened.Add(value); remove => _events.FullScreenOpened.Remove(value); }

    public event EventHandler<InterstitialEventArgs>? OnInterstitialClosed { add => _events.FullScreenClosed.Add(value); remove => _events.FullScreenClosed.Remove(value); }

    /// <summary>Adds a watcher of every waterfall step (the ad inspector, a reporter).</summary>
    public void AddObserver(IWaterfallObserver observer) => _report.Add(observer);

    public void RemoveObserver(IWaterfallObserver observer) => _report.Remove(observer);

    protected override void Awake() => publiController ??= this;

    protected override void Start()
    {
        Log.Debug("aaa PubliController-40: Start");
        if (inicializado) return;
        Log.Debug("aaa PubliController-44: Inicializando");
        Owner.KeepAcrossScenes();
        inicializarVariablesPorDefecto();
        StartTask(leerDatosApp(false));
    }

    /// <summary>Raises <see cref="OnIncentivadoCargado"/>; a subscriber's exception reaches the caller.</summary>
    public void IncentivadoCargado(string red) => RunOnMainThread(() =>
    {
        Log.Debug("aaa PubliController: IncentivadoCargado " + red);
        AdEvents.Raise(_events.RewardedLoaded, publiController, red);
    });

    /// <summary>Raises <see cref="DarRecompensaIncentivado"/>; a subscriber's exception reaches the caller.</summary>
    public void RecompensaIncentivado(string red) => RunOnMainThread(() =>
    {
        _report.Served(AdKind.Rewarded, red);
        AdEvents.Raise(_events.RewardEarned, publiController, red);
        Log.Debug("aaa PubliController: RecompensaIncentivado " + red);
    });

    /// <summary>Raises <see cref="OnInterstitialOpened"/>; a subscriber's exception ends the raise and is dropped.</summary>
    public void InterstitialOpened(string red) => RunOnMainThread(() =>
    {
        _report.Served(AdKind.Interstitial, red);
        _report.Served(AdKind.Rewarded, red);
        Log.Debug("aaa PubliController: InterstitialOpened " + red);
        AdEvents.RaiseDroppingFailures(_events.FullScreenOpened, publiController, red);
    });

    /// <summary>Raises <see cref="OnInterstitialClosed"/>; a subscriber's exception ends the raise and is dropped.</summary>
    public void InterstitialCerrado(string red) => RunOnMainThread(() =>
    {
        Log.Debug("aaa PubliController: InterstitialCerrado " + red);
        AdEvents.RaiseDroppingFailures(_events.FullScreenClosed, publiController, red);
    });

    /// <summary>Forgets the shared instance and the consent seam, so each test starts from a fresh app.</summary>
    internal static void ResetForTests()
    {
        publiController = null;
        popupConsentimiento = () => null;
    }
}
