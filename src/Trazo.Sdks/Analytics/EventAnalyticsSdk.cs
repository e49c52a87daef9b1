using Trazo.Engine.Reports;
using Trazo.Engine.Timing;

namespace Trazo.Sdks.Analytics;

/// <summary>
/// Stand-in for the event-analytics SDK: its dependency check completes on a worker thread; once
/// started (by <see cref="GetDefaultApp"/>) it appends each event to <c>analytics-events.jsonl</c>.
/// Events logged before the start are kept and written, with their own time, when it starts.
/// Each event written is also uploaded to the studio's server through <see cref="Reports"/>.
/// </summary>
public sealed class EventAnalyticsSdk
{
    public const string FileName = "analytics-events.jsonl";

    /// <summary>The SDK's name in its uploaded reports.</summary>
    public const string ReportName = "analytics";

    private readonly object _gate = new();
    private readonly List<(string Name, DateTimeOffset Time)> _early = [];
    private readonly IWallClock _clock;

    public EventAnalyticsSdk(string dataDir, IWallClock clock)
    {
        _clock = clock;
        Lines = new EventLines(Path.Combine(dataDir, FileName), clock);
    }

    public EventLines Lines { get; }

    /// <summary>Where events are uploaded; null uploads nothing.</summary>
    public IReportSink? Reports { get; init; }

    /// <summary>What the dependency check reports: 0 means available.</summary>
    public int DependencyStatus { get; set; }

    /// <summary>How long the dependency check takes on its worker thread.</summary>
    public TimeSpan CheckDelay { get; set; } = TimeSpan.Zero;

    /// <summary>True once started and the events kept until then are written.</summary>
    public bool Started { get; private set; }

    /// <summary>The id of the thread the last check completed on.</summary>
    public int? CheckThreadId { get; private set; }

    public Task<int> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        if (CheckDelay > TimeSpan.Zero) await Task.Delay(CheckDelay).ConfigureAwait(false);
        CheckThreadId = Environment.CurrentManagedThreadId;
        return DependencyStatus;
    });

    public void GetDefaultApp()
    {
        lock (_gate)
        {
            if (Started) return;
            foreach (var (name, time) in _early) Write(name, time);
            _early.Clear();
            Started = true;
        }
    }

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (_gate)
        {
            if (!Started)
            {
                _early.Add((name, _clock.UtcNow));
                return;
            }
            Write(name, _clock.UtcNow);
        }
    }

    private void Write(string name, DateTimeOffset time)
    {
        Lines.Write(name, null, time);
        Reports?.Add(new AnalyticsReport(Report.Millis(time), ReportName, name, []));
    }
}
