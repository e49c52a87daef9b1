namespace Trazo.Engine.Platform;

/// <summary>
/// The packaged assets folder (read only) and the data folder (read and write). Relative paths are
/// resolved inside their folder; anything that would leave it is refused.
/// </summary>
public sealed class GameFiles
{
    public GameFiles(string assetsDir, string dataDir)
    {
        AssetsDir = Path.GetFullPath(assetsDir);
        DataDir = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(DataDir);
    }

    public string AssetsDir { get; }

    public string DataDir { get; }

    public string AssetPath(string relative) => Inside(AssetsDir, relative);

    public string DataPath(string relative) => Inside(DataDir, relative);

    public bool AssetExists(string relative) => TryInside(AssetsDir, relative, out var p) && File.Exists(p);

    public string ReadAssetText(string relative) => File.ReadAllText(AssetPath(relative));

    public byte[] ReadAssetBytes(string relative) => File.ReadAllBytes(AssetPath(relative));

    /// <summary>True when <paramref name="path"/> (absolute or relative to the data folder) lies inside the data folder.</summary>
    public bool IsInsideDataDir(string path, out string fullPath) => TryInside(DataDir, path, out fullPath);

    private static string Inside(string root, string relative) =>
        TryInside(root, relative, out var full) ? full : throw new UnauthorizedAccessException($"path outside {root}: {relative}");

    private static bool TryInside(string root, string path, out string full)
    {
        full = "";
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return false;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }
}
