/*
 * Takes a placement from load to show: Load fetches an ad off the main thread and, back on it,
 * parks the ad in _ready, from which Show later removes it to begin a full-screen ad. Initialize
 * has to take effect first; until then loads and shows are answered with NotInitialized. Stage
 * supplies the hop to the main thread, the reporter and the full-screen state, while Client
 * answers ad requests and fetches pictures. Banner calls go to one UnityBanner, which shares
 * FetchAsync but keeps its ads outside _ready.
 */
using Trazo.Engine.Surfaces;
using Trazo.Sdks.AdNetwork;

namespace Trazo.Sdks.Unity;

/// <summary>
/// Stand-in for the "Unity" network's ad SDK. Ads are named by placement; each load asks the local
/// ad network over HTTP off the main thread, and every callback is delivered on the main thread.
/// A full-screen placement whose name holds "reward" (any case) loads rewarded ads, any other
/// interstitials. A loaded placement shows once.
/// </summary>
public sealed class UnityAdsSdk
{
    public const string Network = "Unity";

    /// <summary>
    /// Loaded ads not yet shown, by case-sensitive placement. It is touched only in work passed to
    /// Stage.ToMain, so it needs no lock; loading a placement again replaces the ad waiting there.
    /// </summary>
    private readonly Dictionary<string, LoadedAd> _ready = new(StringComparer.Ordinal);
    private readonly UnityBanner _banner;
    /// <summary>
    /// Volatile because Load reads it on the caller's thread. Initialize sets it after GameId and
    /// TestMode, so a thread that sees true also sees those two values.
    /// </summary>
    private volatile bool _initialized;

    public UnityAdsSdk(AdStage stage, AdNetworkClient client)
    {
        Stage = stage;
        Client = client;
        _banner = new UnityBanner(this);
    }

    public AdStage Stage { get; }

    public AdNetworkClient Client { get; }

    public bool Initialized => _initialized;

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>The banner's surface once shown (main thread).</summary>
    public Surface? BannerScreen => _banner.Screen;

    /// <summary>
    /// For example, "MyReward_1" gives Rewarded and "video" gives Interstitial. ShowOnMain also
    /// uses it to report a failure when there is no ad to take the format from.
    /// </summary>
    public static AdFormat FormatOf(string placement) =>
        placement.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdFormat.Rewarded : AdFormat.Interstitial;

    /// <summary>
    /// The outcome arrives through the listener, so a Load made before that callback may still be
    /// refused. A blank id changes no state, which leaves an earlier successful initialisation in
    /// force.
    /// </summary>
    public void Initialize(string gameId, bool testMode, IUnitySdkInitListener listener)
    {
        Stage.ToMain(() =>
        {
            if (string.IsNullOrWhiteSpace(gameId))
            {
                listener.InitializationFailed(UnitySdkInitError.InvalidArgument, "The game id is empty.");
                return;
            }
            GameId = gameId;
            TestMode = testMode;
            _initialized = true;
            listener.InitializationComplete();
        });
    }

    public void SetBannerPosition(UnitySdkBannerPosition position) => _banner.Position = position;

    public void LoadBanner(string placement, Action loaded, Action<string> error) => _banner.Load(placement, loaded, error);

    /// <summary>
    /// Runs on the main thread because the banner's fields are unguarded. Nothing is reported back:
    /// a placement with no matching banner ad is ignored.
    /// </summary>
    public void ShowBanner(string placement) => Stage.Game.RunOnMainThread(() => _banner.Show(placement));

    /// <summary>Hides the banner without destroying it; a later show brings it back.</summary>
    public void HideBanner() => Stage.Game.RunOnMainThread(_banner.Hide);

    /// <summary>
    /// The checks run on the caller's thread, but even an immediate refusal goes through ToMain, so
    /// the listener hears refusals and results on the same thread.
    /// </summary>
    public void Load(string placement, IUnitySdkLoadListener listener)
    {
        if (!_initialized)
        {
            Stage.ToMain(() => listener.FailedToLoad(placement, UnitySdkLoadError.NotInitialized, "The SDK is not initialised."));
            return;
        }
        if (string.IsNullOrEmpty(placement))
        {
            Stage.ToMain(() => listener.FailedToLoad(placement ?? "", UnitySdkLoadError.InvalidArgument, "The placement is empty."));
            return;
        }
        _ = Task.Run(async () =>
        {
            var (ad, kind, message) = await FetchAsync(FormatOf(placement), placement).ConfigureAwait(false);
            Stage.ToMain(() =>
            {
                if (ad is null)
                {
                    listener.FailedToLoad(placement, kind, message);
                    return;
                }
                // Stored before the callback, so a listener that calls Show from Loaded finds the
                // ad ready.
                _ready[placement] = ad;
                listener.Loaded(placement);
            });
        });
    }

