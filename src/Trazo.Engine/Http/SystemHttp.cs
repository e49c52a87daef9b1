using Trazo.Engine.Platform;

namespace Trazo.Engine.Http;

/// <summary>
/// Real HTTP on a worker; the outcome is handed to the main thread. The servers expect plain GETs:
/// no cookies or credentials are kept or sent, and no time limit is set unless a caller asks for one.
/// </summary>
public sealed class SystemHttp : IHttp, IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;

    public SystemHttp(MainThreadQueue mainThread, TimeSpan? timeout = null)
    {
        _mainThread = mainThread;
        var handler = new SocketsHttpHandler { UseCookies = false, Credentials = null, PreAuthenticate = false };
        _client = new HttpClient(handler) { Timeout = timeout ?? Timeout.InfiniteTimeSpan };
    }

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
        catch (TaskCanceledException)
        {
            error = "timeout";
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            error = e.Message;
        }
        _mainThread.Post(() => request.Complete(status, text, error));
    }

    public void Dispose() => _client.Dispose();
}
