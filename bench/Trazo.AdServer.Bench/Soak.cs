using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Trazo.AdServer.Storage;
using Trazo.Benchmarking;

namespace Trazo.AdServer.Bench;

/// <summary>
/// Mixed load for a stretch of minutes on the stand-in, run as its own program, and on the minimal app
/// serving the same bytes, also its own program: each minute, 30 s of load on each in three slices of 10 s,
/// alternating between the two.
/// The load: steady wrk in two pieces (get_app_cliente and get_campanas_cliente side by side), house-ad
/// page loads at a bounded rate, each counted, hostile requests, slow connections that trickle their
/// headers, and a burst of 2,000 connections in each slice. Everything goes to loopback and stops with its stretch.
/// The figures: each minute's p99 of the stand-in against the reference's, the minutes over 20 ms, the
/// last minute's rate against the first, and whether every page load the stand-in answered was written
/// as a hit.
/// </summary>
public static class Soak
{
    private const double DriftGoal = 0.9;
    private const double SlowP99Ms = 20;
    private const int BurstConnections = 2000;
    private const int SlowConnections = 200;
    private const int HitSenders = 4;
    private const int SlicesPerMinute = 3;
    private static readonly TimeSpan Stretch = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan HitPause = TimeSpan.FromMilliseconds(40); // about 100 page loads a second
    private const string HitDevicePrefix = "soak-";

    /// <summary>
    /// Format strings: Hostile puts host and port in place of {0}, so a literal brace in a new
    /// entry must be doubled. Entries should ask for Connection: close, because Exchange reads
    /// until the server closes.
    /// </summary>
    private static readonly string[] HostileRequests =
    [
        "GET /get_app_cliente?id=1%27%20OR%201=1-- HTTP/1.1\r\nHost: {0}\r\nConnection: close\r\n\r\n",
        "GET /get_app_cliente?id=1%00 HTTP/1.1\r\nHost: {0}\r\nConnection: close\r\n\r\n",
        "GET /get_campanas_cliente?pais=ES');DROP%20TABLE%20campaigns;--&id=1 HTTP/1.1\r\nHost: {0}\r\nConnection: close\r\n\r\n",
        "GET /get_campanas_cliente?id=1&plataforma=" + new string('A', 20_000) + " HTTP/1.1\r\nHost: {0}\r\nConnection: close\r\n\r\n",
        "GET /../../etc/passwd HTTP/1.1\r\nHost: {0}\r\nConnection: close\r\n\r\n",
        "GET /publi/htmls/defaultBannerAndroid.html?id_dispositivo=%1B[31m<script> HTTP/1.1\r\nHost: {0}\r\nConnection: close\r\n\r\n",
        "GET /get_campanas_cliente?id=1 HTTP/1.1\r\nHost: evil.example:1234\r\nConnection: close\r\n\r\n",
        "GET /admin/hits.json?limit=99999999999 HTTP/1.1\r\nHost: {0}\r\nConnection: close\r\n\r\n",
        "\x16\x03\x01\x02\x00\x01\x00\x01\xfc\x03\x03garbage\r\n\r\n",
        "GET / HTTP/1.1\r\nHost: {0}\r\nX-Long: " + new string('x', 40_000) + "\r\nConnection: close\r\n\r\n",
    ];

