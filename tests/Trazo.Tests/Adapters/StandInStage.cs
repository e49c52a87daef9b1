using System.Collections.Concurrent;
using System.Diagnostics;
using Trazo.Ads.Core;
using Trazo.Ads.Networks.Admob;
using Trazo.Ads.Networks.Unity;
using Trazo.Desktop.Sdks;
using Trazo.Engine.Http;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;
using Trazo.Platform;
using Trazo.Platform.Admob;
using Trazo.Platform.Unity;
using Trazo.Scenes;
using Trazo.Scenes.AdTest;
using Trazo.Sdks.Admob;
using Trazo.Sdks.AdNetwork;
using Trazo.Sdks.Unity;
using Trazo.Tests.Ads.Fakes;
using Trazo.Tests.Sdks;
using AdStage = Trazo.Sdks.AdNetwork.AdStage;

namespace Trazo.Tests.Adapters;

/// <summary>
/// The scene of <see cref="AdapterStage"/> with the real "Admob" and "Unity" adapters over the real
/// SDK stand-ins (through the desktop's bridges), asking a <see cref="FakeAdNetwork"/> on loopback,
/// and a <see cref="FakeNetwork"/> "Nuestra" last. The Admob SDK's events pass through
/// <see cref="ThreadWatch"/>, which records the thread each one arrives on and what the adapter
/// wrote to the log while it ran there. Frames are stepped by <see cref="PumpUntil"/> only.
/// </summary>
public sealed class StandInStage : ITestStage, IDisposable
{
    private readonly FakeAdNetwork _network;
    private readonly Action<InAdmobController>? _admob;
    private readonly Action<InUnityAdsController>? _unity;
    private readonly AdapterStage.Networks _networks = new();
    private readonly object _frame = new();
    private int _stepping = -1;
    private AdNetworkClient? _client;
    private TestGame? _game;

    private StandInStage(FakeAdNetwork network, Action<InAdmobController>? admob, Action<InUnityAdsController>? unity)
    {
        _network = network;
        _admob = admob;
        _unity = unity;
    }

    /// <summary>A builder whose game runs this stage over <paramref name="network"/>; the test disposes of the network.</summary>
    public static TestGameBuilder Create(FakeAdNetwork network, Action<InAdmobController>? admob = null, Action<InUnityAdsController>? unity = null) =>
        TestGame.Create().WithStage(new StandInStage(network, admob, unity));

    public InAdmobController Admob => _networks.Admob;

    public InUnityAdsController Unity => _networks.Unity;

    public FakeNetwork Nuestra => _networks.Nuestra;

    public AdmobSdk AdmobSdk { get; private set; } = null!;

    public UnityAdsSdk UnitySdk { get; private set; } = null!;

    /// <summary>Each completed Unity show as "placement state@main" or "@worker".</summary>
    public ConcurrentQueue<string> UnityCompletions { get; } = new();

    /// <summary>Each Admob SDK event as "name@main" or "name@worker", with "+log" when the adapter logged while it ran.</summary>
    public ConcurrentQueue<string> AdmobEvents { get; } = new();

    string? ITestStage.FirstScene => AdapterStage.StartScene;

    void ITestStage.Register(TestGame game)
    {
        _game = game;
        game.Host.FakeHttp.Handler = _ => new FakeResponse(AdapterStage.Config);
        var ads = new AdStage(game.Game);
        _client = new AdNetworkClient(_network.BaseUrl, TimeSpan.FromSeconds(5));
        AdmobSdk = new AdmobSdk(ads, _client);
        UnitySdk = new UnityAdsSdk(ads, _client);
        var platform = new TrazoPlatform
        {
            Launch = new LaunchOptions { SiteUrl = AdapterStage.Site },
            Admob = new ThreadWatch(new AdmobBridge(AdmobSdk), this),
            UnityAds = new UnityShowWatch(new UnityAdsBridge(UnitySdk), this),
            Android = game.Platform.Android,
        };
        AdapterStage.RegisterScenes(game, platform, _networks, _admob, _unity, panels: true);
    }

    private TestGame Game => _game ?? throw new InvalidOperationException("the stage is not registered");

