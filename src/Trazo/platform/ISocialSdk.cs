namespace Trazo.Platform;

/// <summary>The social SDK as the analytics layer uses it: its start-up and its app events.</summary>
public interface ISocialSdk
{
    /// <summary>Whether the SDK has finished initialising successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts initialising. <paramref name="onInitComplete"/> is called on the main thread on a
    /// later frame, whether or not it worked (read <see cref="IsInitialized"/>);
    /// <paramref name="onHideGame"/> is called with false when the SDK's own screens cover the
    /// game and with true when they give it back.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>The three settings made once the SDK is up; only valid after initialisation.</summary>
    void SetAdvertiserTrackingEnabled(bool enabled);

    void SetAdvertiserIdCollectionEnabled(bool enabled);

    void SetAutoLogAppEventsEnabled(bool enabled);

    /// <summary>Records an app activation; only valid after initialisation.</summary>
    void ActivateApp();

    /// <summary>Logs a named app event with a value and optional parameters; fire and forget.</summary>
    void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null);
}
