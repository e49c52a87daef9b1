/*
 * Replaces the Admob SDK in the adapter tests, so no real ad is requested. The adapter's calls
 * leave entries in Configurations, Banners and Loads; a test picks an entry and answers it, which
 * invokes the callback or event handlers the adapter supplied. These answers pass through
 * OnWorker, which waits for its thread, so the handlers have finished when the test's call
 * returns. Whatever the adapter defers to the main thread still needs a host step.
 */
using Trazo.Platform.Admob;

namespace Trazo.Tests.Adapters;

/// <summary>
/// The "Admob" SDK as the test drives it: calls are recorded, and every answer and ad event is
/// raised on a thread of its own (as the network's SDK does), when the test says so.
/// </summary>
public sealed class FakeAdmobSdk : IAdmobSdk
{
    public List<AdmobRequestConfiguration> Configurations { get; } = [];

    public Action<AdmobInitStatus>? PendingInit { get; private set; }

    public List<FakeAdmobBanner> Banners { get; } = [];

    public List<FakeAdmobLoad> Loads { get; } = [];

    public IEnumerable<FakeAdmobLoad> LoadsOf(string kind) => Loads.Where(l => l.Kind == kind);

    /// <summary>Runs <paramref name="action"/> on a new thread and waits for it, so it is never the main thread.</summary>
    public static void OnWorker(Action action)
    {
        // An exception left unhandled on a plain thread would end the test process, so it is
        // caught there, carried over in this variable and rethrown to the caller as an inner
        // exception. Join guarantees that the write is visible here.
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        thread.Start();
        thread.Join();
        if (error is not null) throw new InvalidOperationException("the SDK callback threw", error);
    }

    public void SetRequestConfiguration(AdmobRequestConfiguration configuration) => Configurations.Add(configuration);

    /// <summary>How many request configurations had been set when the SDK was started; null before.</summary>
    public int? ConfigurationsAtInit { get; private set; }

    public void Initialize(Action<AdmobInitStatus> onComplete)
    {
        // Counted at the moment of the call, so later configurations do not change it: 1 means one
        // was set beforehand, 0 that the start came first.
        ConfigurationsAtInit = Configurations.Count;
        PendingInit = onComplete;
    }

    /// <summary>
    /// Initialize must have run first; until then PendingInit is null and the call throws.
    /// </summary>
    public void CompleteInit() => OnWorker(() => PendingInit!(new AdmobInitStatus(true)));

    public IAdmobBannerView CreateBannerView(string adUnit, AdmobAdSize size, AdmobAdPosition position)
    {
        var banner = new FakeAdmobBanner(adUnit, size, position);
        Banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// The lambda bridges the typed callback to the FakeAdmobAd that FakeAdmobLoad answers with.
    /// This works for the three kinds of load because that one class implements all three ad
    /// interfaces.
    /// </summary>
    public void LoadInterstitial(string adUnit, AdmobAdRequest request, Action<IAdmobInterstitialAd?, AdmobError?> onLoaded) =>
        Loads.Add(new FakeAdmobLoad("interstitial", adUnit, request, (ad, e) => onLoaded(ad, e)));

    public void LoadRewardedInterstitial(string adUnit, AdmobAdRequest request, Action<IAdmobRewardedInterstitialAd?, AdmobError?> onLoaded) =>
        Loads.Add(new FakeAdmobLoad("rewarded", adUnit, request, (ad, e) => onLoaded(ad, e)));

    public void LoadAppOpen(string adUnit, AdmobOrientation orientation, AdmobAdRequest request, Action<IAdmobAppOpenAd?, AdmobError?> onLoaded) =>
        Loads.Add(new FakeAdmobLoad("app_open", adUnit, request, (ad, e) => onLoaded(ad, e)));
}

/// <summary>One load asked of the fake SDK; the test answers it once.</summary>
public sealed class FakeAdmobLoad(string kind, string unit, AdmobAdRequest request, Action<FakeAdmobAd?, AdmobError?> answer)
{
    public string Kind { get; } = kind;

    public string Unit { get; } = unit;

    public AdmobAdRequest Request { get; } = request;