    /// <summary>
    /// Steps frames until the condition holds, giving the loopback requests time in between. No
    /// frame runs while an Admob event is being delivered, so what the adapter does there is seen whole.
    /// </summary>
    public Task<bool> PumpUntil(Func<bool> condition, double seconds = 10, float dt = 1 / 60f)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            lock (_frame)
            {
                if (condition()) return Task.FromResult(true);
                Step(dt);
            }
            // Waiting on this thread rather than awaiting keeps every frame on one thread, as a
            // game's main thread is one: a pool thread that stepped once must not pass for it later.
            // A frame of game time per frame of wall time, as in the game, so that game-time waits
            // (an adapter's reload after a failed load) come no sooner than they would there.
            Thread.Sleep(TimeSpan.FromSeconds(dt));
        }
        lock (_frame) return Task.FromResult(condition());
    }

    /// <summary>Runs the action on the main thread in the next frame, as the game's own calls come.</summary>
    public void OnMain(Action action)
    {
        lock (_frame)
        {
            var ran = false;
            Game.Game.Schedule(() =>
            {
                action();
                ran = true;
            });
            Step(1 / 60f);
            Assert.True(ran, "the main-thread action did not run");
        }
    }

    // The engine's main thread is whichever thread steps; between frames no thread is it.
    private void Step(float dt)
    {
        Volatile.Write(ref _stepping, Environment.CurrentManagedThreadId);
        try
        {
            Game.Host.Step(dt);
        }
        finally
        {
            Volatile.Write(ref _stepping, -1);
        }
    }

    private bool OnMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _stepping);

    /// <summary>Frames for about <paramref name="seconds"/> of wall time, with the loopback requests running between them.</summary>
    public Task RunFor(double seconds) => PumpUntil(() => false, seconds);

    /// <summary>Boots, then waits for the configuration pass and for both SDKs to have started.</summary>
    public async Task Start()
    {
        lock (_frame)
        {
            Volatile.Write(ref _stepping, Environment.CurrentManagedThreadId);
            try
            {
                Game.Boot();
            }
            finally
            {
                Volatile.Write(ref _stepping, -1);
            }
        }
        Assert.True(await PumpUntil(() => PubliController.publiController is { inicializado: true }), "the first configuration pass did not complete");
        Assert.True(await PumpUntil(() => AdmobSdk.Initialized && UnitySdk.Initialized), "the SDKs did not start");
    }

    /// <summary>The requests the network received for one network and format, as their query values.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Requests(string network, string format) =>
    [
        .. _network.Requests
            .Where(r => r.StartsWith($"/red/{network}/{format}?", StringComparison.Ordinal))
            .Select(Query),
    ];

    private static IReadOnlyDictionary<string, string> Query(string pathAndQuery)
    {
        var q = System.Web.HttpUtility.ParseQueryString(pathAndQuery[(pathAndQuery.IndexOf('?') + 1)..]);
        return q.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => q[k] ?? "");
    }

    public Surface? Screen(string name) => Game.Game.Surfaces.Find(name);

    /// <summary>Clicks a button of an ad surface at its centre, one frame down and one up.</summary>
    public void Click(Surface screen, string buttonName)
    {
        var r = Game.Game.Ui.ScreenRect(AdSdkRig.Find<ButtonWidget>(screen, buttonName));
        var centre = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        lock (_frame)
        {
            Game.Host.Press(centre);
            Step(1 / 60f);
            Game.Host.Release(centre);
            Step(1 / 60f);
        }
    }

    public void Dispose() => _client?.Dispose();

    private void Deliver(string name, Action handler)
    {
        lock (_frame)
        {
            var before = Game.Host.Log.Entries.Count;
            handler();
            var logged = Game.Host.Log.Entries.Count != before;
            AdmobEvents.Enqueue($"{name}@{(OnMainThread ? "main" : "worker")}{(logged ? "+log" : "")}");
        }
    }

    /// <summary>
    /// The Admob SDK role as the adapter sees it, passing each load result, reward and ad event
    /// through <see cref="Deliver"/>. Banners go straight through.
    /// </summary>
    private sealed class ThreadWatch(IAdmobSdk inner, StandInStage stage) : IAdmobSdk
    {
        public void SetRequestConfiguration(AdmobRequestConfiguration configuration) => inner.SetRequestConfiguration(configuration);

        public void Initialize(Action<AdmobInitStatus> onComplete) => inner.Initialize(s => stage.Deliver("init", () => onComplete(s)));

        public IAdmobBannerView CreateBannerView(string adUnit, AdmobAdSize size, AdmobAdPosition position) => inner.CreateBannerView(adUnit, size, position);

        public void LoadInterstitial(string adUnit, AdmobAdRequest request, Action<IAdmobInterstitialAd?, AdmobError?> onLoaded) =>
            inner.LoadInterstitial(adUnit, request, (ad, e) => stage.Deliver("interstitial loaded", () => onLoaded(ad is null ? null : new Ad(ad, stage, "interstitial"), e)));

        public void LoadRewardedInterstitial(string adUnit, AdmobAdRequest request, Action<IAdmobRewardedInterstitialAd?, AdmobError?> onLoaded) =>
            inner.LoadRewardedInterstitial(adUnit, request, (ad, e) => stage.Deliver("rewarded loaded", () => onLoaded(ad is null ? null : new Ad(ad, stage, "rewarded"), e)));

        public void LoadAppOpen(string adUnit, AdmobOrientation orientation, AdmobAdRequest request, Action<IAdmobAppOpenAd?, AdmobError?> onLoaded) =>
            inner.LoadAppOpen(adUnit, orientation, request, (ad, e) => stage.Deliver("app_open loaded", () => onLoaded(ad is null ? null : new Ad(ad, stage, "app_open"), e)));
    }

    /// <summary>The Unity SDK role, recording how each show completed before the adapter hears of it.</summary>
    private sealed class UnityShowWatch(IUnityAdsSdk inner, StandInStage stage) : IUnityAdsSdk
    {
        public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener) => inner.Initialize(gameId, testMode, listener);

        public void SetBannerPosition(UnityBannerPosition position) => inner.SetBannerPosition(position);

        public void LoadBanner(string placement, Action onLoaded, Action<string> onError) => inner.LoadBanner(placement, onLoaded, onError);

        public void ShowBanner(string placement) => inner.ShowBanner(placement);

        public void HideBanner() => inner.HideBanner();

        public void Load(string placement, IUnityAdsLoadListener listener) => inner.Load(placement, listener);

        public void Show(string placement, IUnityAdsShowListener listener) => inner.Show(placement, new Listener(listener, stage));

        private sealed class Listener(IUnityAdsShowListener to, StandInStage stage) : IUnityAdsShowListener
        {
            public void OnShowFailure(string placement, UnityAdsShowError error, string message) => to.OnShowFailure(placement, error, message);

            public void OnShowStart(string placement) => to.OnShowStart(placement);

            public void OnShowClick(string placement) => to.OnShowClick(placement);

            public void OnShowComplete(string placement, UnityAdsShowCompletionState state)
            {
                stage.UnityCompletions.Enqueue($"{placement} {state}@{(stage.OnMainThread ? "main" : "worker")}");
                to.OnShowComplete(placement, state);
            }
        }
    }

    private sealed class Ad : IAdmobInterstitialAd, IAdmobRewardedInterstitialAd, IAdmobAppOpenAd
    {
        private readonly IAdmobFullScreenAd _inner;
        private readonly StandInStage _stage;
        private readonly string _kind;

        public Ad(IAdmobFullScreenAd inner, StandInStage stage, string kind)
        {
            _inner = inner;
            _stage = stage;
            _kind = kind;
            inner.OnAdPaid += v => Raise("paid", () => OnAdPaid?.Invoke(v));
            inner.OnAdImpressionRecorded += () => Raise("impression", () => OnAdImpressionRecorded?.Invoke());
            inner.OnAdClicked += () => Raise("clicked", () => OnAdClicked?.Invoke());
            inner.OnAdFullScreenContentOpened += () => Raise("opened", () => OnAdFullScreenContentOpened?.Invoke());
            inner.OnAdFullScreenContentClosed += () => Raise("closed", () => OnAdFullScreenContentClosed?.Invoke());
            inner.OnAdFullScreenContentFailed += e => Raise("failed", () => OnAdFullScreenContentFailed?.Invoke(e));
        }

        public event Action<AdmobAdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdmobError>? OnAdFullScreenContentFailed;

        public bool CanShowAd() => _inner.CanShowAd();

        public void Destroy() => _inner.Destroy();

        public AdmobResponseInfo? GetResponseInfo() => _inner.GetResponseInfo();

        public void Show()
        {
            switch (_inner)
            {
                case IAdmobInterstitialAd i: i.Show(); break;
                case IAdmobAppOpenAd a: a.Show(); break;
                default: throw new InvalidOperationException($"a {_kind} ad has no plain show");
            }
        }

        public void Show(Action<AdmobReward> onReward) =>
            ((IAdmobRewardedInterstitialAd)_inner).Show(r => Raise("reward", () => onReward(r)));

        private void Raise(string name, Action handler) => _stage.Deliver($"{_kind} {name}", handler);
    }
}
