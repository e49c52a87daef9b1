namespace Trazo.Platform;

/// <summary>The device's locale as the ad layer reads it. Either member may throw when the platform cannot tell.</summary>
public interface IDeviceLocale
{
    /// <summary>The locale's region: a two-letter country code, a numeric region code, or empty.</summary>
    string? Country { get; }

    /// <summary>The locale's language named as the device displays it ("English", "español", "português").</summary>
    string? DisplayLanguage { get; }
}