    public FakeAdmobAd? Ad { get; private set; }

    public FakeAdmobAd Fill()
    {
        // Stored before the answer runs, so the adapter's handler and the test hold the same
        // object.
        Ad = new FakeAdmobAd();
        FakeAdmobSdk.OnWorker(() => answer(Ad, null));
        return Ad;
    }

    public void Fail(string message = "No fill.") => FakeAdmobSdk.OnWorker(() => answer(null, new AdmobError(3, message)));
}

/// <summary>A loaded full-screen ad of any kind; the test raises its events.</summary>
public sealed class FakeAdmobAd : IAdmobInterstitialAd, IAdmobRewardedInterstitialAd, IAdmobAppOpenAd
{
    private Action<AdmobReward>? _onReward;

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>
    /// An ad is good for one showing: after Show it reports false even if never destroyed. Show
    /// does not check this itself, so a wrong second showing appears as Shows == 2.
    /// </summary>
    public bool CanShowAd() => !Destroyed && Shows == 0;

    public void Destroy() => Destroyed = true;

    public AdmobResponseInfo? GetResponseInfo() => new("fake response");

    public void Show() => Shows++;

    public void Show(Action<AdmobReward> onReward)
    {
        Shows++;
        // Kept for Reward, since showing alone pays nothing. Without this overload having been
        // called, Reward finds null and throws.
        _onReward = onReward;
    }

    public void Open() => FakeAdmobSdk.OnWorker(() => OnAdFullScreenContentOpened?.Invoke());

    public void Close() => FakeAdmobSdk.OnWorker(() => OnAdFullScreenContentClosed?.Invoke());

    public void FailToOpen() => FakeAdmobSdk.OnWorker(() => OnAdFullScreenContentFailed?.Invoke(new AdmobError(6, "The ad failed to show.")));

    public void Reward() => FakeAdmobSdk.OnWorker(() => _onReward!(new AdmobReward("Reward", 1)));

    public event Action<AdmobAdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdmobError>? OnAdFullScreenContentFailed;

    /// <summary>
    /// The three events run in this order on one worker thread; an event without subscribers is
    /// skipped.
    /// </summary>
    public void Paid() => FakeAdmobSdk.OnWorker(() =>
    {
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdmobAdValue(1500, "USD"));
        OnAdClicked?.Invoke();
    });
}

/// <summary>A banner view; the test reports its load.</summary>
public sealed class FakeAdmobBanner(string unit, AdmobAdSize size, AdmobAdPosition position) : IAdmobBannerView
{
    public string Unit { get; } = unit;

    public AdmobAdSize Size { get; } = size;

    public AdmobAdPosition Position { get; } = position;

    public List<AdmobAdRequest> Requests { get; } = [];

    public bool Destroyed { get; private set; }

    public bool ThrowOnDestroy { get; set; }

    /// <summary>
    /// Only records the request; the view stays unanswered until the test calls Load or Fail.
    /// </summary>
    public void LoadAd(AdmobAdRequest request) => Requests.Add(request);

    public void Destroy()
    {
        // Thrown before the flag is set, so Destroyed stays false after a failed removal.
        if (ThrowOnDestroy) throw new InvalidOperationException("the view is gone");
        Destroyed = true;
    }

    public AdmobResponseInfo? GetResponseInfo() => new("fake banner");

    public void Load() => FakeAdmobSdk.OnWorker(() => OnBannerAdLoaded?.Invoke());

    public void Fail() => FakeAdmobSdk.OnWorker(() => OnBannerAdLoadFailed?.Invoke(new AdmobError(3, "No fill.")));

    public event Action? OnBannerAdLoaded;
    public event Action<AdmobError>? OnBannerAdLoadFailed;
    public event Action<AdmobAdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>
    /// The five events run in sequence on a single worker thread. The banner test looks for this
    /// 1500 and "USD" in the log.
    /// </summary>
    public void Events() => FakeAdmobSdk.OnWorker(() =>
    {
        OnAdPaid?.Invoke(new AdmobAdValue(1500, "USD"));
        OnAdImpressionRecorded?.Invoke();
        OnAdClicked?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    });
}
