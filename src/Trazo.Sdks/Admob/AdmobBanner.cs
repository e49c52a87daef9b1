using Trazo.Engine.Surfaces;
using Trazo.Sdks.AdNetwork;

namespace Trazo.Sdks.Admob;

/// <summary>
/// A banner view of the stand-in: the standard 320 x 50 size scaled to the screen, anchored at the
/// bottom (or top) centre. It appears once an ad has loaded into it and stays until destroyed; each
/// load replaces its ad. Events come on the SDK's worker thread; the view is drawn on the main thread.
/// </summary>
public sealed class AdmobBanner : IAdTicking
{
    /// <summary>What one impression pays, in micro-units of <see cref="PaidCurrency"/>.</summary>
    public const long PaidMicros = 1500;
    public const string PaidCurrency = "USD";

    private readonly AdmobSdk _sdk;
    private Surface? _screen;
    private BannerAdView? _view;
    private LoadedAd? _shown;
    private volatile bool _destroyed;
    private int _loads;

    internal AdmobBanner(AdmobSdk sdk, string unit, AdmobSdkBannerPosition position)
    {
        _sdk = sdk;
        Unit = unit;
        Position = position;
    }

    public string Unit { get; }

    public AdmobSdkBannerPosition Position { get; }

    public bool IsDestroyed => _destroyed;

    /// <summary>The surface the banner is drawn on once an ad has loaded (main thread).</summary>
    public Surface? Screen => _screen;

    /// <summary>Text about the latest loaded ad, for traces.</summary>
    public string ResponseInfo { get; private set; } = "no ad loaded";

    public event Action? Loaded;
    public event Action<AdmobSdkError>? LoadFailed;
    public event Action<long, string>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;

    public void LoadAd(AdmobSdkRequest request)
    {
        if (_destroyed) return;
        var load = Interlocked.Increment(ref _loads);
        _ = Task.Run(async () =>
        {
            var (ad, error) = await _sdk.FetchAsync(AdFormat.Banner, Unit, request).ConfigureAwait(false);
            // A view destroyed, or loaded again, while this request was out drops its result.
            if (_destroyed || load != Volatile.Read(ref _loads)) return;
            if (ad is null)
            {
                _sdk.Events.Post(() => LoadFailed?.Invoke(error!));
                return;
            }
            ResponseInfo = $"request {ad.Answer.RequestId}, creative {ad.Creative.Id}, advertiser {ad.Creative.Advertiser}";
            _sdk.Events.Post(() => Loaded?.Invoke());
            _sdk.Stage.ToMain(() => Present(ad));
        });
    }

    public void Destroy()
    {
        _destroyed = true;
        _sdk.Stage.Game.RunOnMainThread(() =>
        {
            _sdk.Stage.Untrack(this);
            _screen?.Close();
            _screen = null;
        });
    }

    void IAdTicking.Tick()
    {
        if (_screen is null || _screen.IsClosed) return;
        var rect = Place();
        if (_screen.Rect != rect) _screen.Rect = rect;
    }

    private System.Drawing.RectangleF Place()
    {
        var game = _sdk.Stage.Game;
        return Position == AdmobSdkBannerPosition.Top
            ? BannerPlacement.TopCentre(game.ScreenSize, game.Ui.ScaleFactor)
            : BannerPlacement.BottomCentre(game.ScreenSize, game.Ui.ScaleFactor);
    }

    private void Present(LoadedAd ad)
    {
        if (_destroyed) return;
        if (_screen is null || _screen.IsClosed)
        {
            _screen = _sdk.Stage.Open($"{AdmobSdk.Network}.banner", Place(), SurfaceLevel.Banner);
            _view = new BannerAdView(_screen.Content);
            _view.Strip.OnClick.Add(OnClick);
            _sdk.Stage.Track(this);
        }
        _shown = ad;
        _view!.Show(ad);
        _screen.Picture = ad.Picture?.ShowIn(PictureFit.Cover, _screen.Picture);
        _sdk.Stage.Reporter?.Report(ad, Engine.Reports.AdEvents.Impression);
        _sdk.Events.Post(() =>
        {
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(PaidMicros, PaidCurrency);
        });
    }

    private void OnClick()
    {
        if (_shown is null) return;
        _sdk.Stage.Reporter?.Report(_shown, Engine.Reports.AdEvents.Click);
        _sdk.Events.Post(() => Clicked?.Invoke());
        var url = _shown.Creative.ClickUrl;
        if (string.IsNullOrEmpty(url)) return;
        // The click-through leaves the app: the network reports its content as opened and, on return, closed.
        _sdk.Events.Post(() => FullScreenOpened?.Invoke());
        _sdk.Stage.Game.Urls.Open(url);
        _sdk.Events.Post(() => FullScreenClosed?.Invoke());
    }
}
