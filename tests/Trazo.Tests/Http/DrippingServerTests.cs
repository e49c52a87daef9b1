using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Platform;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Http;

/// <summary>
/// The configuration pass against a loopback server that answers a byte a second: every byte
/// restarts the idle limit, so only the request's total limit ends it, and the pass retries.
/// </summary>
[Collection("game")]
public sealed class DrippingServerTests : IDisposable
{
    private static readonly TimeSpan Total = TimeSpan.FromSeconds(2.5);
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(30);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<IDisposable> _cleanUp = [];
    private int _connections;
    private int _bytesSent;

    public DrippingServerTests() => _listener.Start();

    public void Dispose()
    {
        _stop.Cancel();
        lock (_cleanUp) foreach (var d in _cleanUp) d.Dispose();
        _listener.Stop();
    }

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Every connection gets a status line and headers promising 10,000 bytes, then one byte a second.</summary>
    private void Drip()
    {
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_cleanUp) _cleanUp.Add(client);
                Interlocked.Increment(ref _connections);
                _ = Task.Run(async () =>
                {
                    try
                    {
                        var stream = client.GetStream();
                        _ = await stream.ReadAsync(new byte[8192], _stop.Token);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 10000\r\n\r\n"), _stop.Token);
                        while (!_stop.IsCancellationRequested)
                        {
                            await stream.WriteAsync("{"u8.ToArray(), _stop.Token);
                            Interlocked.Increment(ref _bytesSent);
                            await Task.Delay(1000, _stop.Token);
                        }
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
                    {
                    }
                });
            }
        });
    }

    [Fact]
    public async Task A_server_dripping_a_byte_a_second_fails_the_pass_at_the_total_limit_and_the_pass_retries()
    {
        Drip();
        CountingHttp http = null!;
        var e = MediationStage.Create(
            configure: c =>
            {
                c.idApp = 7;
            },
            http: mq =>
            {
                var real = new SystemHttp(mq, timeout: Total, idleTimeout: Idle);
                lock (_cleanUp) _cleanUp.Add(real);
                return http = new CountingHttp(real);
            }).WithLaunch(new LaunchOptions { AdServerUrl = $"http://127.0.0.1:{Port}/" }).Boot();
        lock (_cleanUp) _cleanUp.Add(e);
        http.Game = e.Game;

        // The first pass: sent half a second of game time in, ended by the total limit alone (the
        // drip keeps the connection far inside its idle limit), and the game starts its adapters anyway.
        Assert.True(e.Host.RunUntil(() => http.Requests.Count >= 1, 100, 0.1f), "the configuration request was not sent");
        var watch = Stopwatch.StartNew();
        Assert.True(await e.Host.RunUntilAsync(() => e.Controller.pasesTerminados >= 1, TimeSpan.FromSeconds(20), 0f), "the pass never ended");
        var took = watch.Elapsed;
        Assert.InRange(took, Total - TimeSpan.FromMilliseconds(200), Idle / 2);
        Assert.True(Volatile.Read(ref _bytesSent) >= 2, "the server dripped nothing");
        var url = $"http://127.0.0.1:{Port}/get_app_cliente?id=7&version=1&user=admin";
        var warning = Assert.Single(e.Host.Log.Lines(LogLevel.Warning));
        Assert.Contains(url, warning, StringComparison.Ordinal);
        Assert.Contains($"no whole answer from 127.0.0.1:{Port} within 2.5 s", warning, StringComparison.Ordinal);
        Assert.Empty(e.Host.Log.Lines(LogLevel.Error));
        Assert.True(e.Controller.inicializado);

        // The retry: 30.5 s of game time after the first request, on a new connection, and it ends the same way.
        Assert.True(e.Host.RunUntil(() => http.Requests.Count >= 2, 400, 0.1f), "the pass was not retried");
        Assert.InRange(http.Requests[1].Time - http.Requests[0].Time, 30.5 - 1e-6, 30.6 + 1e-6);
        Assert.True(await e.Host.RunUntilAsync(() => e.Controller.pasesTerminados >= 2, TimeSpan.FromSeconds(20), 0f), "the retry never ended");
        Assert.Equal(2, e.Host.Log.Lines(LogLevel.Warning).Count());
        Assert.Equal(2, Volatile.Read(ref _connections));
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));
    }
}
