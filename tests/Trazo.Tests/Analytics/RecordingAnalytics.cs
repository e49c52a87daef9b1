/*
 * Records event names under a lock and hands out copies, so a test can read them while another
 * thread sends. The dependency check answers from a pool thread.
 */
using Trazo.Platform;

namespace Trazo.Tests.Analytics;

/// <summary>An event-analytics SDK that keeps what it is asked; a test may make it fail.</summary>
public sealed class RecordingAnalytics : IEventAnalyticsSdk
{
    private readonly List<string> _events = [];

    public IReadOnlyList<string> Events
    {
        get { lock (_events) return [.. _events]; }
    }

    public int DependencyStatus { get; set; }

    public Exception? SendError { get; set; }

    public int Starts { get; private set; }

    public int? StartThread { get; private set; }

    public Task<int> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus);

    public void GetDefaultApp()
    {
        Starts++;
        StartThread = Environment.CurrentManagedThreadId;
    }

    public void LogEvent(string name)
    {
        // Thrown before the name is stored, so a failed send leaves nothing in Events.
        if (SendError is { } e) throw e;
        lock (_events) _events.Add(name);
    }
}
