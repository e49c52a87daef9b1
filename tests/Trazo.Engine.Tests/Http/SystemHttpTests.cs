/*
 * Checks the basic behaviour of SystemHttp over real loopback sockets: cookies, error statuses,
 * refused connections, and the idle and connect limits. TinyServer answers each connection at once
 * and records the request, while SilentServer holds connections open and says nothing or sends
 * pieces with pauses. The tests go through Get, which starts the request and drains the
 * main-thread queue until it is done; other test classes use it too. Each client must share its
 * queue with the Get call that waits on it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trazo.Engine.Http;
using Trazo.Engine.Platform;

namespace Trazo.Engine.Tests.Http;

public class SystemHttpTests
{
    /// <summary>A one-connection-at-a-time loopback server that records each request's head.</summary>
    private sealed class TinyServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        /// <summary>
        /// The response is chosen by the connection's zero-based number, not by what was asked.
        /// </summary>
        public TinyServer(Func<int, string> respond)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                for (var n = 0; !_stop.IsCancellationRequested; n++)
                {
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    using var stream = client.GetStream();
                    var buffer = new byte[8192];
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    // The head is stored before the answer goes out, so once a request has
                    // completed its head is in the list. The lock covers the add because this runs
                    // on a pool thread.
                    lock (Heads) Heads.Add(Encoding.ASCII.GetString(buffer, 0, read));
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(respond(n)), _stop.Token);
                }
            });
        }

        public List<string> Heads { get; } = [];

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/get_app_cliente?id=1";

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }

    /// <summary>Sends a GET and runs the main-thread queue until it completes (bounded).</summary>
    internal static async Task<HttpRequest> Get(SystemHttp http, MainThreadQueue queue, string url, int seconds = 10)
    {
        var request = http.Get(url);
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The deadline keeps a request that never completes from hanging the test run.
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            // Completions run here, on the caller's side, so a request cannot be seen as done
            // without this call. An exception in one is rethrown and fails the test at once.
            queue.Drain(e => throw new InvalidOperationException("a completion failed", e));
            await Task.Delay(5);
        }
        // May still be unfinished if the deadline passed, so callers have to check the outcome.
        return request;
    }

    [Fact]
    public async Task Cookies_a_server_sets_are_never_sent_back_and_error_statuses_keep_their_body()
    {
        using var server = new TinyServer(n => n == 0
            ? "HTTP/1.1 200 OK\r\nSet-Cookie: session=abc; Path=/\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"
            : "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 4\r\nConnection: close\r\n\r\nbusy");
        var queue = new MainThreadQueue();
        using var http = new SystemHttp(queue);

        var first = await Get(http, queue, server.Url);
        // The first answer closed its connection, so this one arrives as connection 1 and gets the
        // 503.
        var second = await Get(http, queue, server.Url);

        Assert.True(first.IsDone && !first.IsError);
        Assert.Equal("ok", first.Text);
        Assert.True(second.IsError);
        // An error status still counts as a whole answer, so status and body are kept, unlike the
        // limit failures, whose text is empty.
        Assert.Equal(503, second.StatusCode);
        Assert.Equal("busy", second.Text);
        Assert.Equal(2, server.Heads.Count);
        // Searches the whole second head, ignoring case, so neither a header name nor a value may
        // mention a cookie.
        Assert.DoesNotContain("cookie", server.Heads[1], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_with_no_body()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Starting and stopping a listener yields a port that was free a moment ago and on which
        // nothing listens now, so the connect is refused.
        listener.Stop();
        var queue = new MainThreadQueue();
        using var http = new SystemHttp(queue);

        var request = await Get(http, queue, $"http://127.0.0.1:{port}/x");

        Assert.True(request.IsDone && request.IsError);
        Assert.Equal("", request.Text);
    }

    /// <summary>Accepts connections and then stays silent, or sends <paramref name="answer"/> a piece at a time.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly List<TcpClient> _clients = [];

        /// <summary>
        /// With no pieces the server neither reads nor answers. A missing gap means no pause
        /// between pieces.
        /// </summary>
        public SilentServer(IReadOnlyList<string>? pieces = null, TimeSpan? gap = null)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    // Held without a using, because disposing the client would close the
                    // connection and the other side would see an end instead of silence. Dispose
                    // closes them all.
                    lock (_clients) _clients.Add(client);
                    if (pieces is null) continue;
                    // Runs apart from the accept loop, so a slow answer does not keep the next
                    // connection waiting.
                    _ = Task.Run(async () =>
                    {
                        var stream = client.GetStream();
                        _ = await stream.ReadAsync(new byte[8192], _stop.Token);
                        foreach (var piece in pieces)
                        {
                            await stream.WriteAsync(Encoding.ASCII.GetBytes(piece), _stop.Token);
                            // The pause also follows the last piece, and the connection stays open
                            // after it, so the client must tell the end from Content-Length.
                            await Task.Delay(gap ?? TimeSpan.Zero, _stop.Token);
                        }
                    });
                }
            });
        }

        public int Accepted
        {
            get { lock (_clients) return _clients.Count; }
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/get_app_cliente?id=1";

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            lock (_clients) foreach (var c in _clients) c.Dispose();
        }
    }

    [Fact]
    public async Task A_server_that_accepts_and_never_answers_is_an_error_after_the_idle_limit()
    {
        using var server = new SilentServer();
        var queue = new MainThreadQueue();
        // Only the idle limit is shortened, and the error text below shows that this limit ended
        // the request.
        using var http = new SystemHttp(queue, idleTimeout: TimeSpan.FromMilliseconds(300));

        var started = System.Diagnostics.Stopwatch.StartNew();
        var request = await Get(http, queue, server.Url);

        Assert.True(request.IsDone && request.IsError);
        Assert.Contains("nothing received from 127.0.0.1:", request.Error);
        Assert.EndsWith("for 0.3 s", request.Error);
        Assert.Equal("", request.Text);
        // The lower bound sits a little under 0.3 s to allow for timer precision; the upper one
        // stays below the 10 s at which Get stops waiting.
        Assert.InRange(started.Elapsed.TotalSeconds, 0.25, 5);
    }

    [Fact]
    public async Task A_slow_answer_that_keeps_arriving_completes_and_one_that_stops_midway_reads_empty()
    {
        const string head = "HTTP/1.1 200 OK\r\nContent-Length: 10\r\nConnection: close\r\n\r\n";
        var queue = new MainThreadQueue();
        // Serves both halves of the test. The slow answer takes about 10 × 150 ms = 1.5 s, three
        // times this limit, so it passes only if the limit starts again with each arrival.
        using var http = new SystemHttp(queue, idleTimeout: TimeSpan.FromMilliseconds(500));

        // Eleven pieces 150 ms apart: well past the idle limit in all, never silent for that long.
        using (var slow = new SilentServer([head, .. "0123456789".Select(c => c.ToString())], TimeSpan.FromMilliseconds(150)))
        {
            var request = await Get(http, queue, slow.Url);
            Assert.True(request.IsDone && !request.IsError, request.Error);
            Assert.Equal("0123456789", request.Text);
        }

        // Sends the head and 5 of the 10 promised bytes, then nothing for 30 s. The idle limit
        // ends it, and the "01234" already received must not show up as text.
        using (var stalled = new SilentServer([head + "01234"], TimeSpan.FromSeconds(30)))
        {
            var request = await Get(http, queue, stalled.Url);
            Assert.True(request.IsDone && request.IsError);
            Assert.Contains("nothing received", request.Error);
            Assert.Equal("", request.Text);
        }
    }

    [LinuxFact]
    public async Task A_connection_not_made_within_the_connect_limit_is_an_error()
    {
        // A listener that never accepts: once its queue is full, the kernel drops further SYNs and a
        // connect hangs, as it would toward an address that does not answer.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The backlog is only a request to the kernel, which may queue more than this, so the loop
        // below finds the real point by trying.
        listener.Listen(1);
        var endPoint = (IPEndPoint)listener.LocalEndPoint!;
        var fillers = new List<Socket>();
        try
        {
            var full = false;
            for (var i = 0; i < 64 && !full; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Added before connecting, so the finally block disposes it even when the connect
                // is cancelled or throws.
                fillers.Add(s);
                using var limit = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
                try
                {
                    await s.ConnectAsync(endPoint, limit.Token);
                }
                catch (OperationCanceledException)
                {
                    // A loopback connect normally completes at once, so one still pending after
                    // 200 ms is taken as the sign that the queue is full.
                    full = true;
                }
            }
            // Without a full queue the request below would connect and the connect limit would not
            // be tested.
            Assert.True(full, "the listener's queue never filled, so no connect could hang");

            var queue = new MainThreadQueue();
            using var http = new SystemHttp(queue, connectTimeout: TimeSpan.FromMilliseconds(400));
            var started = System.Diagnostics.Stopwatch.StartNew();
            var request = await Get(http, queue, $"http://127.0.0.1:{endPoint.Port}/get_app_cliente?id=1");

            Assert.True(request.IsDone && request.IsError);
            // Names the connect limit, which tells this failure apart from the "nothing received"
            // of the idle limit.
            Assert.Equal($"no connection to 127.0.0.1:{endPoint.Port} within 0.4 s", request.Error);
            Assert.InRange(started.Elapsed.TotalSeconds, 0.35, 5);
        }
        finally
        {
            // The fillers have to stay open until the request has ended, since they are what keeps
            // the queue full.
            foreach (var s in fillers) s.Dispose();
        }
    }
}

/// <summary>Linux drops a connect to a listener whose queue is full; other systems may refuse it at once.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // xUnit skips a test whose Skip is set and reports the text as the reason; left null on
        // Linux, the test runs.
        if (!OperatingSystem.IsLinux()) Skip = "a full listen queue drops connects on Linux only";
    }
}