    // Like a real SDK, a show starts at the next frame, whichever thread asked for it.
    public void Show(string placement, IUnitySdkShowListener listener) => Stage.ToMain(() => ShowOnMain(placement, listener));

    /// <summary>
    /// Returns either an ad or a null ad with the reason. On success Kind and Message carry no
    /// meaning, so callers test Ad first.
    /// </summary>
    internal async Task<(LoadedAd? Ad, UnitySdkLoadError Kind, string Message)> FetchAsync(AdFormat format, string placement)
    {
        var device = Stage.Game.Device;
        var query = new AdQuery(placement)
        {
            TestDevice = TestMode ? GameId : "",
            Country = device.Country,
            Language = device.LanguageCode,
            App = GameId,
        };
        var answer = await Client.RequestAsync(Network, format, query).ConfigureAwait(false);
        switch (answer.Kind)
        {
            case AdAnswerKind.NoFill:
                return (null, UnitySdkLoadError.NoFill, "No fill for the placement.");
            case AdAnswerKind.Error:
                // Only timeouts and invalid requests keep a kind of their own; any other code
                // becomes Internal, with the code still readable in the message.
                var kind = answer.ErrorCode switch
                {
                    AdAnswer.Timeout => UnitySdkLoadError.Timeout,
                    AdAnswer.InvalidRequest => UnitySdkLoadError.InvalidArgument,
                    _ => UnitySdkLoadError.Internal,
                };
                // With an empty error message the text would end in ": "; the trim leaves just the
                // code.
                return (null, kind, $"{answer.ErrorCode}: {answer.ErrorMessage}".TrimEnd(' ', ':'));
        }
        // Reached only when the answer is neither NoFill nor Error, and it relies on such an
        // answer carrying a creative.
        var picture = await Client.PictureAsync(answer.Creative!.PicturePath).ConfigureAwait(false);
        return (new LoadedAd(Network, format, query, answer, picture), UnitySdkLoadError.Internal, "");
    }

    private void ShowOnMain(string placement, IUnitySdkShowListener listener)
    {
        // Reports against the ad when one was taken, otherwise against the bare placement, then
        // tells the listener through ToMain.
        void Fail(UnitySdkShowError error, string message, LoadedAd? failed = null)
        {
            if (failed is not null) Stage.Reporter?.Report(failed, Engine.Reports.AdEvents.ShowFailed, $"{error}: {message}");
            else Stage.Reporter?.Report(Network, FormatOf(placement), placement, Engine.Reports.AdEvents.ShowFailed, error: $"{error}: {message}");
            Stage.ToMain(() => listener.ShowFailed(placement, error, message));
        }

        if (!_initialized)
        {
            Fail(UnitySdkShowError.NotInitialized, "The SDK is not initialised.");
            return;
        }
        // Taking the ad out comes before the remaining checks, so a show refused below still uses
        // it up and the placement must be loaded again.
        if (!_ready.Remove(placement, out var ad))
        {
            Fail(UnitySdkShowError.NotReady, "The placement is not ready.");
            return;
        }
        if (ad.Answer.ShowFails)
        {
            Fail(UnitySdkShowError.VideoPlayerError, "The ad failed to play.", ad);
            return;
        }
        if (Stage.FullScreenShowing)
        {
            Fail(UnitySdkShowError.AlreadyShowing, "Another full-screen ad is showing.", ad);
            return;
        }
        var style = ad.Format == AdFormat.Rewarded ? FullScreenStyle.Rewarded : FullScreenStyle.Interstitial;
        new FullScreenAdShow(Stage, ad, style, new Observer(placement, listener)).Begin();
    }

    /// <summary>
    /// Passes the show's events to the listener under its placement. RewardEarned is not forwarded,
    /// so the listener learns that a rewarded ad was finished from ShowCompleted with Completed.
    /// </summary>
    private sealed class Observer(string placement, IUnitySdkShowListener listener) : IShowObserver
    {
        public void Opened() => listener.ShowStarted(placement);

        public void Impression()
        {
        }

        public void Clicked() => listener.ShowClicked(placement);

        public void RewardEarned()
        {
        }

        public void Closed(ShowEnd end) => listener.ShowCompleted(placement, end switch
        {
            ShowEnd.Completed => UnitySdkCompletion.Completed,
            ShowEnd.Skipped => UnitySdkCompletion.Skipped,
            _ => UnitySdkCompletion.Undetermined,
        });
    }
}
