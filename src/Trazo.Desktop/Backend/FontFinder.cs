/*
 * Looks for a font file by asking fontconfig's fc-match first and then trying a fixed list of
 * common Linux paths. Failures of the lookup become null, so Find moves on to the list, and a null
 * from Find makes GameFont.Load use raylib's built-in font.
 */
using System.Diagnostics;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>Finds a TTF with the Spanish letters on this machine; none is shipped with the game.</summary>
public static class FontFinder
{
    /// <summary>
    /// Tried in this order; the first file that exists wins.
    /// </summary>
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    /// <summary>The path of a usable font, or null.</summary>
    public static string? Find()
    {
        // fc-match answers with its nearest match even when the requested family is absent, so the
        // result may be another font or format and is checked before use.
        var matched = FontConfigMatch("DejaVu Sans:style=Book");
        if (IsFontFile(matched)) return matched;
        return KnownPaths.FirstOrDefault(File.Exists);
    }

    private static bool IsFontFile(string? path) =>
        path is not null && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            // Prints the bare file path instead of the usual descriptive line.
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Emptying the pipe before waiting keeps the child from blocking on a full output
            // buffer.
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed.
            return null;
        }
    }
}
