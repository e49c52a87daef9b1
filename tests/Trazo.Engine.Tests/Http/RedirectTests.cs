/*
 * Checks that SystemHttp follows a redirect only within the same scheme, host and port, and only a
 * limited number of times. Server starts a loopback server whose answer is computed from the
 * requested path, with Redirect and Ok building the raw responses. Each test sends one GET through
 * the helper in SystemHttpTests and compares both the request's outcome and the recorded paths,
 * which show what the client really asked for.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trazo.Engine.Http;
using Trazo.Engine.Platform;

namespace Trazo.Engine.Tests.Http;

/// <summary>Redirects of the game's requests, against real loopback servers: followed within the server asked, never to another.</summary>
public sealed class RedirectTests : IDisposable
{
    private readonly MainThreadQueue _queue = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Kept so that Dispose can stop each server a test has started.
    /// </summary>
    private readonly List<TcpListener> _listeners = [];

    /// <summary>A server that answers each request with what <paramref name="answer"/> gives for its path, and records the paths.</summary>
    private (int Port, ConcurrentQueue<string> Paths) Server(Func<string, string> answer)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _listeners.Add(listener);
        var paths = new ConcurrentQueue<string>();
        _ = Task.Run(async () =>
        {
            // Serves one request per connection, one after another, which fits the "Connection:
            // close" in the answers: a followed redirect arrives as a new connection.
            while (!_stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(_stop.Token);
                var stream = client.GetStream();
                var buffer = new byte[8192];
                var n = await stream.ReadAsync(buffer, _stop.Token);
                // The request line reads like "GET /a HTTP/1.1", so the second part between spaces
                // is the path with its query.
                var path = Encoding.ASCII.GetString(buffer, 0, n).Split(' ')[1];
                // Recorded before the answer is written, so a client that has its answer can rely
                // on the path being in the queue.
                paths.Enqueue(path);
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer(path)), _stop.Token);
            }
        });
        return (((IPEndPoint)listener.LocalEndpoint).Port, paths);
    }

    private static string Redirect(string location) => $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";

    /// <summary>
    /// Content-Length takes the character count, which equals the byte count only while the body is
    /// ASCII.
    /// </summary>
    private static string Ok(string body) => $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";

    [Fact]
    public async Task A_redirect_within_the_server_is_followed()
    {
        var (port, paths) = Server(p => p == "/get_app_cliente?id=1" ? Redirect("/v2/get_app_cliente?id=1") : Ok("{\"ok\":1}"));
        using var http = new SystemHttp(_queue);

        var request = await SystemHttpTests.Get(http, _queue, $"http://127.0.0.1:{port}/get_app_cliente?id=1");

        Assert.Null(request.Error);
        Assert.Equal("{\"ok\":1}", request.Text);
        Assert.Equal(["/get_app_cliente?id=1", "/v2/get_app_cliente?id=1"], paths);
    }

    /// <summary>
    /// The targets differ from the server asked in port, in host name and in scheme, in that order.
    /// Each difference alone makes it another server, even where the name leads to the same
    /// machine.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{other}/get_app_cliente?id=1")]
    [InlineData("http://localhost:{port}/get_app_cliente?id=1")]
    [InlineData("https://127.0.0.1:{port}/get_app_cliente?id=1")]
    public async Task A_redirect_to_another_server_is_a_failed_request_and_is_not_followed(string location)
    {
        var (other, otherPaths) = Server(_ => Ok("{\"from\":\"elsewhere\"}"));
        // The server's own port is known only after Server returns. The lambda captures the
        // variable, not its value, and reads it when a request comes in, after the assignment
        // below.
        var port = 0;
        var (asked, _) = Server(_ => Redirect(location.Replace("{other}", other.ToString(), StringComparison.Ordinal).Replace("{port}", port.ToString(), StringComparison.Ordinal)));
        port = asked;
        using var http = new SystemHttp(_queue);

        var request = await SystemHttpTests.Get(http, _queue, $"http://127.0.0.1:{asked}/get_app_cliente?id=1");

        Assert.True(request.IsError);
        Assert.True(request.LimitReached);
        Assert.Contains("redirected to another server", request.Error, StringComparison.Ordinal);
        Assert.Equal("", request.Text);
        Assert.Empty(otherPaths);
    }

    [Fact]
    public async Task A_loop_of_redirects_ends_after_the_limit()
    {
        // Each target is one letter longer (/a, /ax, /axx), so no address repeats and only a count
        // of redirects can end the chain.
        var (port, paths) = Server(p => Redirect(p + "x"));
        using var http = new SystemHttp(_queue);

        var request = await SystemHttpTests.Get(http, _queue, $"http://127.0.0.1:{port}/a");

        Assert.True(request.LimitReached);
        Assert.Contains("redirects", request.Error, StringComparison.Ordinal);
        // The first request plus each redirect followed: a limit of 3 would give 4 paths, and the
        // redirect in the last answer is not followed.
        Assert.Equal(SystemHttp.MaxRedirects + 1, paths.Count);
    }

    public void Dispose()
    {
        // Cancelling ends pending accepts and reads through the token, and stopping the listeners
        // then frees their ports.
        _stop.Cancel();
        foreach (var l in _listeners) l.Stop();
        _stop.Dispose();
    }
}
