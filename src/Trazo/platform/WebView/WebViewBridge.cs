namespace Trazo.Platform.WebView;

/// <summary>
/// The script-message channel: a page sends a text to the game by calling
/// <c>trazo.postMessage(text)</c>. It is the only way from a page into the game, and what arrives
/// is plain text.
/// </summary>
public static class WebViewBridge
{
    /// <summary>The global object every page sees.</summary>
    public const string ObjectName = "trazo";

    /// <summary>The function the page calls.</summary>
    public const string Function = ObjectName + ".postMessage";

    /// <summary>A script that sends the value of the JavaScript <paramref name="expression"/> as text.</summary>
    public static string Send(string expression) => $"{Function}(String({expression}));";
}
