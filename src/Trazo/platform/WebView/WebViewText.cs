using System.Text;

namespace Trazo.Platform.WebView;

internal static class WebViewText
{
    // Addresses come from pages; keep them to one short, printable log line.
    public static string ForLog(string? url)
    {
        if (url is null) return "(none)";
        var sb = new StringBuilder();
        foreach (var c in url.Length > 300 ? url[..300] + "..." : url)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString());
        return sb.ToString();
    }
}
