using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Timing;

namespace Trazo.Engine.Reports;

/// <summary>
/// Reports kept in the data folder and sent in batches to <c>POST {server}/reports</c>, in the
/// background. <see cref="Add"/> only hands a report to a bounded in-memory channel; one worker
/// writes them to the <see cref="ReportJournal"/> (flushed to disk) and sends its oldest batch, one
/// at a time, until the server acknowledges it. A failed send keeps the batch and waits, longer
/// after each failure; offline, the reports wait on disk for the next run or the next answer. The
/// disk is bounded: past <see cref="ReportQueueSettings.MaxBytes"/> or
/// <see cref="ReportQueueSettings.MaxReports"/> the oldest batch is dropped, and every drop is
/// counted into a <see cref="DroppedReport"/> that goes with the next batch (and logged once).
/// </summary>
public sealed class ReportQueue : IReportSink, IDisposable
{
    public const string FolderName = "reports";
    public const string EndpointPath = "reports";

    private readonly Channel<Report> _channel;
    private readonly ReportQueueSettings _settings;
    private readonly string _url;
    private readonly ReportSender _sender;
    private readonly IHttpPost _http;
    private readonly IWallClock _clock;
    private readonly ILog _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Task _worker;
    private long _memoryDrops;
    private long _stored;
    private long _dropped;
    private int _warned;
    private int _onDisk;
    private int _sent;
    private int _attempts;

