/*
 * Runs an ad server in this process under steady and disruptive load together, and judges whether
 * its throughput holds. RunAsync starts four background tasks, then measures both endpoints with
 * wrk minute by minute, and finally cancels the tasks and waits for them before giving its
 * verdict. The tasks share one Counts object, updated through Interlocked, and one cancellation
 * token. Hostile and Bursts send through Exchange, which reduces an answer to its status code,
 * while Slow holds its own connections open.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Trazo.AdServer.Bench;

/// <summary>
/// Mixed load on one stand-in instance for a stretch of minutes: steady load by wrk in one-minute
/// pieces (get_app_cliente and get_campanas_cliente side by side), hostile requests, slow connections
/// that trickle their headers, and bursts of 2,000 connections every 30 s. Everything goes to
/// loopback, at a bounded rate, and stops with the soak. The figure is the requests per second of the
/// last minute against the first.
/// </summary>
public static class Soak
{
    /// <summary>
    /// Lowest accepted ratio of last minute to first, for each endpoint by itself: from 10,000
    /// req/s in the first minute, the last may fall to 9,000.
    /// </summary>
    private const double Goal = 0.9;
    private const int BurstConnections = 2000;
    private const int SlowConnections = 200;
    private static readonly TimeSpan BurstEvery = TimeSpan.FromSeconds(30);

    private const string AppTarget = "get_app_cliente?id=1&version=1&user=admin";
    private const string CampaignTarget = "get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&categorias[]=casual&plataforma=Android&user=admin&id=1&version=1";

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

    public static async Task<int> RunAsync(TimeSpan length)
    {
        if (!Wrk.Available)
        {
            Console.Error.WriteLine("The soak needs wrk (apt-get install -y wrk).");
            // A code of its own, so that a missing tool is not taken for a failed soak, which
            // returns 1.
            return 2;
        }

        // At least two minutes, so that first and last are different measurements. A length of 0.4
        // minutes rounds to 0 and becomes 2.
        var minutes = Math.Max(2, (int)Math.Round(length.TotalMinutes));
        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-soak", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await using var server = await AdServerApp.StartAsync(Path.Combine(folder, "ads.db"));
        var address = server.BaseAddress;
        var counts = new Counts();
        using var stop = new CancellationTokenSource();

        Console.WriteLine($"Soak of {minutes} minutes against {address} (pid {Environment.ProcessId})");
        var side = new List<Task>
        {
            Task.Run(() => Hostile(address, counts, stop.Token)),
            Task.Run(() => Hostile(address, counts, stop.Token)),
            Task.Run(() => Slow(address, counts, stop.Token)),
            Task.Run(() => Bursts(address, counts, stop.Token)),
        };

        var appRates = new List<double>();
        var campaignRates = new List<double>();
        for (var minute = 1; minute <= minutes; minute++)
        {
            // Both runs start before either is awaited, so they load the server at the same time:
            // 48 and 16 connections, 64 together. A failed wrk run throws and ends the soak
            // without a verdict.
            var app = Wrk.RequestsPerSecondAsync(new Uri(address, AppTarget), 3, 48, TimeSpan.FromMinutes(1));
            var campaigns = Wrk.RequestsPerSecondAsync(new Uri(address, CampaignTarget), 1, 16, TimeSpan.FromMinutes(1));
            appRates.Add(await app);
            campaignRates.Add(await campaigns);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  minute {minute,3}: get_app_cliente {appRates[^1],9:N0} req/s   get_campanas_cliente {campaignRates[^1],8:N0} req/s   {counts}"));
        }

        // Cancel first, then wait: the counters are final only once the side tasks have ended. A
        // burst under way is not cut short, so this can take as long as the limit in Exchange.
        await stop.CancelAsync();
        await Task.WhenAll(side);

        var appRatio = appRates[^1] / appRates[0];
        var campaignRatio = campaignRates[^1] / campaignRates[0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Last minute against first: get_app_cliente {appRatio:0.00}, get_campanas_cliente {campaignRatio:0.00} (goal >= {Goal}); {counts}"));
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the temp folder's own clean-up.
        }

        // Every condition must hold for exit code 0. Unanswered requests and dropped slow
        // connections are printed but do not fail the soak; a single 5xx counted by Answer does.
        return appRatio >= Goal && campaignRatio >= Goal && counts.ServerErrors == 0 ? 0 : 1;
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
        // Keeps one slow connection going: when it breaks, the outer loop opens another, so the
        // number of slow clients stays near SlowConnections until the stop.
        async Task One()
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = new TcpClient();
                try
                {
                    await client.ConnectAsync(address.Host, address.Port, stop);
                    var stream = client.GetStream();
                    // The text ends inside the X-Slow header, without the blank line that would
                    // complete the request, so the server is left waiting for more.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /{AppTarget} HTTP/1.1\r\nHost: {address.Host}:{address.Port}\r\nX-Slow: "), stop);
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
                    // Reached when connecting or writing fails, which is how a connection closed
                    // by the server shows itself here, since nothing is read from it.
                    Interlocked.Increment(ref counts.SlowDropped);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, SlowConnections).Select(_ => One()));
    }

    private static async Task Bursts(Uri address, Counts counts, CancellationToken stop)
    {
        var request = Encoding.ASCII.GetBytes($"GET /{AppTarget} HTTP/1.1\r\nHost: {address.Host}:{address.Port}\r\nConnection: close\r\n\r\n");
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // Waiting comes first, so the opening burst falls 30 s into the soak, and the next
                // wait starts only when all answers of a burst are in.
                await Task.Delay(BurstEvery, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            // The exchanges share one request array, which they only read. Exchange returns 0 for
            // a failed connection instead of throwing, so one failure does not lose the other
            // statuses.
            var statuses = await Task.WhenAll(Enumerable.Range(0, BurstConnections).Select(_ => Exchange(address, request)));
            foreach (var status in statuses)
            {
                counts.Answer(status);
            }

            Interlocked.Increment(ref counts.Bursts);
        }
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

    /// <summary>
    /// Tallies shared by the side tasks and the reporting loop. They are fields because Interlocked
    /// needs a reference to the variable, which a property cannot give.
    /// </summary>
    private sealed class Counts
    {
        public long Hostile;
        public long Bursts;
        public long SlowDropped;
        public long ServerErrors;
        public long Failed;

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
