using Trazo.Platform.WebView;

namespace Trazo.Desktop.WebView;

/// <summary>The browser's names for the special keys a web view passes on.</summary>
internal static class WebKeyNames
{
    public static string? Of(WebSpecialKey key) => key switch
    {
        WebSpecialKey.Enter => "Enter",
        WebSpecialKey.Backspace => "Backspace",
        WebSpecialKey.Delete => "Delete",
        WebSpecialKey.Tab => "Tab",
        WebSpecialKey.Left => "ArrowLeft",
        WebSpecialKey.Right => "ArrowRight",
        WebSpecialKey.Up => "ArrowUp",
        WebSpecialKey.Down => "ArrowDown",
        WebSpecialKey.Home => "Home",
        WebSpecialKey.End => "End",
        _ => null,
    };
}
