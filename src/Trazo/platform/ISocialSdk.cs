namespace Trazo.Platform;

/// <summary>The social SDK's app events as the analytics layer uses them.</summary>
public interface ISocialSdk
{
    /// <summary>Logs a named app event with a value and optional parameters; fire and forget.</summary>
    void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null);
}
