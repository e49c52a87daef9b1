using Trazo.Engine.Scenes;

namespace Trazo.Platform.WebView;

/// <summary>Makes web views. The view lives on a scene object and goes away with it.</summary>
public interface IWebViewService
{
    /// <summary>How a view's error callback begins when the view has no page to show (no browser, or it stopped).</summary>
    const string UnavailableError = "web view unavailable: ";

    /// <summary>
    /// Why no view can have a page now (no browser, or it stopped), or null while views can; a
    /// browser still starting counts as able, and a view that then gets no page reports it through
    /// its error callback.
    /// </summary>
    string? UnavailableReason => null;

    /// <summary>
    /// A new, hidden view on <paramref name="owner"/>, as large as the window until margins are set.
    /// When no browser can serve it, the view still exists (and can be hidden and destroyed), and
    /// its error callback reports <see cref="UnavailableError"/> and the reason.
    /// </summary>
    IWebView Create(SceneObject owner, WebViewCallbacks callbacks, WebViewOptions? options = null);
}
