namespace Trazo.Platform.WebView;

/// <summary>
/// One in-app web view as the game drives it. Every call returns at once on the main thread; the
/// page does its work elsewhere and answers through the view's callbacks on a later frame. A
/// destroyed view ignores every call and raises no more callbacks.
/// </summary>
public interface IWebView
{
    /// <summary>True from the moment <see cref="Destroy"/> was called or its scene object went away.</summary>
    bool IsDestroyed { get; }

    /// <summary>The last address accepted by <see cref="Load"/>, or null.</summary>
    string? Url { get; }

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    bool Visible { get; }

    WebViewMargins Margins { get; }

    /// <summary>
    /// Asked for the back key while the page shows, before anything of the game sees it; returning
    /// true takes the key. Null leaves the key to the game.
    /// </summary>
    Func<bool>? Back { get; set; }

    /// <summary>Distances in screen pixels from the window's edges; the page fills what is left.</summary>
    void SetMargins(int left, int top, int right, int bottom);

    /// <summary>
    /// Loads http and https addresses, and file addresses inside the data folder. Store links go
    /// to the game's open-address rules; anything else is refused with a warning.
    /// </summary>
    void Load(string url);

    void Show();

    void Hide();

    /// <summary>Runs a script in the loaded page; its result is not returned (send it through <see cref="WebViewBridge"/>).</summary>
    void EvaluateJS(string script);

    void Destroy();
}
