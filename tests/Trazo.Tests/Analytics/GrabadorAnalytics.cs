/*
 * Records event names and starts in memory, while a test sets the dependency status and the
 * sending error.
 */
using Trazo.Platform;

namespace Trazo.Tests.Analytics;

/// <summary>An event-analytics SDK that keeps what it is asked; a test may make it fail.</summary>
public sealed class GrabadorAnalytics : IEventAnalyticsSdk
{
    private readonly List<string> _eventos = [];

    public IReadOnlyList<string> Eventos
    {
        // Returns a copy made under the lock, so a caller can enumerate it while another thread
        // logs.
        get { lock (_eventos) return [.. _eventos]; }
    }

    public int Estado { get; set; }

    public Exception? ErrorAlEnviar { get; set; }

    public int Arranques { get; private set; }

    public int? HiloArranque { get; private set; }

    /// <summary>
    /// Estado is read when the pool thread runs, so set it before the check is requested.
    /// </summary>
    public Task<int> CheckAndFixDependenciesAsync() => Task.Run(() => Estado);

    public void GetDefaultApp()
    {
        Arranques++;
        HiloArranque = Environment.CurrentManagedThreadId;
    }

    public void LogEvent(string name)
    {
        // Throws before the add, so a failed event is not kept.
        if (ErrorAlEnviar is { } e) throw e;
        lock (_eventos) _eventos.Add(name);
    }
}
