using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Trazo.Engine.Platform;

namespace Trazo.Engine.Http;

/// <summary>
/// Real HTTP on a worker; the outcome is handed to the main thread. The servers expect plain GETs:
/// no cookies or credentials are kept or sent. Callers set no time limit of their own, so the
/// transport keeps a phone network stack's: a connection must be made within
/// <see cref="ConnectTimeout"/>, and a connection that receives nothing for <see cref="IdleTimeout"/>
/// is given up (the limit starts again whenever bytes arrive, so a slow but live answer completes).
/// An answer is outside input, so it is also bounded: read as a stream up to
/// <see cref="MaxAnswerBytes"/> (a larger one is given up as soon as it shows, never held whole),
/// and whole within <see cref="TotalTimeout"/> (a server dripping a byte at a time cannot keep it).
/// Each limit ends the request with an error that names it, as a refused connection does.
/// </summary>
public sealed class SystemHttp : IHttp, IHttpPost, IDisposable
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The game's answers (configuration, campaigns) are a few kilobytes.</summary>
    public const int DefaultMaxAnswerBytes = 1024 * 1024;

    /// <summary>Far beyond any live answer of that size; only a server that stalls on purpose meets it.</summary>
    public static readonly TimeSpan DefaultTotalTimeout = TimeSpan.FromSeconds(60);

    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;

    /// <param name="timeout">The whole request's limit, default <see cref="DefaultTotalTimeout"/>.</param>
    /// <param name="connectTimeout">Default <see cref="DefaultConnectTimeout"/>.</param>
    /// <param name="idleTimeout">Default <see cref="DefaultIdleTimeout"/>.</param>
    /// <param name="maxAnswerBytes">Default <see cref="DefaultMaxAnswerBytes"/>.</param>
    public SystemHttp(MainThreadQueue mainThread, TimeSpan? timeout = null, TimeSpan? connectTimeout = null, TimeSpan? idleTimeout = null, int maxAnswerBytes = DefaultMaxAnswerBytes)
    {
        _mainThread = mainThread;
        TotalTimeout = Positive(timeout ?? DefaultTotalTimeout, nameof(timeout));
        ConnectTimeout = Positive(connectTimeout ?? DefaultConnectTimeout, nameof(connectTimeout));
        IdleTimeout = Positive(idleTimeout ?? DefaultIdleTimeout, nameof(idleTimeout));
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAnswerBytes, 1);
        MaxAnswerBytes = maxAnswerBytes;
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            Credentials = null,
            PreAuthenticate = false,
            ConnectCallback = ConnectAsync,
            // Redirects are followed here, within the server that was asked (see Run).
            AllowAutoRedirect = false,
            // A pooled connection is dropped before it could sit out the idle limit.
            PooledConnectionIdleTimeout = IdleTimeout < TimeSpan.FromMinutes(1) ? IdleTimeout / 2 : TimeSpan.FromMinutes(1),
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = maxAnswerBytes };
    }

    public TimeSpan TotalTimeout { get; }

    public int MaxAnswerBytes { get; }

    public TimeSpan ConnectTimeout { get; }

    public TimeSpan IdleTimeout { get; }

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        _ = Run(request);
        return request;
    }

    private async Task Run(HttpRequest request)
    {
        var answer = await ExchangeAsync(request.Url, cancel => GetFollowingAsync(request.Url, cancel), CancellationToken.None).ConfigureAwait(false);
        _mainThread.Post(() => request.Complete(answer.Status, answer.Text, answer.Error, answer.LimitReached));
    }

    /// <summary>
    /// Posts a body and reads the answer under the same limits as a GET, on the caller's task (never
    /// the main thread's): for services that send in the background. A redirect is not followed; it
    /// comes back as the error status it is. Never throws but for <paramref name="cancel"/>.
    /// </summary>
    public Task<HttpAnswer> PostAsync(string url, ReadOnlyMemory<byte> body, string contentType, CancellationToken cancel = default) =>
        ExchangeAsync(url, async token =>
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ReadOnlyMemoryContent(body) };
            message.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
            return await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }, cancel);

    private async Task<HttpAnswer> ExchangeAsync(string url, Func<CancellationToken, Task<HttpResponseMessage>> send, CancellationToken cancel)
    {
        int status = 0;
        string text = "";
        string? error = null;
        var limited = false;
        using var total = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        total.CancelAfter(TotalTimeout);
        try
        {
            using var response = await send(total.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            text = await ReadBoundedAsync(response.Content, Peer(url), total.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) error = $"HTTP {status} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        // In every failure the text stays empty: a body cut off by a limit is not an answer.
        catch (Exception e) when (LimitReached(e) is { } limit)
        {
            error = limit.Message;
            limited = true;
        }
        catch (OperationCanceledException) when (total.IsCancellationRequested)
        {
            error = $"no whole answer from {Peer(url)} within {Seconds(TotalTimeout)}";
            limited = true;
        }
        catch (TaskCanceledException)
        {
            error = "timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            error = e.Message;
        }
        return new HttpAnswer(status, text, error, limited);
    }

    /// <summary>How many redirects a request follows, each to the server it asked.</summary>
    public const int MaxRedirects = 5;

    // An answer may move within its server; one that sends the game to another host (or scheme or
    // port) is refused, so a server cannot hand the game's requests to a third party.
    private async Task<HttpResponseMessage> GetFollowingAsync(string url, CancellationToken cancel)
    {
        var origin = new Uri(url);
        var current = origin;
        for (var hops = 0; ; hops++)
        {
            var response = await _client.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is < 300 or > 399 || response.Headers.Location is not { } location) return response;
            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(current, location);
            if (Uri.Compare(next, origin, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) != 0)
                throw new TransportLimitException($"{Peer(current.AbsoluteUri)} redirected to another server ({next.Scheme}://{next.Authority}), which is not followed");
            if (hops == MaxRedirects) throw new TransportLimitException($"more than {MaxRedirects.ToString(CultureInfo.InvariantCulture)} redirects from {Peer(url)}");
            current = next;
        }
    }

    // Read a piece at a time; past the cap the rest is never read.
    private async Task<string> ReadBoundedAsync(HttpContent content, string peer, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } declared && declared > MaxAnswerBytes) throw TooLarge(peer, declared);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxAnswerBytes) throw TooLarge(peer, null);
            body.Write(buffer, 0, read);
        }
        body.Position = 0;
        using var reader = new StreamReader(body, CharsetOf(content) ?? System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return await reader.ReadToEndAsync(cancel).ConfigureAwait(false);
    }

    private TransportLimitException TooLarge(string peer, long? declared) => new(
        $"the answer from {peer} is larger than {MaxAnswerBytes.ToString(CultureInfo.InvariantCulture)} bytes" +
        (declared is { } n ? $" ({n.ToString(CultureInfo.InvariantCulture)} announced)" : ""));

    private static System.Text.Encoding? CharsetOf(HttpContent content)
    {
        var charset = content.Headers.ContentType?.CharSet?.Trim('"', ' ');
        if (string.IsNullOrEmpty(charset)) return null;
        try
        {
            return System.Text.Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string Peer(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) ? $"{u.Host}:{u.Port.ToString(CultureInfo.InvariantCulture)}" : "the server";

    private static TransportLimitException? LimitReached(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is TransportLimitException limit) return limit;
        }
        return null;
    }

    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var endPoint = context.DnsEndPoint;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            limit.CancelAfter(ConnectTimeout);
            try
            {
                await socket.ConnectAsync(endPoint, limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TransportLimitException($"no connection to {HostAndPort(endPoint)} within {Seconds(ConnectTimeout)}");
            }
            var stream = new NetworkStream(socket, ownsSocket: true) { ReadTimeout = (int)Math.Min(int.MaxValue, IdleTimeout.TotalMilliseconds) };
            return new IdleLimitStream(stream, IdleTimeout, HostAndPort(endPoint));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static string HostAndPort(DnsEndPoint e) => $"{e.Host}:{e.Port.ToString(CultureInfo.InvariantCulture)}";

    internal static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    private static TimeSpan Positive(TimeSpan t, string name) =>
        t > TimeSpan.Zero ? t : throw new ArgumentOutOfRangeException(name, t, "must be above zero");

    public void Dispose() => _client.Dispose();
}
