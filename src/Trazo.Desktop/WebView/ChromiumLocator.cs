/*
 * Resolves the browser executable by checking files only; nothing is started. An explicit option
 * is final: if it fails, PATH is not tried, so a mistyped path is reported rather than hidden by
 * another browser.
 */
namespace Trazo.Desktop.WebView;

/// <summary>Finds the browser: the host's --chromium option, else "chromium" on PATH.</summary>
public static class ChromiumLocator
{
    public const string MissingHint = "install the chromium package or pass --chromium PATH";

    /// <summary>The executable's full path, or null with the reason.</summary>
    public static string? Find(string? option, string? pathVariable, out string? reason)
    {
        reason = null;
        if (option is not null)
        {
            // A relative option is resolved against the current directory.
            var full = Path.GetFullPath(option);
            if (IsExecutable(full)) return full;
            reason = $"--chromium {option} is not an executable file";
            return null;
        }
        // The first match in PATH order wins; a null variable counts as empty.
        foreach (var dir in (pathVariable ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "chromium");
            if (IsExecutable(candidate)) return candidate;
        }
        reason = $"chromium was not found on PATH ({MissingHint})";
        return null;
    }

    private static bool IsExecutable(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return File.Exists(path);
            // Any one execute bit is enough, whether or not it applies to the current user.
            return File.Exists(path) && (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
