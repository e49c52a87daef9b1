namespace Trazo.Platform.WebView;

/// <summary>Where a top-level address may go.</summary>
public enum WebViewRoute
{
    /// <summary>Shown in the view: http, https, or a file inside the data folder.</summary>
    Load,

    /// <summary>A store link: handed to the game's open-address rules, never loaded in the view.</summary>
    OpenOutside,

    /// <summary>Neither loaded nor opened (other schemes, files elsewhere, malformed text).</summary>
    Refuse,
}

/// <summary>The rule for top-level addresses of a view, the same for the game's loads and the page's own navigations.</summary>
public static class WebViewAddress
{
    private static readonly string[] StoreSchemes = ["market", "intent", "itms-apps", "itms-appss"];

    public static WebViewRoute Route(string? url, string dataDir)
    {
        if (string.IsNullOrEmpty(url) || url.Any(char.IsControl)) return WebViewRoute.Refuse;
        var colon = url.IndexOf(':');
        if (colon <= 0) return WebViewRoute.Refuse;
        var scheme = url[..colon].ToLowerInvariant();
        if (StoreSchemes.Contains(scheme)) return WebViewRoute.OpenOutside;
        if (url == "about:blank") return WebViewRoute.Load;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return WebViewRoute.Refuse;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return string.IsNullOrEmpty(uri.Host) ? WebViewRoute.Refuse : WebViewRoute.Load;
        if (uri.Scheme == Uri.UriSchemeFile)
            return uri.IsLoopback && IsInside(dataDir, uri.LocalPath) ? WebViewRoute.Load : WebViewRoute.Refuse;
        return WebViewRoute.Refuse;
    }

    /// <summary>True when <paramref name="path"/> lies inside <paramref name="dir"/>, after resolving "..", and through no link that leads out.</summary>
    public static bool IsInside(string dir, string path)
    {
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)) + Path.DirectorySeparatorChar;
            var full = Path.GetFullPath(path);
            if (!full.StartsWith(root, StringComparison.Ordinal)) return false;
            // A symbolic link inside the folder could still point anywhere.
            for (var p = full; p.Length > root.Length; p = Path.GetDirectoryName(p) ?? root)
            {
                var info = new FileInfo(p);
                if (info.Exists || Directory.Exists(p))
                {
                    if (info.LinkTarget is not null || new DirectoryInfo(p).LinkTarget is not null) return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
