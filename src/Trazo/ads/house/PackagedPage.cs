using System.Text.RegularExpressions;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Platform.WebView;

namespace Trazo.Ads.House;

/// <summary>
/// Loads a house page into a web view: an address on the web, or a page packaged with the game,
/// copied with its companion files into the data folder first. A packaged path that could leave
/// either folder is refused.
/// </summary>
public static partial class PackagedPage
{
    private static readonly string[] Companions = [".jpg", ".js", ".html"];

    /// <summary>
    /// Loads an address into a view: an "http…" address with its blanks as "%20"; otherwise the
    /// relative path of a packaged page, whose ".jpg", ".js" and ".html" are copied into the same
    /// place in the data folder and the copy loaded. A path that could leave either folder is
    /// refused with an error line, and the view stays as it is, so its slot can still be closed.
    /// </summary>
    public static void Load(IWebView view, string address, GameFiles files, ILog log)
    {
        if (address.StartsWith("http", StringComparison.Ordinal))
        {
            view.Load(address.Replace(" ", "%20", StringComparison.Ordinal));
            return;
        }
        if (!StaysInside(address))
        {
            log.Error("aaa InNuestraController: packaged page refused, its path may not leave the game's folders: " + address);
            return;
        }
        try
        {
            foreach (var ext in Companions)
            {
                var relative = address.Replace(".html", ext, StringComparison.Ordinal);
                var bytes = files.ReadAssetBytes(relative);
                var target = files.DataPath(relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, bytes);
                if (ext == ".html") view.Load("file://" + target.Replace(" ", "%20", StringComparison.Ordinal));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error("aaa InNuestraController: packaged page could not be copied: " + address + " " + e.Message);
        }
    }

    /// <summary>A relative path that stays below its folder: no "..", no root, no drive, no NUL.</summary>
    public static bool StaysInside(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal)) return false;
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || Drive().IsMatch(path)) return false;
        return !path.Split('/', '\\').Any(p => p == "..");
    }

    [GeneratedRegex("^[A-Za-z]:")]
    private static partial Regex Drive();
}
