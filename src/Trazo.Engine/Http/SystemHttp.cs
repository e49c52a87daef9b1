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
/// Either ends the request with an error, as a refused connection does.
/// </summary>
public sealed class SystemHttp : IHttp, IDisposable
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;

    /// <param name="timeout">An overall limit per request; none unless given.</param>
    /// <param name="connectTimeout">Default <see cref="DefaultConnectTimeout"/>.</param>
    /// <param name="idleTimeout">Default <see cref="DefaultIdleTimeout"/>.</param>
    public SystemHttp(MainThreadQueue mainThread, TimeSpan? timeout = null, TimeSpan? connectTimeout = null, TimeSpan? idleTimeout = null)
    {
        _mainThread = mainThread;
        ConnectTimeout = Positive(connectTimeout ?? DefaultConnectTimeout, nameof(connectTimeout));
        IdleTimeout = Positive(idleTimeout ?? DefaultIdleTimeout, nameof(idleTimeout));
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            Credentials = null,
            PreAuthenticate = false,
            ConnectCallback = ConnectAsync,
            // A pooled connection is dropped before it could sit out the idle limit.
            PooledConnectionIdleTimeout = IdleTimeout < TimeSpan.FromMinutes(1) ? IdleTimeout / 2 : TimeSpan.FromMinutes(1),
        };
        _client = new HttpClient(handler) { Timeout = timeout ?? Timeout.InfiniteTimeSpan };
    }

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
        int status = 0;
        string text = "";
        string? error = null;
        try
        {
            using var response = await _client.GetAsync(request.Url).ConfigureAwait(false);
            status = (int)response.StatusCode;
            text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) error = $"HTTP {status} {response.ReasonPhrase}";
        }
        // In every failure the text stays empty: a body cut off by a limit is not an answer.
        catch (Exception e) when (LimitReached(e) is { } limit)
        {
            error = limit.Message;
        }
        catch (TaskCanceledException)
        {
            error = "timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            error = e.Message;
        }
        _mainThread.Post(() => request.Complete(status, text, error));
    }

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
