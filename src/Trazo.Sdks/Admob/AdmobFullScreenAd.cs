using Trazo.Sdks.AdNetwork;

namespace Trazo.Sdks.Admob;

/// <summary>
/// A loaded interstitial, rewarded interstitial or app-open ad of the stand-in. It shows once.
/// Destroying it stops a later show; a show already on screen runs to its end and still reports
/// its events. Events come on the SDK's worker thread.
/// </summary>
public sealed class AdmobFullScreenAd
{
    private readonly AdmobSdk _sdk;
    private int _state; // 0 loaded, 1 shown, 2 destroyed

    internal AdmobFullScreenAd(AdmobSdk sdk, LoadedAd ad)
    {
        _sdk = sdk;
        Ad = ad;
    }

    public LoadedAd Ad { get; }

    public AdFormat Format => Ad.Format;

    public string ResponseInfo => $"request {Ad.Answer.RequestId}, creative {Ad.Creative.Id}, advertiser {Ad.Creative.Advertiser}";

    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdmobSdkError>? FullScreenFailed;

    public bool CanShow() => Volatile.Read(ref _state) == 0;

    public bool IsDestroyed => Volatile.Read(ref _state) == 2;

    /// <summary>Shows the ad on the main thread; the reward (rewarded ads) comes with the SDK's events.</summary>
    public void Show(Action<AdmobSdkReward>? onReward = null) => _sdk.Stage.Game.RunOnMainThread(() => ShowOnMain(onReward));

    public void Destroy() => Interlocked.Exchange(ref _state, 2);

    private void ShowOnMain(Action<AdmobSdkReward>? onReward)
    {
        var state = Interlocked.CompareExchange(ref _state, 1, 0);
        if (state != 0)
        {
            Fail(new AdmobSdkError(AdmobSdkError.AdReused, state == 1 ? "The ad has already been shown." : "The ad has been destroyed."));
            return;
        }
        if (Ad.Answer.ShowFails)
        {
            Fail(new AdmobSdkError(AdmobSdkError.ShowFailed, "The ad failed to show."));
            return;
        }
        if (_sdk.Stage.FullScreenShowing)
        {
            Fail(new AdmobSdkError(AdmobSdkError.AlreadyShowing, "Another full-screen ad is showing."));
            return;
        }
        var style = Format switch
        {
            AdFormat.RewardedInterstitial or AdFormat.Rewarded => FullScreenStyle.Rewarded,
            AdFormat.AppOpen => FullScreenStyle.AppOpen,
            _ => FullScreenStyle.Interstitial,
        };
        var show = new FullScreenAdShow(_sdk.Stage, Ad, style, new Observer(this, onReward)) { ConfirmEarlyClose = true };
        show.Begin();
    }

    private void Fail(AdmobSdkError error)
    {
        _sdk.Stage.Reporter?.Report(Ad, Engine.Reports.AdEvents.ShowFailed, error.ToString());
        _sdk.Events.Post(() => FullScreenFailed?.Invoke(error));
    }

    private sealed class Observer(AdmobFullScreenAd ad, Action<AdmobSdkReward>? onReward) : IShowObserver
    {
        public void Opened() => ad._sdk.Events.Post(() => ad.FullScreenOpened?.Invoke());

        public void Impression() => ad._sdk.Events.Post(() =>
        {
            ad.ImpressionRecorded?.Invoke();
            ad.Paid?.Invoke(AdmobBanner.PaidMicros, AdmobBanner.PaidCurrency);
        });

        public void Clicked() => ad._sdk.Events.Post(() => ad.Clicked?.Invoke());

        public void RewardEarned()
        {
            if (onReward is { } pay) ad._sdk.Events.Post(() => pay(AdmobSdkReward.Default));
        }

        public void Closed(ShowEnd end) => ad._sdk.Events.Post(() => ad.FullScreenClosed?.Invoke());
    }
}

/// <summary>What a rewarded ad pays: a type and an amount.</summary>
public sealed record AdmobSdkReward(string Type, double Amount)
{
    public static readonly AdmobSdkReward Default = new("Reward", 1);
}
