/*
 * Gathers what the host knows about the machine into one DeviceInfo, from the options, the
 * environment, the runtime and the data folder. The processor speed comes from a Linux text file,
 * which is read and parsed in separate steps so that parsing works on any string.
 */
using System.Globalization;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Platform;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>Fills in the device facts from this machine; the screen size follows the window each frame.</summary>
public static class DeviceFacts
{
    public static DeviceInfo Create(HostOptions options, string dataDir, ILog log)
    {
        // The variables are listed in POSIX order of precedence: LC_ALL overrides LC_MESSAGES,
        // which overrides LANG.
        var locale = Locale.Resolve(options.Lang, options.Country, CultureInfo.CurrentUICulture,
            FirstSet("LC_ALL", "LC_MESSAGES", "LANG"));
        var info = new DeviceInfo
        {
            SystemMemorySize = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
            ProcessorCount = Environment.ProcessorCount,
            SystemLanguage = locale.LanguageName,
            LanguageCode = locale.LanguageCode,
            Country = locale.Country,
            AppVersion = typeof(DeviceFacts).Assembly.GetName().Version?.ToString(2) ?? "1.0",
            DeviceId = InstallId.Load(dataDir, log),
        };
        // Without a readable speed the property keeps the value DeviceInfo gave it.
        if (ProcessorMhz(ReadCpuInfo()) is { } mhz) info.ProcessorFrequency = mhz;
        return info;
    }

    /// <summary>The first "cpu MHz" of /proc/cpuinfo, rounded.</summary>
    public static int? ProcessorMhz(string? cpuinfo)
    {
        if (cpuinfo is null) return null;
        foreach (var line in cpuinfo.Split('\n'))
        {
            if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // The invariant culture reads the dot as the decimal point under any system language:
            // "cpu MHz : 2399.998" gives 2400. A value that does not parse or is not positive
            // moves the search to the next line.
            if (colon > 0 && double.TryParse(line[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz) && mhz > 0)
                return (int)Math.Round(mhz);
        }
        return null;
    }

    private static string? ReadCpuInfo()
    {
        try
        {
            return File.Exists("/proc/cpuinfo") ? File.ReadAllText("/proc/cpuinfo") : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// An empty variable counts as unset, so the next name is tried.
    /// </summary>
    private static string? FirstSet(params string[] names) =>
        names.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrEmpty(v));
}
