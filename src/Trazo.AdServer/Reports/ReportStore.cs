using System.Globalization;
using System.Text.Json;
using System.Data;
using System.Data.Common;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Reports;

/// <summary>
/// Stores a batch of reports with its counters in one transaction: the batch id is the key, so a batch
/// sent again changes nothing. Counters are summed per key within the batch first, so a batch of a
/// hundred requests to one network writes one counter row, not a hundred.
/// </summary>
internal sealed class ReportStore(AdDatabase database, RecordLimits limits, TimeProvider clock) : IDisposable
{
    // Batches of one day and app update the same counter rows, so they commit one after the other whatever their
    // number: a few writers at once keep the database busy, and the batches beyond them wait here, in memory,
    // rather than each holding a connection of its own (and its prepared statements) while it waits for the rows.
    private const int Writers = 4;

    private readonly StatementPool<IngestStatements> statements = new(() => new IngestStatements(database), Writers);
    private readonly SemaphoreSlim writers = new(Writers);

    /// <returns>The reports stored, or null when the batch was stored before.</returns>
    /// <remarks>Awaited, not blocking a thread: under load many batches wait for the database at once.</remarks>
    public async Task<int?> StoreAsync(ReportBatch batch)
    {
        await writers.WaitAsync();
        try
        {
            var prepared = statements.Rent();
            try
            {
                var stored = await WriteAsync(prepared, batch);
                statements.Return(prepared);
                return stored;
            }
            catch
            {
                prepared.Dispose();
                throw;
            }
        }
        finally
        {
            writers.Release();
        }
    }

    // The gate is not disposed: a request still writing as the server stops releases it after this.
    public void Dispose() => statements.Dispose();

