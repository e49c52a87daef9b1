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

    private static async Task<HttpRequest> Get(SystemHttp http, MainThreadQueue queue, string url)
    {
        var request = http.Get(url);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            queue.Drain(e => throw new InvalidOperationException("a completion failed", e));
            await Task.Delay(5);
        }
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
        var second = await Get(http, queue, server.Url);

        Assert.True(first.IsDone && !first.IsError);
        Assert.Equal("ok", first.Text);
        Assert.True(second.IsError);
        Assert.Equal(503, second.StatusCode);
        Assert.Equal("busy", second.Text);
        Assert.Equal(2, server.Heads.Count);
        Assert.DoesNotContain("cookie", server.Heads[1], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_with_no_body()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var queue = new MainThreadQueue();
        using var http = new SystemHttp(queue);

        var request = await Get(http, queue, $"http://127.0.0.1:{port}/x");

        Assert.True(request.IsDone && request.IsError);
        Assert.Equal("", request.Text);
    }
}
