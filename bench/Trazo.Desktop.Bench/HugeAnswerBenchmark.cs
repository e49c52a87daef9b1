/*
 * Starts the game as a child process twice a round, once for each kind of answer, and compares the
 * peak memory the kernel reports. Run sets the shared Relay's fields before each start;
 * MeasureGame launches the game, polls its log, reads the figure and kills it; Run then reads back
 * what the relay recorded. Each game has ended before the next starts, which lets one relay and
 * one set of fields serve them all. The exit code tells the result: 0 for the goal met, 1 for
 * missed, 2 for no measurement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trazo.AdServer;
using Trazo.Ads.Core;
using Trazo.Benchmarking;

namespace Trazo.Desktop.Bench;

/// <summary>
/// The game's peak resident memory (VmHWM) when its configuration answer is 300 MB, against the same
/// game given the normal answer. Each game is its own process under the same display, talking to a
/// loopback relay here that passes every request to the stand-in ad server, except that in the huge
/// run the configuration request is answered with 300 MB streamed from a small buffer (no length
/// announced, so the game has to read to find out). Each game is read a few seconds after log.txt
/// shows the configuration's outcome; interleaved rounds, the ratio taken within each round.
/// </summary>
public static class HugeAnswerBenchmark
{
    /// <summary>
    /// The highest acceptable ratio of huge to normal: a game that peaks at 250 MB normally may
    /// reach 300 MB.
    /// </summary>
    private const double Goal = 1.2;
    private const long HugeBytes = 300L * 1024 * 1024;
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(3);
    /// <summary>
    /// How long MeasureGame waits for the awaited log line. A game that has not written it by then
    /// gives no reading.
    /// </summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Text looked for in the game's log, so it must match what the game writes. A normal run waits
    /// for this one and a huge run for Failed; a game with the opposite outcome is waited on until
    /// it exits or StartLimit passes, and gives 0.
    /// </summary>
    private const string Received = "Configuración recibida";
    private const string Failed = "Sin configuración de";

    public static async Task<int> Run(int rounds)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("hugeanswer: needs a display (xvfb-run -a ... or DISPLAY=:N)");
            return 2;
        }
        var gameDll = Path.Combine(AppContext.BaseDirectory, "Trazo.Desktop.dll");
        var work = Directory.CreateTempSubdirectory("trazo-hugeanswer-bench-").FullName;
        var ratios = new List<double>();
        var normalMb = new List<double>();
        var hugeMb = new List<double>();
        var failMs = new List<double>();
        var sentMb = new List<double>();
        string? reason = null;
        try
        {
            await using var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(work, "ads.db") });
            // Declared after the server, so it is disposed first and stops taking requests while
            // its target still runs. Both are gone before the finally block deletes the folder
            // with the database.
            using var relay = new Relay(server.BaseAddress);
            for (var round = 0; round < rounds; round++)
            {
                // Index 0 is the normal game and index 1 the huge one, whichever ran first; 0 kB
                // means no reading.
                var kb = new long[2];
                for (var i = 0; i < 2; i++)
                {
                    // The order turns with the round: round 0 runs normal then huge, round 1 huge
                    // then normal, so a drift of the machine does not always fall on the same
                    // side.
                    var huge = (i + round) % 2 == 1;
                    relay.Huge = huge;
                    // Cleared before each game so that a value left by an earlier round cannot
                    // pass for this one's; NaN stands for a huge answer that has not ended.
                    relay.HugeMs = double.NaN;
                    relay.HugeSent = 0;
                    (kb[huge ? 1 : 0], var line) = MeasureGame(gameDll, work, relay.Address, server.BaseAddress.AbsoluteUri, huge ? Failed : Received);
                    if (!huge) continue;
                    reason ??= line;
                    failMs.Add(relay.HugeMs);
                    sentMb.Add(relay.HugeSent / 1048576.0);
                }
                // One of the two runs is always the huge one, so failMs has gained this round's
                // entry by now.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round + 1}: normal {kb[0] / 1024.0:F1} MB   300 MB answer {kb[1] / 1024.0:F1} MB   failing request {failMs[^1]:F0} ms"));
                // A ratio needs both readings, so a round lacking either is left out of all three
                // memory lists. Its request time and bytes sent stay in their own lists.
                if (kb[0] <= 0 || kb[1] <= 0) continue;
                ratios.Add((double)kb[1] / kb[0]);
                normalMb.Add(kb[0] / 1024.0);
                hugeMb.Add(kb[1] / 1024.0);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
        if (ratios.Count == 0)
        {
            Console.Error.WriteLine("hugeanswer: no round gave a reading of both games");
            return 2;
        }
        double[] sorted = [.. ratios.Order()];
        // NaN entries are dropped before sorting, as they have no place in a median; an empty
        // result picks the other message below.
        double[] ms = [.. failMs.Where(m => !double.IsNaN(m)).Order()];
        var median = Percentiles.Median(sorted);
        Console.WriteLine($"| peak resident (VmHWM), {ratios.Count} rounds | normal MB | 300 MB answer MB | median ratio | spread | goal |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| 300 MB configuration answer against the normal one | {Percentiles.Median([.. normalMb.Order()]):F1} | {Percentiles.Median([.. hugeMb.Order()]):F1} | {median:F3} | {sorted[0]:F3}-{sorted[^1]:F3} | <= {Goal} |"));
        Console.WriteLine(ms.Length == 0
            ? "failing request: the game never gave it up"
            : string.Create(CultureInfo.InvariantCulture,
                $"failing request, from its arrival at the server to the game closing it: median {Percentiles.Median(ms):F0} ms ({ms[0]:F0}-{ms[^1]:F0}), median {Percentiles.Median([.. sentMb.Order()]):F1} MB sent before that"));
        Console.WriteLine("the game's log: " + (reason?.Trim() ?? "(no failure line)"));
        return median <= Goal ? 0 : 1;
    }

    /// <summary>
    /// Runs one game to its outcome and returns its peak in kB with the log line found. The game
    /// gets the relay as its ad server but the real server as its site, so what it asks of the site
    /// address does not cross the relay.
    /// </summary>
    private static (long Kb, string? Outcome) MeasureGame(string gameDll, string work, string adServer, string site, string outcome)
    {
        // A new folder for each game, so none starts with another's saved state and log.txt can
        // only hold this game's lines.
        var data = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { gameDll, "--data-dir", data, "--fixed-dt", "0.0166667", "--frames", "36000", "--ad-server", adServer, "--site", site })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        // Both redirected streams have to be drained, though their text is not used: a full pipe
        // would block the game in the middle of a write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var log = Path.Combine(data, "log.txt");
        var watch = Stopwatch.StartNew();
        string? line = null;
        while (line is null && !process.HasExited && watch.Elapsed < StartLimit)
        {
            Thread.Sleep(100);
            line = LogLine(log, outcome);
        }
        var reached = line is not null;
        long kb = 0;
        if (reached)
        {
            // VmHWM is a high-water mark, so a peak reached while the answer was being read still
            // shows after this wait, which also lets in what the game does just after it.
            Thread.Sleep(Settle);
            try
            {
                var hwm = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
                // Cuts the six characters of the label, then takes the first word: "VmHWM: 262144
                // kB" gives 262144, printed later as 256.0 MB. The second HasExited check rejects
                // a status read while the game was ending.
                if (hwm is not null && !process.HasExited) kb = long.Parse(hwm[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // Ended before it was read: no reading.
            }
        }
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        // Waits for the real end, so the next game does not share the machine with this one and
        // the folder is no longer in use when it is deleted.
        process.WaitForExit();
        return (kb, line);
    }

    /// <summary>
    /// Reads the whole log on each poll and returns the first line holding the text, or null. The
    /// file is shared for writing because the game still has it open; a log not yet created throws
    /// an IOException and counts as not found.
    /// </summary>
    private static string? LogLine(string log, string text)
    {
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// A loopback relay to the stand-in server: one request per connection, answered whole; the
    /// configuration request in a huge run gets <see cref="HugeBytes"/> of JSON-looking filler.
    /// </summary>
    private sealed class Relay : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly HttpClient _client = new();
        private readonly Uri _target;
        private readonly CancellationTokenSource _stop = new();

        public Relay(Uri target)
        {
            _target = target;
            // Port 0 asks the system for a free port, which is known only once the listener has
            // started, so Address is built after Start.
            _listener.Start();
            Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
            _ = Accept();
        }

        public string Address { get; }

        /// <summary>
        /// Written by Run between games and read by the connection tasks on other threads, hence
        /// volatile.
        /// </summary>
        public volatile bool Huge;

        public double HugeMs = double.NaN;

        public long HugeSent;

        private async Task Accept()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync(_stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
                {
                    return;
                }
                // Not awaited, so that a long huge answer does not hold up the game's other
                // connections.
                _ = Serve(client);
            }
        }

        private async Task Serve(TcpClient client)
        {
            using var _ = client;
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                // Takes the second word of the request line: "GET /a?b HTTP/1.1" gives "/a?b". A
                // head without a space, such as an empty one from a closed connection, falls back
                // to "/".
                var path = head.Split(' ', 3) is [_, var p, ..] ? p : "/";
                if (Huge && path.Contains(PubliController.ConfigurationPath, StringComparison.Ordinal))
                {
                    await StreamHuge(stream);
                    return;
                }
                // Asks the server with a plain GET whatever the method was, passing on neither
                // headers nor body. The leading slash goes so that the path resolves below the
                // target's own path instead of replacing it.
                using var answer = await _client.GetAsync(new Uri(_target, path.TrimStart('/')));
                // Read whole first, because the answer's Content-Length has to be known before the
                // body is written.
                var body = await answer.Content.ReadAsByteArrayAsync();
                var type = answer.Content.Headers.ContentType?.ToString() ?? "application/octet-stream";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 {(int)answer.StatusCode} {answer.ReasonPhrase}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                await stream.WriteAsync(body);
            }
            catch (Exception e) when (e is IOException or SocketException or HttpRequestException or ObjectDisposedException)
            {
            }
        }

        // Sent until the game closes the connection; its time is what the game took to give up.
        private async Task StreamHuge(NetworkStream stream)
        {
            var clock = Stopwatch.StartNew();
            // The filler object is 30 characters with its comma, so a chunk is 61,440 bytes and
            // 5,120 writes make up HugeBytes exactly. The same array is sent each time, which
            // keeps this process's own memory small.
            var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("{\"filler\":\"0123456789abcdef\"},", 2048)));
            long sent = 0;
            try
            {
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n["u8.ToArray());
                while (sent < HugeBytes)
                {
                    await stream.WriteAsync(chunk);
                    // Counts chunks the socket has accepted, which can be more than the game has
                    // read; the headers and the closing bytes are left out.
                    sent += chunk.Length;
                }
                // Each chunk ends in a comma, so a last empty object and the bracket close the
                // array into valid JSON.
                await stream.WriteAsync("{}]"u8.ToArray());
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The game gave it up.
            }
            // Reached both when the game closes early and when all was sent, so HugeSent tells the
            // two apart: it equals HugeBytes only in the second case.
            HugeSent = sent;
            HugeMs = clock.Elapsed.TotalMilliseconds;
        }

        /// <summary>
        /// Reads one byte at a time to stop right at the blank line that ends the headers. It also
        /// stops at 64 KiB or when the connection closes, and then returns what it has.
        /// </summary>
        private static async Task<string> ReadHead(NetworkStream stream)
        {
            var bytes = new List<byte>();
            var one = new byte[1];
            while (bytes.Count < 64 * 1024 && await stream.ReadAsync(one) == 1)
            {
                bytes.Add(one[0]);
                if (bytes.Count >= 4 && bytes[^1] == '\n' && bytes[^2] == '\r' && bytes[^3] == '\n' && bytes[^4] == '\r') break;
            }
            return Encoding.ASCII.GetString([.. bytes]);
        }

        public void Dispose()
        {
            // Cancelling ends the pending accept, which Accept takes as its signal to return.
            // Connections still being served are not waited for.
            _stop.Cancel();
            _listener.Stop();
            _client.Dispose();
        }
    }
}