    internal static string Day(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private async Task<int?> WriteAsync(IngestStatements s, ReportBatch batch)
    {
        var app = limits.Cap(batch.App)!;
        var install = limits.Cap(batch.Install)!;
        var country = limits.Cap(batch.Country)!;
        await using var transaction = await s.BeginAsync();
        var b = s.Batch.Parameters;
        b["@id"].Value = batch.Id;
        b["@received_at"].Value = clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
        b["@app"].Value = app;
        b["@install"].Value = install;
        b["@country"].Value = country;
        b["@sent"].Value = batch.Sent;
        b["@reports"].Value = (long)batch.Reports.Count;
        if (await s.Batch.ExecuteNonQueryAsync() == 0)
        {
            return null; // rolled back on dispose: nothing of it is counted twice
        }

        var adCounts = new Dictionary<(string, string, string, string, string), long>();
        var latencies = new Dictionary<(string, string, string, int), long>();
        var walks = new Dictionary<(string, string, int, int), long>();
        var dropped = new Dictionary<string, long>();
        var levels = new Dictionary<(string, string, int), (long Completions, long Hints, long Uses, long Failed)>();
        // One press sends a hint event per marker it shows, all in one frame: the events of one level
        // within one second of each other are one hint used.
        var presses = new HashSet<(string Sdk, int Level, long Second)>();
        var reached = new Dictionary<int, string>();
        var days = new HashSet<string>();
        long newest = 0;

        var r = s.Row.Parameters;
        r["@batch"].Value = batch.Id;
        r["@app"].Value = app;
        r["@install"].Value = install;
        r["@country"].Value = country;
        foreach (var report in batch.Reports)
        {
            var day = Day(report.Time);
            days.Add(day);
            r["@time"].Value = report.Time;
            switch (report)
            {
                case AdReport ad:
                {
                    var network = limits.Cap(ad.Network)!;
                    var error = limits.Cap(ad.Error);
                    Row(r, "ad", network, ad.Format, ad.Event, limits.Cap(ad.Placement), ad.LatencyMs, error, null, null);
                    Add(adCounts, (day, network, ad.Format, ad.Event, error ?? ""), 1);
                    if (ad.LatencyMs is { } ms)
                    {
                        Add(latencies, (day, network, ad.Format, LatencyBuckets.Of(ms)), 1);
                    }

                    break;
                }

                case AnalyticsReport analytics:
                {
                    var sdk = limits.Cap(analytics.Sdk)!;
                    Row(r, "analytics", sdk, null, null, null, null, null, limits.Cap(analytics.Name), limits.Cap(analytics.ParamsJson));
                    if (LevelEvent.Read(analytics.Name) is { } level)
                    {
                        var key = (day, sdk, level.Level);
                        var (c, h, u, f) = levels.GetValueOrDefault(key);
                        levels[key] = level.Kind switch
                        {
                            LevelEventKind.Completed => (c + 1, h, u, f),
                            LevelEventKind.Hint => (c, h + 1, presses.Add((sdk, level.Level, report.Time / 1000)) ? u + 1 : u, f),
                            _ => (c, h, u, f + level.FailedStrokes),
                        };
                        Reach(reached, level.Level, day);
                        if (level.Kind == LevelEventKind.Completed)
                        {
                            Reach(reached, level.Level + 1, day);
                        }
                    }

                    break;
                }

                case DroppedReport lost:
                {
                    Row(r, "dropped", null, null, null, null, null, null, null, lost.Count.ToString(CultureInfo.InvariantCulture));
                    Add(dropped, day, lost.Count);
                    break;
                }

                case WaterfallReport walk:
                {
                    var servedBy = walk.ServedStep is { } step ? limits.Cap(walk.Steps[step - 1].Network) : null;
                    var steps = JsonSerializer.Serialize(walk.Steps.Select(x => new object[] { x.Network, x.Answer, x.Ms }));
                    Row(r, "waterfall", servedBy, walk.Format, walk.ServedStep?.ToString(CultureInfo.InvariantCulture),
                        walk.Placement.ToString(CultureInfo.InvariantCulture), walk.TotalMs, null, null, limits.Cap(steps));
                    Add(walks, (day, walk.Format, walk.Placement, walk.ServedStep ?? 0), 1);
                    break;
                }
            }

            newest = DbCommands.Long(await s.Row.ExecuteScalarAsync());
        }

        // Counters in one order in every batch, so that batches written at once on a shared database wait for
        // each other instead of deadlocking.
        foreach (var ((day, network, format, ev, error), n) in adCounts.OrderBy(c => c.Key))
        {
            await UpsertAsync(s.AdCount, ("@day", day), ("@app", app), ("@country", country), ("@network", network), ("@format", format),
                ("@event", ev), ("@error", error), ("@n", n));
        }

        foreach (var ((day, network, format, bucket), n) in latencies.OrderBy(c => c.Key))
        {
            await UpsertAsync(s.Latency, ("@day", day), ("@app", app), ("@country", country), ("@network", network), ("@format", format),
                ("@bucket", bucket), ("@n", n));
        }

        foreach (var ((day, format, placement, served), n) in walks.OrderBy(c => c.Key))
        {
            await UpsertAsync(s.Walk, ("@day", day), ("@app", app), ("@country", country), ("@format", format), ("@walk_placement", placement),
                ("@served", served), ("@n", n));
        }

        foreach (var (day, n) in dropped.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            await UpsertAsync(s.Dropped, ("@day", day), ("@app", app), ("@country", country), ("@n", n));
        }

        foreach (var ((day, sdk, level), (c, h, u, f)) in levels.OrderBy(c => c.Key))
        {
            await UpsertAsync(s.Level, ("@day", day), ("@app", app), ("@country", country), ("@sdk", sdk), ("@level", level),
                ("@c", c), ("@h", h), ("@u", u), ("@f", f));
        }

        foreach (var (level, day) in reached.OrderBy(c => c.Key))
        {
            await UpsertAsync(s.Reached, ("@app", app), ("@install", install), ("@level", level), ("@country", country), ("@day", day));
        }

        foreach (var day in days.Order(StringComparer.Ordinal))
        {
            await UpsertAsync(s.Install, ("@app", app), ("@install", install), ("@country", country), ("@day", day));
            await UpsertAsync(s.InstallDay, ("@app", app), ("@install", install), ("@country", country), ("@day", day));
        }

        if (newest > 0)
        {
            await RecordLimits.KeepNewestAsync(transaction, "reports", newest, limits.MaxReportRows);
        }

        await transaction.CommitAsync();
        return batch.Reports.Count;
    }

    private static void Reach(Dictionary<int, string> reached, int level, string day)
    {
        if (!reached.TryGetValue(level, out var first) || string.CompareOrdinal(day, first) < 0)
        {
            reached[level] = day;
        }
    }

    private static void Add<TKey>(Dictionary<TKey, long> counts, TKey key, long n)
        where TKey : notnull =>
        counts[key] = counts.GetValueOrDefault(key) + n;

    private static void Row(DbParameterCollection r, string kind, string? network, string? format, string? ev, string? placement,
        int? latency, string? error, string? name, string? detail)
    {
        r["@kind"].Value = kind;
        r["@network"].Value = (object?)network ?? DBNull.Value;
        r["@format"].Value = (object?)format ?? DBNull.Value;
        r["@event"].Value = (object?)ev ?? DBNull.Value;
        r["@placement"].Value = (object?)placement ?? DBNull.Value;
        r["@latency_ms"].Value = latency is { } ms ? (long)ms : DBNull.Value;
        r["@error"].Value = (object?)error ?? DBNull.Value;
        r["@name"].Value = (object?)name ?? DBNull.Value;
        r["@detail"].Value = (object?)detail ?? DBNull.Value;
    }

    private static async Task UpsertAsync(DbCommand command, params (string Name, object Value)[] values)
    {
        foreach (var (name, value) in values)
        {
            command.Parameters[name].Value = value is int number ? (long)number : value;
        }

        await command.ExecuteNonQueryAsync();
    }
}
