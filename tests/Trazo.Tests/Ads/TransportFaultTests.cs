/*
 * Runs the configuration pass over real sockets to see that transport faults end it with a warning
 * and a later retry. AnswerWith starts the server loop, Setup boots a game whose ad server is that
 * listener, and RunUntilPass drives the game until a given pass has ended. Sockets work in real
 * time while the game's clock moves only when stepped, so the helpers take care to keep the two
 * apart. The accepted clients are shared between the server task and the test, under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Platform;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

/// <summary>The configuration pass against loopback servers that misbehave below HTTP: silence and garbage.</summary>
[Collection("game")]
public sealed class TransportFaultTests : IDisposable
{
    /// <summary>
    /// Real time allowed for one pass; it must exceed the idle limits used below, 0.3 and 10
    /// seconds.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseUrl reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _clients = [];
    /// <summary>
    /// Disposed in the order added: Setup adds the transport during Boot and the game after it.
    /// </summary>
    private readonly List<IDisposable> _cleanup = [];

    public TransportFaultTests() => _listener.Start();

    public void Dispose()
    {
        foreach (var d in _cleanup) d.Dispose();
        // Ends a pending accept or read; the exception stays in the discarded server task.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
    }

    private string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    private int Accepted
    {
        get { lock (_clients) return _clients.Count; }
    }

    /// <summary>Accepts every connection; sends <paramref name="answer"/> after the request, or nothing at all.</summary>
    private void AnswerWith(byte[]? answer)
    {
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_clients) _clients.Add(client);
                // The client stays in the list, open and silent, so the game sees a connection
                // that never speaks.
                if (answer is null) continue;
                var stream = client.GetStream();
                // One read is enough, as its content is ignored: it only holds the answer back
                // until a request has come.
                _ = await stream.ReadAsync(new byte[8192], _stop.Token);
                await stream.WriteAsync(answer, _stop.Token);
                // Closes just the sending side, so the game sees the end of the data after the
                // answer.
                client.Client.Shutdown(SocketShutdown.Send);
            }
        });
    }

    private (TestGame E, CountingHttp Http) Setup(TimeSpan idle)
    {
        CountingHttp http = null!;
        var e = MediationStage.Create(
            configure: c => c.idApp = 7,
            http: mq =>
            {
                var real = new SystemHttp(mq, idleTimeout: idle);
                _cleanup.Add(real);
                return http = new CountingHttp(real);
            }).WithLaunch(new LaunchOptions { AdServerUrl = BaseUrl }).Boot();
        _cleanup.Add(e);
        // The game does not exist yet when the factory runs, so the wrapper gets it here.
        http.Game = e.Game;
        return (e, http);
    }

    private static async Task RunUntilPass(TestGame e, CountingHttp http, int n)
    {
        // Moves simulated time in steps of 0.1 s until the retry timer sends request n.
        Assert.True(e.Host.RunUntil(() => http.Requests.Count >= n, 2000, 0.1f), $"request {n} was not sent");
        // Steps of zero keep game time still while the socket works in real time. Otherwise the
        // wait would count towards the next retry and spoil the interval measured between
        // requests.
        Assert.True(await e.Host.RunUntilAsync(() => e.Controller.pasesTerminados >= n, Deadline, 0f), $"pass {n} never ended");
    }

    [Fact]
    public async Task A_server_that_accepts_and_never_answers_fails_the_pass_after_the_idle_limit_and_it_is_retried()
    {
        AnswerWith(null);
        var (e, http) = Setup(TimeSpan.FromMilliseconds(300));

        await RunUntilPass(e, http, 1);
        // A failed pass still completes the start-up and starts the adapters.
        Assert.True(e.Controller.inicializado);
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));
        var url = BaseUrl + "get_app_cliente?id=7&version=1&user=admin";
        var warning = Assert.Single(e.Host.Log.Lines(LogLevel.Warning));
        // A warning, not an error, naming the address asked and what the transport saw.
        Assert.Contains(url, warning, StringComparison.Ordinal);
        Assert.Contains($"nothing received from 127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port} for 0.3 s", warning, StringComparison.Ordinal);
        Assert.Empty(e.Host.Log.Lines(LogLevel.Error));

        await RunUntilPass(e, http, 2);
        // The retry falls due after 30.5 s and may be seen one 0.1 s step later; 1e-6 absorbs
        // rounding.
        Assert.InRange(http.Requests[1].Time - http.Requests[0].Time, 30.5 - 1e-6, 30.6 + 1e-6);
        Assert.Equal(2, e.Host.Log.Lines(LogLevel.Warning).Count());
        // The retry opened a connection of its own.
        Assert.Equal(2, Accepted);
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));
    }

    [Fact]
    public async Task A_garbage_answer_with_control_bytes_gives_a_warning_whose_log_txt_line_holds_none()
    {
        // Latin-1 turns each of these characters into one byte, so the control codes reach the
        // game unchanged, in place of a valid status line.
        AnswerWith(Encoding.Latin1.GetBytes("\u001B]0;owned\u0007\u001B[2J\r\0 200 OK\r\n\r\n"));
        // Far longer than the answer takes, so the pass fails on the garbage and not on silence.
        var (e, http) = Setup(TimeSpan.FromSeconds(10));

        await RunUntilPass(e, http, 1);
        var warning = Assert.Single(e.Host.Log.Lines(LogLevel.Warning));
        Assert.Contains("\u001B]0;owned\u0007\u001B[2J\r\0", warning);

        // What the game wrote, through the log file the desktop host uses.
        var dir = Path.Combine(e.Host.DataDir, "logs");
        var path = Path.Combine(dir, "log.txt");
        // The block closes the log before the file is read back.
        using (var file = new FileLog(path, LogLevel.Error, TextWriter.Null))
        {
            foreach (var entry in e.Host.Log.Entries) file.Write(entry.Level, entry.Message);
        }
        var lines = File.ReadAllLines(path);
        // ReadAllLines also splits at a bare carriage return, so equal counts show that no message
        // broke its line.
        Assert.Equal(e.Host.Log.Entries.Count, lines.Length);
        Assert.All(lines, l => Assert.DoesNotContain(l, char.IsControl));
        var line = Assert.Single(lines, l => l.Contains("[Warning]", StringComparison.Ordinal));
        Assert.Contains("Sin configuración de " + BaseUrl, line);
        // The doubled backslashes stand for one each: the file holds the escape as visible text,
        // not the control byte.
        Assert.Contains("\\u001B]0;owned\\u0007\\u001B[2J\\r\\u0000", line);
    }
}
