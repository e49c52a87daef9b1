using System.Drawing;
using Trazo.Engine.Surfaces;

namespace Trazo.Sdks.AdNetwork;

/// <summary>How a full-screen ad's show ended.</summary>
public enum ShowEnd
{
    /// <summary>Closed by the player after the ad had run its course.</summary>
    Completed,

    /// <summary>Closed by the player before a rewarded ad's countdown ran out.</summary>
    Skipped,

    /// <summary>Taken off screen by something other than the player.</summary>
    Undetermined,
}

/// <summary>What a full-screen show reports, on the main thread; each stand-in forwards it its own way.</summary>
internal interface IShowObserver
{
    void Opened();

    void Impression();

    void Clicked();

    void RewardEarned();

    void Closed(ShowEnd end);
}

/// <summary>
/// One show of a full-screen ad on the main thread: opens its modal surface (the creative's picture
/// filling the screen, the ad's widgets above it), counts its close delay or its reward countdown in
/// real time, and ends on the player's close. It keeps the back key from the game while on screen;
/// the key closes the ad once the close control is there. For a rewarded ad closed early, <see cref="ConfirmEarlyClose"/>
/// asks first and pays nothing if the player gives up; otherwise the show ends as skipped.
/// </summary>
internal sealed class FullScreenAdShow : IAdTicking
{
    private readonly AdStage _stage;
    private readonly LoadedAd _ad;
    private readonly FullScreenStyle _style;
    private readonly IShowObserver _observer;
    private Surface? _screen;
    private FullScreenAdView? _view;
    private double _last;
    private double _elapsed;
    private bool _ended;

    public FullScreenAdShow(AdStage stage, LoadedAd ad, FullScreenStyle style, IShowObserver observer)
    {
        _stage = stage;
        _ad = ad;
        _style = style;
        _observer = observer;
    }

    public bool ConfirmEarlyClose { get; init; }

    public bool Rewarded { get; private set; }

    public Surface? Screen => _screen;

    /// <summary>Seconds before the close control appears (interstitials) or the reward is earned (rewarded).</summary>
    private double Wait => _style switch
    {
        FullScreenStyle.Interstitial => _ad.Answer.CloseDelaySeconds,
        FullScreenStyle.Rewarded => _ad.Answer.CountdownSeconds,
        _ => 0,
    };

    public void Begin()
    {
        var size = _stage.Game.ScreenSize;
        _screen = _stage.Open($"{_ad.Network}.{_ad.Format.WireName()}", new RectangleF(0, 0, size.X, size.Y), SurfaceLevel.FullScreen);
        _screen.Back = OnBack;
        // The whole creative, unstretched, on the ad's own backdrop at every window shape.
        _screen.Picture = _ad.Picture?.ShowIn(PictureFit.Contain, matte: AdWidgets.Backdrop);
        _view = new FullScreenAdView(_screen.Content, _ad, _style);
        _view.Cta.OnClick.Add(OnCta);
        _view.Close.OnClick.Add(OnClose);
        if (_view.GiveUp is { } giveUp) giveUp.OnClick.Add(() => End(ShowEnd.Skipped));
        if (_view.Resume is { } resume) resume.OnClick.Add(() => _view.ShowConfirm(false));
        _view.ShowClose(_style != FullScreenStyle.Interstitial || Wait <= 0);
        _last = _stage.Now;
        _stage.FullScreenShowing = true;
        _stage.Track(this);
        Notify(_observer.Opened);
        Reported(Engine.Reports.AdEvents.Impression);
        Notify(_observer.Impression);
        UpdateCountdown();
        if (_style == FullScreenStyle.Rewarded && Wait <= 0) Earn();
    }

    public void Tick()
    {
        if (_ended || _screen is null || _view is null) return;
        if (_screen.IsClosed)
        {
            End(ShowEnd.Undetermined);
            return;
        }
        var size = _stage.Game.ScreenSize;
        if (_screen.Rect.Width != size.X || _screen.Rect.Height != size.Y) _screen.Rect = new RectangleF(0, 0, size.X, size.Y);
        var now = _stage.Now;
        if (!_view.ConfirmOpen) _elapsed += Math.Max(0, now - _last);
        _last = now;
        if (_elapsed < Wait) UpdateCountdown();
        else if (_style == FullScreenStyle.Interstitial && !_view.Close.Owner.ActiveSelf) _view.ShowClose(true);
        else if (_style == FullScreenStyle.Rewarded && !Rewarded) Earn();
    }

    private void Earn()
    {
        Rewarded = true;
        UpdateCountdown();
        Reported(Engine.Reports.AdEvents.Reward);
        Notify(_observer.RewardEarned);
    }

    private void UpdateCountdown()
    {
        if (_view?.Countdown is not { } text) return;
        var game = _stage.Game;
        text.Text = Rewarded ? AdTexts.RewardEarned.In(game) : AdTexts.RewardInSeconds(game, Math.Max(1, (int)Math.Ceiling(Wait - _elapsed)));
    }

    private void OnCta()
    {
        Reported(Engine.Reports.AdEvents.Click);
        Notify(_observer.Clicked);
        var url = _ad.Creative.ClickUrl;
        if (!string.IsNullOrEmpty(url)) _stage.Game.Urls.Open(url);
    }

    private void OnClose()
    {
        if (_style != FullScreenStyle.Rewarded || Rewarded)
        {
            End(ShowEnd.Completed);
            return;
        }
        if (ConfirmEarlyClose) _view!.ShowConfirm(true);
        else End(ShowEnd.Skipped);
    }

    private bool OnBack()
    {
        if (_view is null || _ended) return false;
        if (_view.ConfirmOpen) _view.ShowConfirm(false);
        else if (_view.Close.Owner.ActiveSelf) OnClose();
        // A full-screen ad keeps the back key from the game whether or not it closes.
        return true;
    }

    private void End(ShowEnd end)
    {
        if (_ended) return;
        _ended = true;
        _stage.Untrack(this);
        _stage.FullScreenShowing = false;
        _screen?.Close();
        Reported(Engine.Reports.AdEvents.Close);
        Notify(() => _observer.Closed(end));
    }

    private void Reported(string adEvent) => _stage.Reporter?.Report(_ad, adEvent);

    // A listener that throws is the game's error; the show goes on as if it had not.
    private void Notify(Action callback) => _stage.Notify($"{_ad.Network} {_ad.Format.WireName()} listener", callback);
}