    /// <param name="database">A PostgreSQL connection string to soak the stand-in on; null: a fresh SQLite file.</param>
    public static async Task<int> RunAsync(TimeSpan length, string? database = null)
    {
        if (!Wrk.Available)
        {
            Console.Error.WriteLine("The soak needs wrk (apt-get install -y wrk).");
            return 2;
        }

        var minutes = Math.Max(1, (int)Math.Round(length.TotalMinutes));
        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-soak", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string[] targets = [Targets.AppConfig, Targets.Campaigns, Targets.HousePage];
            // Every hit of the soak is kept, so that each can be counted at the end.
            database ??= Path.Combine(folder, "ads.db");
            await using var standIn = ServerProcess.StandInOn(database, null, "--max-hit-rows", int.MaxValue.ToString(CultureInfo.InvariantCulture));
            await standIn.WaitUntilAnsweringAsync(Targets.AppConfig);
            await using var reference = ServerProcess.Reference(await ReferenceApp.CopyAnswersAsync(standIn.BaseAddress, folder, targets));
            await reference.WaitUntilAnsweringAsync(Targets.AppConfig);
            await ReferenceApp.CheckSameBytesAsync(standIn.BaseAddress, reference.BaseAddress, targets);
            var hitsBefore = WrittenHits(database);

            Console.WriteLine($"Soak of {minutes} minutes on {new AdDatabase(database).Engine.Name}: stand-in pid {standIn.ProcessId}, minimal app pid {reference.ProcessId}, {SlicesPerMinute} slices of {Stretch.TotalSeconds:0} s of load on each a minute, alternating");
            Console.WriteLine("Load average at start: " + ThroughputRatio.LoadAverage());
            var ours = new Counts();
            var theirs = new Counts();
            var minutesOfOurs = new List<Minute>();
            var minutesOfTheirs = new List<Minute>();
            for (var minute = 1; minute <= minutes; minute++)
            {
                // Three slices of each server a minute, in alternating order, so that the machine's load,
                // which moves within a minute on a shared machine, falls on both alike.
                var mine = new List<Minute>();
                var others = new List<Minute>();
                for (var slice = 0; slice < SlicesPerMinute * 2; slice++)
                {
                    if ((minute + slice) % 2 == 1)
                    {
                        mine.Add(await StretchAsync(standIn.BaseAddress, ours));
                    }
                    else
                    {
                        others.Add(await StretchAsync(reference.BaseAddress, theirs));
                    }
                }

                var a = Minute.Of(mine);
                var b = Minute.Of(others);
                minutesOfOurs.Add(a);
                minutesOfTheirs.Add(b);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  minute {minute,3}: stand-in {a}   minimal {b}   p99 against the minimal's: get_app_cliente {a.App.P99Ms / b.App.P99Ms:0.00}, get_campanas_cliente {a.Campaigns.P99Ms / b.Campaigns.P99Ms:0.00}; rate against the minimal's {a.App.RequestsPerSecond / b.App.RequestsPerSecond:0.00}, {a.Campaigns.RequestsPerSecond / b.Campaigns.RequestsPerSecond:0.00}"));
            }

            var written = WrittenHits(database) - hitsBefore;
            Console.WriteLine("Load average at end: " + ThroughputRatio.LoadAverage());
            Report("get_app_cliente", minutesOfOurs.Select(m => m.App).ToList(), minutesOfTheirs.Select(m => m.App).ToList());
            Report("get_campanas_cliente", minutesOfOurs.Select(m => m.Campaigns).ToList(), minutesOfTheirs.Select(m => m.Campaigns).ToList());
            var drift = Math.Min(
                minutesOfOurs[^1].App.RequestsPerSecond / minutesOfOurs[0].App.RequestsPerSecond,
                minutesOfOurs[^1].Campaigns.RequestsPerSecond / minutesOfOurs[0].Campaigns.RequestsPerSecond);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Stand-in's last minute against its first (the lower of the two requests): {drift:0.00} (goal at least {DriftGoal})"));
            // The rate against the minimal app's of the same minute, the last five minutes against the first five
            // (fewer on a short soak): the machine's load moves both servers alike.
            var span = Math.Max(1, Math.Min(5, minutes / 2));
            double RateRatio(int i) => Math.Min(
                minutesOfOurs[i].App.RequestsPerSecond / minutesOfTheirs[i].App.RequestsPerSecond,
                minutesOfOurs[i].Campaigns.RequestsPerSecond / minutesOfTheirs[i].Campaigns.RequestsPerSecond);
            var early = Enumerable.Range(0, span).Select(RateRatio).Average();
            var late = Enumerable.Range(minutes - span, span).Select(RateRatio).Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Rate against the minimal app's (the lower of the two requests): first {span} minutes {early:0.00}, last {span} {late:0.00}, last against first {late / early:0.00} (goal at least {DriftGoal})"));
            var everyHit = written == ours.HitsAnswered && ours.HitsAnswered == ours.HitsSent;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"House-ad page loads on the stand-in: sent {ours.HitsSent}, answered 200 {ours.HitsAnswered}, hits written {written}: {(everyHit ? "every one written" : "NOT every one written")}"));
            Console.WriteLine($"Stand-in: {ours}");
            Console.WriteLine($"Minimal:  {theirs}");
            // Judged against the minimal app of the same minutes: the machine's load moves both alike.
            return everyHit && ours.ServerErrors == 0 && late / early >= DriftGoal ? 0 : 1;
        }
        finally
        {
            ThroughputRatio.TryDelete(folder);
        }
    }

    /// <summary>One server's figures of one minute.</summary>
    private sealed record Minute(WrkRun App, WrkRun Campaigns)
    {
        /// <summary>A minute of slices: their requests over their time, and the worst slice's p99.</summary>
        public static Minute Of(List<Minute> slices)
        {
            static WrkRun Sum(IEnumerable<WrkRun> runs)
            {
                var all = runs.ToList();
                var requests = all.Sum(r => r.Requests);
                var seconds = all.Count * Stretch.TotalSeconds;
                return new WrkRun(requests / seconds, requests, all.Max(r => r.P99Ms));
            }

            return new Minute(Sum(slices.Select(s => s.App)), Sum(slices.Select(s => s.Campaigns)));
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"app {App.RequestsPerSecond,8:N0} req/s p99 {App.P99Ms,6:0.00} ms, campaigns {Campaigns.RequestsPerSecond,7:N0} req/s p99 {Campaigns.P99Ms,6:0.00} ms");
    }

    /// <summary>The whole mixed load on one server for one stretch.</summary>
    private static async Task<Minute> StretchAsync(Uri address, Counts counts)
    {
        using var stop = new CancellationTokenSource();
        var side = new List<Task>
        {
            Task.Run(() => Hostile(address, counts, stop.Token)),
            Task.Run(() => Hostile(address, counts, stop.Token)),
            Task.Run(() => Slow(address, counts, stop.Token)),
            Task.Run(() => Burst(address, counts, stop.Token)),
        };
        side.AddRange(Enumerable.Range(0, HitSenders).Select(_ => Task.Run(() => Hits(address, counts, stop.Token))));

        var app = Wrk.RunAsync(new Uri(address, Targets.AppConfig), 3, 48, Stretch);
        var campaigns = Wrk.RunAsync(new Uri(address, Targets.Campaigns), 1, 16, Stretch);
        var minute = new Minute(await app, await campaigns);
        await stop.CancelAsync();
        await Task.WhenAll(side);
        return minute;
    }

    private static void Report(string name, List<WrkRun> ours, List<WrkRun> theirs)
    {
        var p99 = new RoundRatios($"{name} p99 of the stand-in against the minimal app's, per minute");
        var rate = new RoundRatios($"{name} req/s of the stand-in against the minimal app's, per minute");
        for (var i = 0; i < ours.Count; i++)
        {
            p99.Add(ours[i].P99Ms / theirs[i].P99Ms);
            rate.Add(ours[i].RequestsPerSecond / theirs[i].RequestsPerSecond);
        }

        Console.WriteLine(p99.ToString().Replace("rounds", "minutes", StringComparison.Ordinal));
        Console.WriteLine(rate.ToString().Replace("rounds", "minutes", StringComparison.Ordinal));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} p99 over {SlowP99Ms} ms: stand-in in {ours.Count(r => r.P99Ms > SlowP99Ms)} of {ours.Count} minutes, minimal app in {theirs.Count(r => r.P99Ms > SlowP99Ms)}; median p99 {Median(ours)} ms against {Median(theirs)} ms"));
    }

    private static string Median(List<WrkRun> runs) =>
        Percentiles.Median(runs.Select(r => r.P99Ms).Order().ToArray()).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The soak's hits in the stand-in's file (a read of its own; the server keeps running).</summary>
    private static long WrittenHits(string database)
    {
        using var store = new AdDatabase(database);
        using var connection = store.Open();
        return DbCommands.Long(connection.Scalar(
            "SELECT count(DISTINCT id_dispositivo) FROM house_ad_hits WHERE id_dispositivo LIKE @prefix", null, ("@prefix", HitDevicePrefix + "%")));
    }

    // A house-ad page as the game loads it, each load with a device value of its own, so that each hit can be found.
    private static async Task Hits(Uri address, Counts counts, CancellationToken stop)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
        while (!stop.IsCancellationRequested)
        {
            var n = Interlocked.Increment(ref counts.HitsSent);
            try
            {
                // Not cancelled by the stop: a load once sent is answered, so that each one counts.
                using var response = await http.GetAsync(
                    $"{Targets.HousePage}?enviar_eventos=1&app_origen=1&version_app=1&app_destino=0&id_ubicacion=banner-1&id_recurso=0&id_campanya=0&idioma=es&pais=ES&plataforma=Android&id_dispositivo={HitDevicePrefix}{n}",
                    CancellationToken.None);
                await response.Content.ReadAsByteArrayAsync(CancellationToken.None);
                counts.Answer((int)response.StatusCode);
                if (response.StatusCode == System.Net.HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref counts.HitsAnswered);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Interlocked.Increment(ref counts.Failed);
            }

            try
            {
                await Task.Delay(HitPause, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    // About 50 hostile requests a second per worker, each on a connection of its own.
    private static async Task Hostile(Uri address, Counts counts, CancellationToken stop)
    {
        var host = $"{address.Host}:{address.Port}";
        var n = 0;
        while (!stop.IsCancellationRequested)
        {
            // Each worker has its own n and so walks the whole list in order, starting again after
            // the last entry.
            var request = string.Format(CultureInfo.InvariantCulture, HostileRequests[n++ % HostileRequests.Length], host);
            // Latin-1 turns each character up to 255 into exactly one byte, which keeps the binary
            // entry as written; UTF-8 would send two bytes for those above 127.
            var status = await Exchange(address, Encoding.Latin1.GetBytes(request));
            counts.Answer(status);
            Interlocked.Increment(ref counts.Hostile);
            try
            {
                // The pause comes on top of the exchange, so 50 a second (1000 / 20 ms) is the
                // ceiling and slow answers lower the rate.
                await Task.Delay(20, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    // Connections that send a byte of their headers every two seconds until the server gives up on them.
    private static async Task Slow(Uri address, Counts counts, CancellationToken stop)
    {
        async Task One()
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = new TcpClient();
                try
                {
                    await client.ConnectAsync(address.Host, address.Port, stop);
                    var stream = client.GetStream();
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /{Targets.AppConfig} HTTP/1.1\r\nHost: {address.Host}:{address.Port}\r\nX-Slow: "), stop);
                    while (!stop.IsCancellationRequested)
                    {
                        await Task.Delay(TimeSpan.FromSeconds(2), stop);
                        await stream.WriteAsync("x"u8.ToArray(), stop);
                    }
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (Exception e) when (e is IOException or SocketException)
                {
                    Interlocked.Increment(ref counts.SlowDropped);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, SlowConnections).Select(_ => One()));
    }

    // One burst half-way through the stretch.
    private static async Task Burst(Uri address, Counts counts, CancellationToken stop)
    {
        var request = Encoding.ASCII.GetBytes($"GET /{Targets.AppConfig} HTTP/1.1\r\nHost: {address.Host}:{address.Port}\r\nConnection: close\r\n\r\n");
        try
        {
            await Task.Delay(Stretch / 2, stop);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        var statuses = await Task.WhenAll(Enumerable.Range(0, BurstConnections).Select(_ => Exchange(address, request)));
        foreach (var status in statuses)
        {
            counts.Answer(status);
        }

        Interlocked.Increment(ref counts.Bursts);
    }

    /// <summary>Sends one request on a connection of its own and reads the status; 0 when the connection failed.</summary>
    private static async Task<int> Exchange(Uri address, byte[] request)
    {
        // One limit of 30 s for connecting, sending and reading together. It is separate from the
        // soak's stop token, so a stop does not turn requests in flight into failures.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(address.Host, address.Port, limit.Token);
            var stream = client.GetStream();
            await stream.WriteAsync(request, limit.Token);
            var buffer = new byte[16 * 1024];
            var head = new MemoryStream();
            int read;
            // Reads to the end of the stream, not just the status line, so the server can send its
            // whole answer. A connection left open runs into the limit and yields 0.
            while ((read = await stream.ReadAsync(buffer, limit.Token)) > 0)
            {
                head.Write(buffer, 0, read);
            }

            // The status line's start is enough. GetBuffer returns the stream's whole backing
            // array, so the count must be capped by Length to keep unused bytes out.
            var text = Encoding.Latin1.GetString(head.GetBuffer(), 0, (int)Math.Min(head.Length, 16));
            // "HTTP/1.1 " is 9 characters long, so the code stands at positions 9 to 11: "HTTP/1.1
            // 404 Not" gives 404.
            return text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) && int.TryParse(text.AsSpan(9, 3), CultureInfo.InvariantCulture, out var status)
                ? status
                : 0;
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            return 0;
        }
    }

    private sealed class Counts
    {
        public long Hostile;
        public long Bursts;
        public long SlowDropped;
        public long ServerErrors;
        public long Failed;
        public long HitsSent;
        public long HitsAnswered;

        /// <summary>
        /// Sorts out only the bad outcomes: 503 adds to ServerErrors, 0 to Failed, while 200 or 400
        /// changes nothing, as refusing a hostile request is a proper answer.
        /// </summary>
        public void Answer(int status)
        {
            if (status >= 500)
            {
                Interlocked.Increment(ref ServerErrors);
            }
            else if (status == 0)
            {
                Interlocked.Increment(ref Failed);
            }
        }

        /// <summary>
        /// Each counter is read atomically but one after the other, so a line printed during the
        /// load is not a snapshot of a single moment.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"hostile {Interlocked.Read(ref Hostile)}, bursts {Interlocked.Read(ref Bursts)}, slow dropped {Interlocked.Read(ref SlowDropped)}, 5xx {Interlocked.Read(ref ServerErrors)}, no answer {Interlocked.Read(ref Failed)}");
    }
}
