using System.Globalization;
using System.Security.Cryptography;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>Fills in the device facts from this machine; the screen size follows the window each frame.</summary>
public static class DeviceFacts
{
    public const string DeviceIdFile = "device-id";

    public static DeviceInfo Create(HostOptions options, string dataDir, ILog log)
    {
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
            DeviceId = DeviceId(dataDir, log),
        };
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
            if (colon > 0 && double.TryParse(line[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz) && mhz > 0)
                return (int)Math.Round(mhz);
        }
        return null;
    }

    /// <summary>A random id made on first start and kept in the data folder, standing in for the device id.</summary>
    public static string DeviceId(string dataDir, ILog log)
    {
        var path = Path.Combine(dataDir, DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length == 16 && kept.All(char.IsAsciiHexDigitLower)) return kept;
            }
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Device id not kept: {e.Message}");
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        }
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

    private static string? FirstSet(params string[] names) =>
        names.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrEmpty(v));
}
