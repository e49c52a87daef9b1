/*
 * Passes each analytics call straight to the one wrapped SDK object, adding no state, checks or
 * error handling, so results and exceptions are that object's own.
 */
using Trazo.Platform;
using Trazo.Sdks.Analytics;

namespace Trazo.Desktop.Sdks;

/// <summary>The event-analytics stand-in behind the system's analytics interface.</summary>
public sealed class EventAnalyticsAdapter(EventAnalyticsSdk sdk) : IEventAnalyticsSdk
{
    public Task<int> CheckAndFixDependenciesAsync() => sdk.CheckAndFixDependenciesAsync();

    public void GetDefaultApp() => sdk.GetDefaultApp();

    public void LogEvent(string name) => sdk.LogEvent(name);
}
