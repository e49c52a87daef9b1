/*
 * Checks that SystemHttp gives up on answers that are too large or take too long in all, and still
 * accepts one exactly at the cap. Each test starts a raw one-connection server on a loopback
 * listener, sends a GET through the helper in SystemHttpTests, which drains the shared main-thread
 * queue, and then inspects the error text and the body. Serve generates large or dripping bodies
 * and counts what it wrote, while ChunkedServer sends a small answer without announcing its
 * length.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trazo.Engine.Http;
using Trazo.Engine.Platform;

namespace Trazo.Engine.Tests.Http;

/// <summary>Answers the game reads are bounded in size and in total time, against real loopback servers that abuse it.</summary>
public sealed class AnswerLimitTests : IDisposable
{
    /// <summary>
    /// 314,572,800 bytes, which is 300 times the 1,048,576-byte cap that applies when the client is
    /// given none.
    /// </summary>
    private const long Huge = 300L * 1024 * 1024;
    /// <summary>
    /// Port 0 lets the system pick a free port; the real one can be read from LocalEndpoint once
    /// the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly MainThreadQueue _queue = new();
    /// <summary>
    /// Bytes the server task has written so far. The test reads it while that task may still be
    /// writing, so both sides use Interlocked.
    /// </summary>
    private long _sent;

    public AnswerLimitTests() => _listener.Start();

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/get_app_cliente?id=1";

    /// <summary>Sends <paramref name="head"/>, then <paramref name="length"/> bytes of body in pieces of <paramref name="piece"/>, generated as they go.</summary>
    private void Serve(string head, long length, int piece = 64 * 1024, TimeSpan? gap = null)
    {
        _ = Task.Run(async () =>
        {
            using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[8192], _stop.Token);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            // One ASCII character is one byte, so this buffer holds exactly one piece. It is
            // reused for each write, so a huge body never sits in memory.
            var chunk = Encoding.ASCII.GetBytes(new string('[', piece));
            try
            {
                // The last piece may be short: with length 100 and piece 64 it sends 64, then 36,
                // and left ends at -28, which stops the loop.
                for (long left = length; left > 0 && !_stop.IsCancellationRequested; left -= piece)
                {
                    var n = (int)Math.Min(piece, left);
                    await stream.WriteAsync(chunk.AsMemory(0, n), _stop.Token);
                    Interlocked.Add(ref _sent, n);
                    if (gap is { } g) await Task.Delay(g, _stop.Token);
                }
            }
            catch (IOException)
            {
                // The client gave up: what a server streaming too much should see.
            }
        });
    }

    /// <summary>
    /// Must drain the same queue the client was built with, as completions are delivered through
    /// it.
    /// </summary>
    private Task<HttpRequest> Get(SystemHttp http) => SystemHttpTests.Get(http, _queue, Url, seconds: 30);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_300_MB_answer_is_a_failed_request_naming_the_cap_and_only_its_start_is_read(bool announced)
    {
        // Without a Content-Length the body lasts until the connection closes, so the client can
        // find the excess only by counting what it reads.
        var head = announced
            ? $"HTTP/1.1 200 OK\r\nContent-Length: {Huge}\r\nConnection: close\r\n\r\n"
            : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
        Serve(head, Huge);
        using var http = new SystemHttp(_queue);

        var request = await Get(http);

        Assert.True(request.IsError && request.LimitReached);
        Assert.Equal("", request.Text);
        var peer = $"127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        // The size in brackets appears only when the header gave it away.
        Assert.Equal($"the answer from {peer} is larger than 1048576 bytes" + (announced ? $" ({Huge} announced)" : ""), request.Error);
        // The socket's buffers hold a few megabytes at most; the rest was never sent.
        Assert.InRange(Interlocked.Read(ref _sent), 0, 64L * 1024 * 1024);
    }

    /// <summary>
    /// The cap is inclusive: 1024 bytes pass, while 1025 fail and leave no partial text.
    /// </summary>
    [Theory]
    [InlineData(1024, true)]
    [InlineData(1025, false)]
    public async Task An_answer_up_to_the_cap_is_read_whole_and_one_byte_more_is_not(int length, bool read)
    {
        // Declared before the client, so it is disposed after it. Its disposal waits for a read
        // that ends when the client closes the connection, so the opposite order could stall.
        await using var server = new ChunkedServer(_listener, new string('a', length));
        using var http = new SystemHttp(_queue, maxAnswerBytes: 1024);

        var request = await Get(http);

        Assert.Equal(read, !request.IsError);
        Assert.Equal(read ? new string('a', length) : "", request.Text);
    }

    [Fact]
    public async Task A_server_dripping_its_answer_a_byte_at_a_time_is_given_up_at_the_total_limit()
    {
        // At one byte per 50 ms the body would need about 5000 s. Data keeps arriving all the
        // while, so only a limit on the total time can end the request after 1 s.
        Serve("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n", 100_000, piece: 1, gap: TimeSpan.FromMilliseconds(50));
        using var http = new SystemHttp(_queue, timeout: TimeSpan.FromSeconds(1));

        var request = await Get(http);

        Assert.True(request.IsError && request.LimitReached);
        Assert.Equal($"no whole answer from 127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port} within 1 s", request.Error);
        Assert.Equal("", request.Text);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>Answers once with <paramref name="body"/> in two chunks, so no length is announced.</summary>
    private sealed class ChunkedServer : IAsyncDisposable
    {
        private readonly Task _run;

        public ChunkedServer(TcpListener listener, string body)
        {
            _run = Task.Run(async () =>
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                _ = await stream.ReadAsync(new byte[8192]);
                // An odd length puts the extra byte in the second chunk: 1025 gives 512 and 513,
                // written as the hexadecimal sizes 200 and 201.
                var half = body.Length / 2;
                var text = "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n" +
                    $"{half:x}\r\n{body[..half]}\r\n{body.Length - half:x}\r\n{body[half..]}\r\n0\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text));
                // Ends the sending side only, then waits for the client to close, so the socket is
                // not disposed while the answer is still being read.
                client.Client.Shutdown(SocketShutdown.Send);
                _ = await stream.ReadAsync(new byte[1]);
            });
        }

        public async ValueTask DisposeAsync()
        {
            try
            {
                // Connection errors are expected when the client gives up early and are swallowed
                // below. A timeout is not among them, so a server that hangs fails the test.
                await _run.WaitAsync(TimeSpan.FromSeconds(10));
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
