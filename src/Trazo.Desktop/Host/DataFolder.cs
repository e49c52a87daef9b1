using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>Where the game keeps its data: --data-dir, else the XDG data folder.</summary>
public static class DataFolder
{
    public static string Resolve(string? dataDirOption, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "trazo");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "trazo");
    }
}
