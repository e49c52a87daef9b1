/*
 * Keeps a single banner surface and changes the ad on it. Load leaves its ad in _loaded; Show
 * picks an ad, opens a surface if none is open and records the ad in _shown, against which clicks
 * are reported. Tick then keeps the surface at the chosen position. The fields are unguarded, so
 * Show, Hide and Load's completion run on the main thread.
 */
using Trazo.Engine.Surfaces;
using Trazo.Sdks.AdNetwork;

namespace Trazo.Sdks.Unity;

/// <summary>The stand-in's one banner: loaded by placement, shown at its position, hidden without being destroyed.</summary>
internal sealed class UnityBanner(UnityAdsSdk sdk) : IAdTicking
{
    /// <summary>
    /// Show does not clear it, so the same ad can be shown again after a hide; the next successful
    /// load, whatever its placement, replaces it.
    /// </summary>
    private LoadedAd? _loaded;
    private Surface? _screen;
    private BannerAdView? _view;
    private LoadedAd? _shown;

    public UnitySdkBannerPosition Position { get; set; } = UnitySdkBannerPosition.BottomCenter;

    public Surface? Screen => _screen;

    public void Load(string placement, Action loaded, Action<string> error)
    {
        if (!sdk.Initialized)
        {
            sdk.Stage.ToMain(() => error("The SDK is not initialised."));
            return;
        }
        _ = Task.Run(async () =>
        {
            var (ad, _, message) = await sdk.FetchAsync(AdFormat.Banner, placement).ConfigureAwait(false);
            sdk.Stage.ToMain(() =>
            {
                if (ad is null)
                {
                    error(message);
                    return;
                }
                _loaded = ad;
                loaded();
            });
        });
    }

    public void Show(string placement)
    {
        // With "a" on the strip and "b" loaded since, "b" takes the loaded ad, "a" the shown one,
        // and "c" nothing. If both match, the newer load wins.
        var ad = _loaded is { } l && l.Query.Unit == placement ? l : _shown is { } s && s.Query.Unit == placement ? s : null;
        if (ad is null) return;
        // A closed surface is replaced together with its view and click handler, so _view is set
        // whenever _screen is.
        if (_screen is null || _screen.IsClosed)
        {
            _screen = sdk.Stage.Open($"{UnityAdsSdk.Network}.banner", Place(), SurfaceLevel.Banner);
            _view = new BannerAdView(_screen.Content);
            _view.Strip.OnClick.Add(OnClick);
            sdk.Stage.Track(this);
        }
        _screen.Visible = true;
        // A new ad on the strip is an impression; showing the same one again after a hide is not.
        if (!ReferenceEquals(ad, _shown)) sdk.Stage.Reporter?.Report(ad, Engine.Reports.AdEvents.Impression);
        // Must follow the comparison above, which needs the previous ad to recognise a new
        // impression.
        _shown = ad;
        _view!.Show(ad);
        _screen.Picture = ad.Picture?.ShowIn(PictureFit.Cover, _screen.Picture);
    }

    public void Hide()
    {
        if (_screen is { IsClosed: false } s) s.Visible = false;
    }

    /// <summary>
    /// Picks up changes of Position, screen size or UI scale, and writes the rectangle only when it
    /// differs.
    /// </summary>
    public void Tick()
    {
        if (_screen is null || _screen.IsClosed) return;
        var rect = Place();
        if (_screen.Rect != rect) _screen.Rect = rect;
    }

    private System.Drawing.RectangleF Place()
    {
        var game = sdk.Stage.Game;
        return Position == UnitySdkBannerPosition.TopCenter
            ? BannerPlacement.TopCentre(game.ScreenSize, game.Ui.ScaleFactor)
            : BannerPlacement.BottomCentre(game.ScreenSize, game.Ui.ScaleFactor);
    }

    private void OnClick()
    {
        if (_shown is null) return;
        sdk.Stage.Reporter?.Report(_shown, Engine.Reports.AdEvents.Click);
        if (_shown.Creative.ClickUrl is { Length: > 0 } url) sdk.Stage.Game.Urls.Open(url);
    }
}
