using System.Net.Sockets;
using System.Text;

namespace Trazo.AdServer.Tests;

/// <summary>
/// Sends a request line exactly as written. HttpClient cleans up targets ("../" is resolved, quotes are
/// escaped), which would hide what a hostile client can really send.
/// </summary>
public static class RawHttp
{
    public sealed record Response(int Status, string Head, string Body);

    /// <param name="host">The Host header as sent; by default the server's own address.</param>
    /// <param name="headers">More header lines, each ending in CRLF.</param>
    public static Task<Response> GetAsync(Uri server, string target, string? host = null, string headers = "") =>
        SendAsync(server, $"GET {target} HTTP/1.1\r\nHost: {host ?? $"{server.Host}:{server.Port}"}\r\nConnection: close\r\n{headers}\r\n");

    /// <summary>Sends a whole request as written and reads the answer until the server closes.</summary>
    /// <param name="connectTo">The address to connect to, on the server's port; by default the server's host.</param>
    public static async Task<Response> SendAsync(Uri server, string request, System.Net.IPAddress? connectTo = null)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        using var client = connectTo is null ? new TcpClient() : new TcpClient(connectTo.AddressFamily);
        if (connectTo is null)
        {
            await client.ConnectAsync(server.Host, server.Port, timeout.Token);
        }
        else
        {
            await client.ConnectAsync(connectTo, server.Port, timeout.Token);
        }

        await using var stream = client.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request), timeout.Token);

        using var received = new MemoryStream();
        await stream.CopyToAsync(received, timeout.Token);
        var bytes = received.ToArray();
        var split = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        var head = Encoding.Latin1.GetString(bytes, 0, split < 0 ? bytes.Length : split);
        var body = split < 0 ? [] : bytes[(split + 4)..];
        if (head.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase))
        {
            body = Unchunk(body);
        }

        var status = int.Parse(head.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        return new Response(status, head, Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// Works on bytes because a chunk may end inside a UTF-8 character. For
    /// "5\r\nhello\r\n0\r\n\r\n" the first size line ends at 1, five bytes are copied from 3, and
    /// reading resumes at 10, where size 0 ends the loop. Sizes are hexadecimal, and anything after
    /// a semicolon is dropped.
    /// </summary>
    private static byte[] Unchunk(byte[] chunked)
    {
        var whole = new MemoryStream();
        var at = 0;
        while (true)
        {
            var end = chunked.AsSpan(at).IndexOf("\r\n"u8) + at;
            var size = Convert.ToInt32(Encoding.ASCII.GetString(chunked, at, end - at).Split(';')[0], 16);
            if (size == 0)
            {
                return whole.ToArray();
            }

            whole.Write(chunked, end + 2, size);
            at = end + 2 + size + 2;
        }
    }
}
