using System.Diagnostics;
using System.Text.Json;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Reports;
using Trazo.Engine.Tests.Prefs;
using Trazo.Engine.Timing;

namespace Trazo.Engine.Tests.Reports;

/// <summary>A report queue in a fresh data folder, sending through the engine's real HTTP to a <see cref="FakeReportServer"/>.</summary>
public sealed class QueueRig : IAsyncDisposable
{
    /// <summary>Quick to retry, so tests do not wait on the game's real backoff.</summary>
    public static readonly ReportQueueSettings Fast = new()
    {
        FlushDelay = TimeSpan.Zero,
        MinBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(200),
    };

    public static readonly ReportSender Sender = new("1", "0123456789abcdef", "ES");

    private readonly TempDataDir _dir = new();
    private readonly SystemHttp _http;

    public QueueRig(bool online = true, ReportQueueSettings? settings = null, TimeSpan? httpTimeout = null)
    {
        Server = new FakeReportServer(online);
        _http = new SystemHttp(new MainThreadQueue(), timeout: httpTimeout ?? TimeSpan.FromSeconds(3), maxAnswerBytes: 64 * 1024);
        Settings = settings ?? Fast;
        Queue = Open();
    }

    public FakeReportServer Server { get; }

    public ReportQueueSettings Settings { get; }

    public MemoryLog Log { get; } = new();

    public ManualClock Clock { get; } = new();

    public ReportQueue Queue { get; private set; }

    public string DataDir => _dir.Path;

    /// <summary>Closes the queue (as a quitting game does) and opens a new one on the same folder (the next run).</summary>
    public async Task Reopen()
    {
        await Queue.CloseAsync();
        Queue = Open();
    }

    private ReportQueue Open() => new(_dir.Path, Server.BaseUrl, Sender, _http, Clock, Log, Settings);

    /// <summary>Ad report number <paramref name="n"/>: its number is its placement, so order and loss show.</summary>
    public static AdReport Numbered(int n) => new(1_700_000_000_000 + n, "admob", "banner", AdEvents.Impression, n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static int NumberOf(JsonElement report) => int.Parse(report.GetProperty("placement").GetString()!, System.Globalization.CultureInfo.InvariantCulture);

    public void Add(int from, int to)
    {
        for (var n = from; n <= to; n++) Queue.Add(Numbered(n));
    }

    /// <summary>Waits for a condition that the worker and the server make true on their own threads.</summary>
    public static async Task Until(Func<bool> condition, string what, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting for {what}");
            await Task.Delay(5);
        }
    }

    /// <summary>Waits until this run's queue has sent something and holds nothing more.</summary>
    public Task UntilSent() => Until(() => Queue.SentBatches > 0 && Queue.OnDisk == 0, "the queue to send everything");

    public async ValueTask DisposeAsync()
    {
        await Queue.CloseAsync();
        Server.Dispose();
        _http.Dispose();
        _dir.Dispose();
    }
}
