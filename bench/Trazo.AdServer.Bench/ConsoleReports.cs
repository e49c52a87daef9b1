/*
 * Times two parts of the ad server, hosted in this process, and reduces each round to one ratio,
 * so that the machine's own speed largely cancels out. PageAsync fills two servers through Server
 * and fetches one page from both; IngestAsync sends the same batches through the store and through
 * PlainInsert. Both draw on Batch, whose JSON depends on nothing but its index and count, and on
 * ReportReader to parse it. Each run works in a temp folder of its own, deleted at the end unless
 * something throws first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Reports;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Bench;

/// <summary>
/// The studio console against the number of reports: the ads page of a server holding 1,000,000 reports
/// against one holding 1,000 (goal: at most 3 times slower), and a batch's ingestion (reading, the rows and
/// their counters) against plain inserts of the same rows into the same file (goal: at least 0.5 of their
/// speed). Both in interleaved rounds, printing the median of the per-round ratios and their spread.
/// </summary>
public static class ConsoleReports
{
    private const long Start = 1_773_100_800_000; // 2026-03-10 00:00 UTC
    /// <summary>
    /// The 30 days that Batch fills, both ends included: 22 in March and 8 in April. Changing Start
    /// or the day count there means changing this range too, or the page leaves out part of the
    /// reports.
    /// </summary>
    private const string View = "console/ads?from=2026-03-10&to=2026-04-08";

    public static async Task<int> PageAsync(int rounds, int requestsPerRound, int large)
    {
        var folder = Folder();
        Console.WriteLine($"Load average at start: {LoadAverage()}");
        await using var small = await Server(folder, "small", 1_000);
        await using var big = await Server(folder, "large", large);
        using var http = new HttpClient();
        var ratios = new RoundRatios($"ads page, {large:N0} reports against 1,000 (time per page; goal <= 3)");
        foreach (var server in new[] { small, big })
        {
            await Page(http, server, 5); // warm-up
        }

        for (var round = 0; round < rounds; round++)
        {
            // Odd rounds time the large server first, so that a drift in the machine's load
            // doesn't fall on the same side every time; the tuple below puts the two times back
            // under their own names.
            var bigFirst = round % 2 == 1;
            var first = await Page(http, bigFirst ? big : small, requestsPerRound);
            var second = await Page(http, bigFirst ? small : big, requestsPerRound);
            var (bigTime, smallTime) = bigFirst ? (first, second) : (second, first);
            ratios.Add(bigTime / smallTime);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: 1,000 {smallTime * 1000:0.00} ms/page, {large:N0} {bigTime * 1000:0.00} ms/page, ratio {bigTime / smallTime:0.00}"));
        }

        Console.WriteLine(ratios);
        Console.WriteLine($"Load average at end: {LoadAverage()}");
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    public static async Task<int> IngestAsync(int rounds, int batchesPerRound)
    {
        var folder = Folder();
        Console.WriteLine($"Load average at start: {LoadAverage()}");
        await using var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(folder, "ingest.db"), StudioPassword = "bench-password" });
        var store = server.Services.GetRequiredService<ReportStore>();
        var database = server.Services.GetRequiredService<AdDatabase>();
        var ratios = new RoundRatios("ingestion against plain inserts of the same rows (speed; goal >= 0.5)");
        var n = 0;
        for (var round = 0; round < rounds; round++)
        {
            // ToList builds the bodies before the clock starts and only once; a lazy sequence
            // would be generated inside the timing and advance n at each pass. As n runs on across
            // rounds, no batch key comes twice: with 20 batches a round, the second round starts
            // at bench-00000020.
            var bodies = Enumerable.Range(0, batchesPerRound).Select(_ => Encoding.UTF8.GetBytes(Batch(n++, 1000))).ToList();
            // Parsed ahead for the plain side only; the ingestion side parses the bodies again
            // under its clock, as reading is part of what it measures.
            var rows = bodies.Select(b => ReportReader.Read(b)).ToList();
            double ingest = 0, plain = 0;
            foreach (var order in round % 2 == 0 ? new[] { 0, 1 } : [1, 0])
            {
                var clock = Stopwatch.StartNew();
                if (order == 0)
                {
                    foreach (var body in bodies)
                    {
                        await store.StoreAsync(ReportReader.Read(body));
                    }

                    ingest = clock.Elapsed.TotalSeconds;
                }
                else
                {
                    foreach (var batch in rows)
                    {
                        PlainInsert(database, batch);
                    }

                    plain = clock.Elapsed.TotalSeconds;
                }
            }

            // Both sides handle the same rows, so the inverse ratio of times is the ratio of
            // speeds: 200 ms of ingestion against 120 ms of plain inserts gives 0.60.
            ratios.Add(plain / ingest);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: {batchesPerRound} batches of 1,000: ingestion {ingest * 1000:0} ms, plain inserts {plain * 1000:0} ms, ratio {plain / ingest:0.00}"));
        }

        Console.WriteLine(ratios);
        Console.WriteLine($"Load average at end: {LoadAverage()}");
        // Stopped before its folder is deleted. The await using still covers an exception, and
        // disposes the handle a second time on the normal path.
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    // The same rows, one insert each in one transaction: no reading, no batch key, no counters.
    private static void PlainInsert(AdDatabase database, ReportBatch batch)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = IngestStatements.InsertRowSql;
        // Parameters are bound once and only their values change per row. Those not assigned
        // below, such as $error and $detail, stay NULL.
        foreach (var name in new[] { "$batch", "$time", "$kind", "$app", "$install", "$country", "$network", "$format", "$event", "$placement", "$latency_ms", "$error", "$name", "$detail" })
        {
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }

        command.Prepare();
        var p = command.Parameters;
        // The prefix keeps these rows apart from the ingested ones of the same batch in the same
        // file.
        p["$batch"].Value = "plain-" + batch.Id;
        p["$app"].Value = batch.App;
        p["$install"].Value = batch.Install;
        p["$country"].Value = batch.Country;
        foreach (var report in batch.Reports)
        {
            // Holds because Batch writes reports of kind "ad" only; another kind would fail the
            // cast.
            var ad = (AdReport)report;
            p["$time"].Value = ad.Time;
            p["$kind"].Value = "ad";
            p["$network"].Value = ad.Network;
            p["$format"].Value = ad.Format;
            p["$event"].Value = ad.Event;
            p["$placement"].Value = ad.Placement;
            p["$latency_ms"].Value = (object?)ad.LatencyMs ?? DBNull.Value;
            command.ExecuteScalar();
        }

        transaction.Commit();
    }

    private static async Task<AdServerHandle> Server(string folder, string name, int reports)
    {
        var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(folder, name + ".db"), StudioPassword = "bench-password" });
        var store = server.Services.GetRequiredService<ReportStore>();
        var clock = Stopwatch.StartNew();
        // Both files spread their reports over the same 30 days, networks, formats and countries (at least 150
        // batches): they differ in volume only, which is what the page must not grow with.
        var perBatch = Math.Clamp(reports / 150, 1, 1000);
        // For 1,000 reports perBatch is 6, giving 167 batches, the last cut to 4; for 1,000,000 it
        // is capped at 1,000, giving 1,000 batches.
        for (var i = 0; i * perBatch < reports; i++)
        {
            await store.StoreAsync(ReportReader.Read(Encoding.UTF8.GetBytes(Batch(i, Math.Min(perBatch, reports - i * perBatch)))));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {reports:N0} reports stored in {clock.Elapsed.TotalSeconds:0.0} s"));
        return server;
    }

    /// <summary>
    /// Mean seconds per page, one request after another with the body read to its end; requests
    /// must be above zero. A failed status throws and ends the run.
    /// </summary>
    private static async Task<double> Page(HttpClient http, AdServerHandle server, int requests)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < requests; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.BaseAddress, View));
            // Set on the request, not on the client, because one client serves both servers and
            // each has its own token.
            request.Headers.Add("X-Admin-Token", server.AdminToken);
            using var response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
            await response.Content.ReadAsByteArrayAsync();
        }

        return clock.Elapsed.TotalSeconds / requests;
    }

    // A session's ad events over 30 days, two networks, four formats, 50 installs in 5 countries.
    private static string Batch(int index, int count)
    {
        string[] networks = ["admob", "unity"];
        string[] formats = ["banner", "interstitial", "rewarded", "appopen"];
        string[] events = ["request", "request", "fill", "nofill", "impression", "click", "close"];
        string[] countries = ["ES", "MX", "US", "DE", "FR"];
        // Seeded by the index, so a rerun stores the same reports.
        var random = new Random(index);
        var reports = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            // The cast to long is needed: from day 25 on, the day's offset in milliseconds exceeds
            // an int.
            var time = Start + (long)(index % 30) * 86_400_000 + random.Next(86_400_000);
            reports.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $$"""
                {"kind":"ad","time":{{time}},"network":"{{networks[random.Next(2)]}}","format":"{{formats[random.Next(4)]}}","event":"{{events[random.Next(events.Length)]}}","placement":"unit-1","latency_ms":{{random.Next(20, 900)}}}
                """);
        }

        // Day, install and country repeat together every 150 batches, the least common multiple of
        // 30, 50 and 5. An install keeps one country: batches 7 and 57 are both install-7 in US.
        return $$"""{"batch":"bench-{{index:D8}}","app":"1","install":"install-{{index % 50}}","country":"{{countries[index % 5]}}","sent":{{Start}},"reports":[{{reports}}]}""";
    }

    private static string Folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trazo-console-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Printed at start and end to show whether other work was loading the machine; systems without
    /// this Linux file get "unknown".
    /// </summary>
    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}
