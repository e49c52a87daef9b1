namespace Trazo.Platform;

/// <summary>
/// What the game asks of the phone's system through the engine's bridge: secure settings read
/// through the current activity's content resolver, and the default locale. Every call may throw
/// when the bridge fails.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The secure setting that holds the device id.</summary>
    public const string AndroidId = "android_id";

    /// <summary>A secure setting by name; null when the system has none of that name.</summary>
    string? GetSecureString(string name);

    /// <summary>The default locale; the caller releases it when done, also after a failed call.</summary>
    IAndroidLocale GetDefaultLocale();
}
