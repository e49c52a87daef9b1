namespace Trazo.Platform;

/// <summary>The event-analytics SDK as the analytics layer uses it.</summary>
public interface IEventAnalyticsSdk
{
    /// <summary>Checks and fixes the SDK's dependencies; the status (0 = available) arrives on a worker thread.</summary>
    Task<int> CheckAndFixDependenciesAsync();

    /// <summary>Gets the default app object, which starts the SDK.</summary>
    void GetDefaultApp();

    /// <summary>Logs a bare named event; fire and forget.</summary>
    void LogEvent(string name);
}
