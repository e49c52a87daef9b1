namespace Trazo.Platform.WebView;

/// <summary>
/// What a view reports, always on the main thread: a text the page sent through the script-message
/// channel, an error (a failed load, or no browser), and a finished load with the page's address.
/// </summary>
public sealed record WebViewCallbacks(
    Action<string>? OnMessage = null,
    Action<string>? OnError = null,
    Action<string>? OnLoaded = null);
