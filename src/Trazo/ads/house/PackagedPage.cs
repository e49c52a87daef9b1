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
    private static readonly string[] Companeros = [".jpg", ".js", ".html"];

    /// <summary>
    /// Loads an address into a view: an "http…" address with its blanks as "%20"; otherwise the
    /// relative path of a packaged page, whose ".jpg", ".js" and ".html" are copied into the same
    /// place in the data folder and the copy loaded. A path that could leave either folder is
    /// refused with an error line, and the view stays as it is, so its slot can still be closed.
    /// </summary>
    public static void Load(IWebView vista, string direccion, GameFiles files, ILog log)
    {
        if (direccion.StartsWith("http", StringComparison.Ordinal))
        {
            vista.Load(direccion.Replace(" ", "%20", StringComparison.Ordinal));
            return;
        }
        if (!StaysInside(direccion))
        {
            log.Error("aaa InNuestraController: packaged page refused, its path may not leave the game's folders: " + direccion);
            return;
        }
        try
        {
            foreach (var ext in Companeros)
            {
                var relativa = direccion.Replace(".html", ext, StringComparison.Ordinal);
                var bytes = files.ReadAssetBytes(relativa);
                var destino = files.DataPath(relativa);
                Directory.CreateDirectory(Path.GetDirectoryName(destino)!);
                File.WriteAllBytes(destino, bytes);
                if (ext == ".html") vista.Load("file://" + destino.Replace(" ", "%20", StringComparison.Ordinal));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error("aaa InNuestraController: packaged page could not be copied: " + direccion + " " + e.Message);
        }
    }

    /// <summary>A relative path that stays below its folder: no "..", no root, no drive, no NUL.</summary>
    public static bool StaysInside(string ruta)
    {
        if (string.IsNullOrEmpty(ruta) || ruta.Contains('\0', StringComparison.Ordinal)) return false;
        if (Path.IsPathRooted(ruta) || ruta.StartsWith('/') || ruta.StartsWith('\\') || Unidad().IsMatch(ruta)) return false;
        return !ruta.Split('/', '\\').Any(p => p == "..");
    }

    [GeneratedRegex("^[A-Za-z]:")]
    private static partial Regex Unidad();
}
