using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Trazo.Engine.Tests.Reports;

/// <summary>What the fake server does with the next request it reads whole.</summary>
public enum ServerMode
{
    /// <summary>200 <c>{"accepted":N,"duplicate":..}</c>, counting each batch id once.</summary>
    Accept,

    /// <summary>Takes the batch as <see cref="Accept"/> does, then closes the connection without answering: the answer is lost on the way.</summary>
    DropAfterRead,

    /// <summary>Reads the request and never answers (until disposed).</summary>
    Hang,

    /// <summary>500 with a JSON body that looks like an acknowledgement.</summary>
    ServerError,

    /// <summary>200 with an HTML page.</summary>
    NotJson,

    /// <summary>200 with 8 MB of JSON-looking text.</summary>
    Huge,

    /// <summary>A redirect to the same address, with an acknowledgement as its body.</summary>
    Redirect,

    /// <summary>400: the batch itself is malformed, so it would be refused again.</summary>
    Refuse,
}

/// <summary>
/// A loopback <c>POST /reports</c> over raw TCP, so a test can make it drop a connection, hang, or
/// go offline (stop listening) and come back on the same port.
/// </summary>
public sealed class FakeReportServer : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, int> _seen = new();
    private TcpListener? _listener;

    public FakeReportServer(bool online = true)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        if (online) GoOnline();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public ServerMode Mode { get; set; } = ServerMode.Accept;

    /// <summary>Every batch body read whole, in arrival order, whatever was answered.</summary>
    public ConcurrentQueue<JsonElement> Received { get; } = new();

    /// <summary>Batches acknowledged, each id once, in order.</summary>
    public ConcurrentQueue<JsonElement> Accepted { get; } = new();

    public int Requests => Received.Count;

    /// <summary>Set when a request has been read in <see cref="ServerMode.Hang"/>.</summary>
    public ManualResetEventSlim Hanging { get; } = new();

    /// <summary>The reports of every accepted batch, in order.</summary>
    public List<JsonElement> Reports() => [.. Accepted.SelectMany(b => b.GetProperty("reports").EnumerateArray())];

    public void GoOnline()
    {
        var listener = new TcpListener(IPAddress.Loopback, Port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _listener = listener;
        _ = Task.Run(() => AcceptLoop(listener));
    }

    /// <summary>Stops listening: new connections are refused.</summary>
    public void GoOffline()
    {
        _listener?.Stop();
        _listener = null;
    }

    private async Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            while (await ReadRequest(stream) is { } body)
            {
                using var doc = JsonDocument.Parse(body);
                var batch = doc.RootElement.Clone();
                Received.Enqueue(batch);
                switch (Mode)
                {
                    case ServerMode.DropAfterRead:
                        Take(batch);
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    case ServerMode.Hang:
                        Hanging.Set();
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    case ServerMode.ServerError:
                        await Answer(stream, "500 Internal Server Error", "application/json", """{"accepted":1}""");
                        break;
                    case ServerMode.NotJson:
                        await Answer(stream, "200 OK", "text/html", "<html>welcome</html>");
                        break;
                    case ServerMode.Redirect:
                        await Answer(stream, "307 Temporary Redirect", "application/json", """{"accepted":1}""", "Location: /reports\r\n");
                        break;
                    case ServerMode.Refuse:
                        await Answer(stream, "400 Bad Request", "application/json", """{"error":"reports[0].kind"}""");
                        break;
                    case ServerMode.Huge:
                        await Answer(stream, "200 OK", "application/json", "{\"accepted\":1,\"pad\":\"" + new string('x', 8 * 1024 * 1024) + "\"}");
                        break;
                    default:
                        var (count, duplicate) = Take(batch);
                        await Answer(stream, "200 OK", "application/json", $$"""{"accepted":{{(duplicate ? 0 : count)}},"duplicate":{{(duplicate ? "true" : "false")}}}""");
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private (int Count, bool Duplicate) Take(JsonElement batch)
    {
        var id = batch.GetProperty("batch").GetString()!;
        var count = batch.GetProperty("reports").GetArrayLength();
        var duplicate = !_seen.TryAdd(id, count);
        if (!duplicate) Accepted.Enqueue(batch);
        return (count, duplicate);
    }

    private static async Task Answer(NetworkStream stream, string status, string type, string body, string headers = "")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {bytes.Length}\r\n{headers}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bytes);
    }

    /// <summary>The body of the next request on the connection, or null when it closes.</summary>
    private static async Task<byte[]?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n");
        if (!lines[0].StartsWith("POST /reports ", StringComparison.Ordinal)) throw new IOException("unexpected request " + lines[0]);
        var length = lines.Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)).Select(l => int.Parse(l[15..].Trim())).Single();
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return body;
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        GoOffline();
    }
}
