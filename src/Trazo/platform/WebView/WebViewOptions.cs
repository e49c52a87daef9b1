namespace Trazo.Platform.WebView;

/// <summary>How a view is made; the defaults are the web view's own.</summary>
public sealed record WebViewOptions
{
    public static readonly WebViewOptions Default = new();

    public bool Transparent { get; init; }

    public bool ZoomEnabled { get; init; } = true;

    /// <summary>Null keeps the browser's own user agent.</summary>
    public string? UserAgent { get; init; }

    public int CornerRadius { get; init; }

    public bool ForceDarkMode { get; init; }

    /// <summary>The view takes the screen (an interstitial, a page viewer): it stacks above every banner, whenever either opened.</summary>
    public bool FullScreen { get; init; }
}
