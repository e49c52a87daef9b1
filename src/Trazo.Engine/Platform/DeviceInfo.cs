namespace Trazo.Engine.Platform;

/// <summary>Facts about the machine the game reads; the host fills them in, tests set them.</summary>
public sealed class DeviceInfo
{
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Graphics memory in megabytes.</summary>
    public int GraphicsMemorySize { get; set; } = 1024;

    /// <summary>System memory in megabytes.</summary>
    public int SystemMemorySize { get; set; } = 4096;

    public int ProcessorCount { get; set; } = Environment.ProcessorCount;

    /// <summary>Processor frequency in MHz.</summary>
    public int ProcessorFrequency { get; set; } = 2000;

    /// <summary>The system language by English name ("Spanish", "English", ...).</summary>
    public string SystemLanguage { get; set; } = "English";

    /// <summary>The engine's number for <see cref="SystemLanguage"/>.</summary>
    public SystemLanguageId SystemLanguageId => SystemLanguages.FromEnglishName(SystemLanguage);

    /// <summary>Two-letter country code of the device's locale, upper case ("ES").</summary>
    public string Country { get; set; } = "US";

    /// <summary>Two-letter language code of the device's locale, lower case ("es").</summary>
    public string LanguageCode { get; set; } = "en";

    public string AppVersion { get; set; } = "1.0";

    public string ProductName { get; set; } = "Trazo";

    public string PackageId { get; set; } = "com.trazo.game";

    /// <summary>The install id (16 hexadecimal digits), standing in for the phone's device id.</summary>
    public string DeviceId { get; set; } = "0000000000000000";

    public string DeviceModel { get; set; } = "Desktop";
}
