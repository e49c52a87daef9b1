/*
 * Passes ISocialSdk calls unchanged to the SocialSdk given to the constructor. It keeps no state
 * of its own, so call order, errors and callbacks are as that object makes them.
 */
using Trazo.Platform;
using Trazo.Sdks.Social;

namespace Trazo.Tests.Analytics;

/// <summary>The social stand-in behind the system's interface, as a host wires it.</summary>
public sealed class SocialAdapter(SocialSdk sdk) : ISocialSdk
{
    /// <summary>
    /// Asked of the SDK on each read, so it follows an initialisation that completes later.
    /// </summary>
    public bool IsInitialized => sdk.IsInitialized;

    public void Init(Action onInitComplete, Action<bool> onHideGame) => sdk.Init(onInitComplete, onHideGame);

    public void SetAdvertiserTrackingEnabled(bool enabled) => sdk.SetAdvertiserTrackingEnabled(enabled);

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => sdk.SetAdvertiserIdCollectionEnabled(enabled);

    public void SetAutoLogAppEventsEnabled(bool enabled) => sdk.SetAutoLogAppEventsEnabled(enabled);

    public void ActivateApp() => sdk.ActivateApp();

    public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null) =>
        sdk.LogAppEvent(name, value, parameters);
}
