using System.Globalization;
using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Platform;
using Trazo.Engine.Scenes;
using Trazo.Platform.WebView;

namespace Trazo.Ads.House;

/// <summary>
/// One place a house page shows in (the banner strip, the full-screen slot, the rewarded slot): its
/// current view and whether that view's page has shown. Each page gets a view on an object of its
/// own, with the page callbacks; a callback of a view that has since been replaced is heard only
/// in the log.
/// </summary>
internal sealed class HousePageSlot(string objectName, HousePageSlot.Traces traces, bool fullScreen)
{
    /// <summary>The debug lines of a view's page message, error and load, each with one "{0}".</summary>
    public sealed record Traces(string Message, string Error, string Loaded);

    public static readonly Traces BannerTraces =
        new("aaa InNuestraController-193: CallFromJS[{0}]", "aaa InNuestraController-199:2 CallOnError[{0}]", "aaa InNuestraController-207: CallOnLoaded[{0}]");

    public static readonly Traces InterstitialTraces =
        new("aaa InNuestraController-373: CallFromJS[{0}]", "aaa InNuestraController-379:2 CallOnError[{0}]", "aaa InNuestraController-387: CallOnLoaded[{0}]");

    public static readonly Traces RewardedTraces =
        new("aaa InNuestraController-419: CallFromJS[{0}]", "aaa InNuestraController-425:2 CallOnError[{0}]", "aaa InNuestraController-433: CallOnLoaded[{0}]");

    // The web view's defaults, marked full-screen so that no banner is ever drawn over the page.
    private static readonly WebViewOptions FullScreenOptions = WebViewOptions.Default with { FullScreen = true };

    public IWebView? View { get; set; }

    /// <summary>The current view's page has loaded.</summary>
    public bool Shown { get; private set; }

    public bool IsOpen => View is { IsDestroyed: false };

    /// <summary>Makes the slot's new view; <paramref name="onFailed"/> hears the errors of this view while the slot still holds it.</summary>
    private IWebView Open(Game game, IWebViewService service, Action<string> onFailed)
    {
        var obj = game.CreateObject(objectName);
        IWebView? made = null;
        bool Current() => made is not null && ReferenceEquals(View, made);
        var callbacks = new WebViewCallbacks(
            OnMessage: m => game.Log.Debug(Format(traces.Message, m)),
            OnError: m =>
            {
                game.Log.Debug(Format(traces.Error, m));
                if (Current()) onFailed(m);
            },
            OnLoaded: m =>
            {
                game.Log.Debug(Format(traces.Loaded, m));
                View?.EvaluateJS(WebViewBridge.Send("'ua=' + navigator.userAgent"));
                if (Current()) Shown = true;
            });
        made = service.Create(obj, callbacks, fullScreen ? FullScreenOptions : WebViewOptions.Default);
        View = made;
        Shown = false;
        return made;
    }

    /// <summary>Destroys the view with the object that was made for it.</summary>
    public void Drop()
    {
        if (!IsOpen) return;
        View!.Destroy();
        if (View is Component { Owner: { IsAlive: true } obj }) obj.Destroy();
    }

    /// <summary>Sets the view's margins for the screen as it is now: the bottom strip, or the page below the top bar.</summary>
    public void Fit(DeviceInfo device)
    {
        if (!IsOpen) return;
        View!.SetMargins(0, fullScreen ? HouseMargins.FullScreenTop(device) : HouseMargins.BannerTop(device), 0, 0);
    }

    /// <summary>
    /// Opens a new view on <paramref name="address"/> and shows it, fitted to the screen. A
    /// full-screen page takes the back key, goes a step behind the close controls under child 0 of
    /// its <paramref name="overlay"/> (a view shows only while its object is active), and the overlay is activated.
    /// </summary>
    public IWebView Show(Game game, IWebViewService service, string address, Action<string> onFailed, Func<bool>? back = null, SceneObject? overlay = null)
    {
        var view = Open(game, service, onFailed);
        if (back is not null) view.Back = back;
        Fit(game.Device);
        PackagedPage.Load(view, address, game.Files, game.Log);
        if (fullScreen && view is Component c)
        {
            c.Owner.LocalPosition -= new Vector3(0, 0, 1);
            if (overlay is { ChildCount: > 0 }) c.Owner.SetParent(overlay.GetChild(0), keepWorldPosition: false);
        }
        view.Show();
        overlay?.SetActive(true);
        return view;
    }

    private static string Format(string format, string value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
