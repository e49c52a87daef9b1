using Trazo.Engine.Scenes;

namespace Trazo.Platform.WebView;

/// <summary>
/// Web views without a browser, for headless tests: each view's page records what it was asked to
/// do, and the test raises what a page would report. Reports reach the view's callbacks on the
/// next frame, through the main-thread queue, as real ones do.
/// </summary>
public sealed class FakeWebViewService : IWebViewService
{
    private readonly List<FakeWebPage> _pages = [];

    /// <summary>When set, new views have no page and report this reason.</summary>
    public string? Unavailable { get; set; }

    public string? UnavailableReason => Unavailable;

    /// <summary>Every page made, oldest first (destroyed ones included).</summary>
    public IReadOnlyList<FakeWebPage> Pages => _pages;

    /// <summary>The pages of views not destroyed.</summary>
    public IEnumerable<FakeWebPage> Live => _pages.Where(p => !p.View.Gone);

    public IWebView Create(SceneObject owner, WebViewCallbacks callbacks, WebViewOptions? options = null)
    {
        FakeWebPage? made = null;
        var view = InAppWebView.Attach(owner, callbacks, options, events =>
        {
            if (Unavailable is not null) return null;
            made = new FakeWebPage(events);
            return made;
        }, Unavailable);
        if (made is not null)
        {
            made.View = view;
            _pages.Add(made);
        }
        return view;
    }
}

/// <summary>A recording page of <see cref="FakeWebViewService"/>.</summary>
public sealed class FakeWebPage : IWebPage
{
    private readonly IWebPageEvents _events;

    internal FakeWebPage(IWebPageEvents events) => _events = events;

    public InAppWebView View { get; internal set; } = null!;

    public List<string> Loads { get; } = [];

    public List<string> Scripts { get; } = [];

    public List<WebPointer> Pointers { get; } = [];

    public List<WebKey> Keys { get; } = [];

    public (int Width, int Height) Size { get; private set; }

    /// <summary>Whether the page was last told it is shown.</summary>
    public bool Shown { get; private set; }

    public bool Disposed { get; private set; }

    public void Resize(int width, int height) => Size = (width, height);

    public void Navigate(string url) => Loads.Add(url);

    public void Evaluate(string script) => Scripts.Add(script);

    public void SetVisible(bool visible) => Shown = visible;

    public void Pointer(WebPointer pointer) => Pointers.Add(pointer);

    public void Key(WebKey key) => Keys.Add(key);

    public void Dispose() => Disposed = true;

    public void RaiseMessage(string text) => _events.Message(text);

    /// <summary>As a page's bridge does: <paramref name="dropped"/> messages it held back, reported with the next one.</summary>
    public void RaiseMessage(string text, int dropped)
    {
        _events.MessagesDropped(dropped);
        _events.Message(text);
    }

    public void RaiseError(string text) => _events.Error(text);

    /// <summary>The page finished loading its last address (or <paramref name="url"/>).</summary>
    public void RaiseLoaded(string? url = null) => _events.Loaded(url ?? Loads.LastOrDefault() ?? "about:blank");

    public void RaiseFrame(byte[] rgba, int width, int height) => _events.Frame(rgba, width, height);

    /// <summary>The page itself asks to go to <paramref name="url"/> (a link, a script), under the view's rule.</summary>
    public void RaiseNavigation(string url)
    {
        switch (WebViewAddress.Route(url, View.Game.Files.DataDir))
        {
            case WebViewRoute.Load:
                Loads.Add(url);
                break;
            case WebViewRoute.OpenOutside:
                _events.OpenOutside(url);
                break;
            default:
                _events.Refused(url);
                break;
        }
    }
}
