using System.Security.Cryptography;
using System.Text;
using Trazo.Engine.Logging;
using Trazo.Engine.Prefs;

namespace Trazo.Platform;

/// <summary>
/// This installation's id, standing in for a phone's device id: 16 lower-case hexadecimal digits
/// (64 random bits, as a phone's id has), made from a cryptographic random source on first start
/// and kept in the data folder. It never comes from the machine id, a hardware address or the
/// user's name, so it tells nothing about the person or the machine beyond this data folder.
/// </summary>
public static class InstallId
{
    public const string FileName = "device-id";

    // The preference store's file, whose presence tells a lost id from a first start.
    private const string PrefsFile = "prefs.json";

    public static bool IsWellFormed(string? id) => id is { Length: 16 } && id.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// The id kept in <paramref name="dataDir"/>, made and written (atomically) when there is none
    /// or the file is damaged. A file that cannot be read or written leaves this run with an id of
    /// its own, with a warning.
    /// </summary>
    public static string Load(string dataDir, ILog log, IPrefsFileSystem? files = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        files ??= DiskPrefsFileSystem.Instance;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (files.Exists(path))
            {
                var kept = Encoding.UTF8.GetString(files.ReadAll(path)).Trim();
                if (IsWellFormed(kept)) return kept;
                log.Warning($"The install id in {path} was damaged; a new one replaces it");
            }
            else if (files.Exists(Path.Combine(dataDir, PrefsFile)))
            {
                log.Warning($"The install id file {path} was missing; a new one was made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The kept id may be fine and only out of reach now: leave the file as it is.
            log.Warning($"The install id in {path} could not be read ({e.Message}); this run uses an id of its own");
            return Make();
        }

        var id = Make();
        try
        {
            files.CreateDirectory(dataDir);
            var temp = path + ".tmp";
            files.WriteDurably(temp, Encoding.UTF8.GetBytes(id));
            files.Replace(temp, path);
            files.FlushDirectory(dataDir);
            log.Info($"New install id kept in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The install id could not be kept in {path} ({e.Message}); this run uses an id of its own");
        }
        return id;
    }

    /// <summary>64 random bits from the system's secure random source, as 16 hexadecimal digits.</summary>
    private static string Make() => RandomNumberGenerator.GetHexString(16, lowercase: true);
}