    public ReportQueue(string dataDir, string serverUrl, ReportSender sender, IHttpPost http, IWallClock clock, ILog log, ReportQueueSettings? settings = null)
    {
        _settings = settings ?? new ReportQueueSettings();
        _settings.Check();
        Folder = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FolderName);
        _url = serverUrl.TrimEnd('/') + "/" + EndpointPath;
        _sender = sender;
        _http = http;
        _clock = clock;
        _log = log;
        _channel = Channel.CreateBounded<Report>(
            new BoundedChannelOptions(_settings.MemoryCapacity) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true },
            _ => Interlocked.Increment(ref _memoryDrops));
        _worker = Task.Run(RunAsync);
    }

    /// <summary>The queue's folder in the data folder.</summary>
    public string Folder { get; }

    /// <summary>Reports on disk, not yet acknowledged (as of the worker's last step).</summary>
    public int OnDisk => Volatile.Read(ref _onDisk);

    /// <summary>Reports written to disk in this run (the dropped-count reports not included).</summary>
    public long Stored => Interlocked.Read(ref _stored);

    /// <summary>Batches the server has acknowledged in this run.</summary>
    public int SentBatches => Volatile.Read(ref _sent);

    /// <summary>Sends tried in this run, acknowledged or not.</summary>
    public int Attempts => Volatile.Read(ref _attempts);

    /// <summary>Reports dropped in this run (memory and disk).</summary>
    public long Dropped => Interlocked.Read(ref _dropped) + Interlocked.Read(ref _memoryDrops);

    /// <summary>Hands a report over; never blocks. After <see cref="CloseAsync"/> it is dropped.</summary>
    public void Add(Report report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!_channel.Writer.TryWrite(report)) Interlocked.Increment(ref _memoryDrops);
    }

    /// <summary>Writes what is waiting in memory to disk and stops; a send under way is given up (its batch stays on disk).</summary>
    public Task CloseAsync()
    {
        _channel.Writer.TryComplete();
        _stop.Cancel();
        return _worker;
    }

    /// <summary>Stops without waiting (see <see cref="CloseAsync"/>).</summary>
    public void Dispose() => _ = CloseAsync();

    private long Now => _watch.ElapsedMilliseconds;

    private async Task RunAsync()
    {
        ReportJournal journal;
        try
        {
            journal = ReportJournal.OpenFolder(Folder, _settings.BatchSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Reports: the queue folder {Folder} cannot be used ({e.Message}); reports of this run are not kept");
            while (await _channel.Reader.WaitToReadAsync().ConfigureAwait(false)) _channel.Reader.TryRead(out _);
            return;
        }
        using (journal)
        {
            try
            {
                await WorkAsync(journal).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Nothing of the game waits on this worker; what it had is on disk for the next run.
                _log.Error($"Reports: the queue stopped on an error: {e}");
            }
        }
    }

    private async Task WorkAsync(ReportJournal journal)
    {
        Task<bool>? readable = null;
        Task<Delivery>? sending = null;
        ReportJournal.Segment? inFlight = null;
        var backoff = _settings.MinBackoff;
        long retryAt = 0;
        var failing = false;
        while (true)
        {
            if (!Store(journal, inFlight))
            {
                if (sending is not null) await sending.ConfigureAwait(false);
                return;
            }
            var now = Now;
            if (sending is null && now >= retryAt && Due(journal, now) is { } next)
            {
                if (next == journal.Open) journal.Seal();
                inFlight = next;
                sending = SendAsync(journal, next);
            }

            readable ??= _channel.Reader.WaitToReadAsync().AsTask();
            using var wake = new CancellationTokenSource();
            var waits = new List<Task>(3) { readable };
            if (sending is not null) waits.Add(sending);
            else if (WakeAt(journal, now, retryAt) is { } at) waits.Add(Task.Delay(TimeSpan.FromMilliseconds(Math.Max(1, at - now)), wake.Token));
            await Task.WhenAny(waits).ConfigureAwait(false);
            await wake.CancelAsync().ConfigureAwait(false);
            if (readable.IsCompleted) readable = null;
            if (sending is not { IsCompleted: true }) continue;

            var delivery = await sending.ConfigureAwait(false);
            sending = null;
            if (delivery == Delivery.Refused)
            {
                // The server will never take this batch: holding it would block every batch behind it.
                var count = ReportBatch.Lost(journal.Read(inFlight!));
                journal.Remove(inFlight!);
                RecordDropped(journal, count);
                _log.Warning($"Reports: the server refused batch {inFlight!.BatchId} as malformed or too large; its {count.ToString(CultureInfo.InvariantCulture)} reports are dropped");
                retryAt = 0;
            }
            else if (delivery == Delivery.Taken)
            {
                journal.Remove(inFlight!);
                Interlocked.Increment(ref _sent);
                if (failing) _log.Info("Reports: the server takes them again");
                failing = false;
                backoff = _settings.MinBackoff;
                retryAt = 0;
            }
            else
            {
                if (!failing) _log.Info("Reports: the server does not take them now; they wait on disk and are tried again later");
                failing = true;
                retryAt = Now + (long)backoff.TotalMilliseconds;
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, _settings.MaxBackoff.Ticks));
            }
            inFlight = null;
            Volatile.Write(ref _onDisk, journal.TotalReports);
        }
    }

    /// <summary>Writes the reports waiting in memory, keeps the disk within bounds; false once closed and drained.</summary>
    private bool Store(ReportJournal journal, ReportJournal.Segment? inFlight)
    {
        var lines = new List<byte[]>();
        while (_channel.Reader.TryRead(out var report)) lines.Add(ReportBatch.Line(report));
        try
        {
            if (lines.Count > 0)
            {
                journal.Append(lines, Now);
                Interlocked.Add(ref _stored, lines.Count);
            }
            var dropped = MakeRoom(journal, inFlight) + Interlocked.Exchange(ref _memoryDrops, 0);
            if (dropped > 0)
            {
                RecordDropped(journal, dropped);
                if (Interlocked.Exchange(ref _warned, 1) == 0)
                    _log.Warning($"Reports: the queue is full; the oldest are dropped ({dropped.ToString(CultureInfo.InvariantCulture)} so far), and the count goes with the next batch");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or failing disk loses these reports, not the game.
            Interlocked.Add(ref _dropped, lines.Count);
            try
            {
                journal.Seal();
            }
            catch (IOException)
            {
            }
            _log.Error($"Reports: {lines.Count.ToString(CultureInfo.InvariantCulture)} could not be written to {Folder}: {e.Message}");
        }
        Volatile.Write(ref _onDisk, journal.TotalReports);
        return !_channel.Reader.Completion.IsCompleted;
    }

    /// <summary>Counts reports lost and puts their count in the queue, to go with the next batch.</summary>
    private void RecordDropped(ReportJournal journal, long count)
    {
        Interlocked.Add(ref _dropped, count);
        journal.Append([ReportBatch.Line(new DroppedReport(Report.Millis(_clock.UtcNow), count))], Now);
    }

    // The batch on its way is kept: the server may be taking it now.
    private long MakeRoom(ReportJournal journal, ReportJournal.Segment? inFlight)
    {
        long dropped = 0;
        while (journal.TotalBytes > _settings.MaxBytes || journal.TotalReports > _settings.MaxReports)
        {
            var oldest = journal.Segments.FirstOrDefault(s => s != inFlight);
            if (oldest is null) break;
            dropped += ReportBatch.Lost(journal.Read(oldest));
            journal.Remove(oldest);
        }
        return dropped;
    }

    /// <summary>The next batch to send: the oldest sealed one, or the one being filled once it has waited long enough.</summary>
    private ReportJournal.Segment? Due(ReportJournal journal, long now)
    {
        if (journal.Segments.Count == 0) return null;
        var oldest = journal.Segments[0];
        if (oldest.Sealed) return oldest;
        return now - oldest.OpenedAt >= (long)_settings.FlushDelay.TotalMilliseconds ? oldest : null;
    }

    private long? WakeAt(ReportJournal journal, long now, long retryAt)
    {
        if (journal.Segments.Count == 0) return null;
        var oldest = journal.Segments[0];
        var ready = oldest.Sealed ? now : oldest.OpenedAt + (long)_settings.FlushDelay.TotalMilliseconds;
        return Math.Max(ready, retryAt);
    }

    private enum Delivery { Taken, Kept, Refused }

    private async Task<Delivery> SendAsync(ReportJournal journal, ReportJournal.Segment segment)
    {
        Interlocked.Increment(ref _attempts);
        try
        {
            var reports = journal.Read(segment);
            var body = ReportBatch.Body(segment.BatchId, _sender, Report.Millis(_clock.UtcNow), reports);
            var answer = await _http.PostAsync(_url, body, "application/json", _stop.Token).ConfigureAwait(false);
            if (ReportBatch.Acknowledged(answer)) return Delivery.Taken;
            if (ReportBatch.Refused(answer)) return Delivery.Refused;
            _log.Debug($"Reports: batch {segment.BatchId} not taken ({answer.Error ?? $"HTTP {answer.Status.ToString(CultureInfo.InvariantCulture)} without an acknowledgement"}); kept for later");
            return Delivery.Kept;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or UnauthorizedAccessException)
        {
            return Delivery.Kept;
        }
    }
}
