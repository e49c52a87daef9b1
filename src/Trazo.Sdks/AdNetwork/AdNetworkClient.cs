/*
 * Fetches ads and their pictures over HTTP and turns replies and handled failures into values the
 * caller can inspect. A request goes from RequestAsync, which reports and times it, through
 * AskAsync, which builds the address, sends it and reads a size-capped body, to Parse, which maps
 * the JSON to an answer. A filled answer carries only a picture path, so the caller passes that
 * path to PictureAsync in a second step to get decoded pixels. Both downloads share one
 * HttpClient, and each call starts its own time limit. The in-flight counter is the only instance
 * state that changes after construction.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using StbImageSharp;

namespace Trazo.Sdks.AdNetwork;

/// <summary>
/// Asks the local ad network for ads over HTTP, as a network's SDK asks its servers. Each request
/// has a time limit of its own; every failure (time limit, dead server, an answer that does not
/// read) comes back as an error answer, never as an exception. Safe to call from any thread.
/// </summary>
public sealed class AdNetworkClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Caps on what a server can make the client hold. The byte caps count body bytes, the side cap
    /// applies to each picture dimension separately, and the text cap counts characters of a single
    /// string.
    /// </summary>
    private const int MaxAnswerBytes = 64 * 1024;
    private const int MaxPictureBytes = 4 * 1024 * 1024;
    private const int MaxPictureSide = 2048;
    private const int MaxTextLength = 500;

    private readonly HttpClient _http;
    private readonly Uri _server;

    /// <summary>
    /// Needs an absolute URL, otherwise the Uri constructor throws. A null time limit becomes
    /// DefaultTimeLimit, and a null reporter turns reporting off.
    /// </summary>
    public AdNetworkClient(string serverUrl, TimeSpan? timeLimit = null, AdReporter? reporter = null)
    {
        Reporter = reporter;
        _server = new Uri(serverUrl.EndsWith('/') ? serverUrl : serverUrl + "/", UriKind.Absolute);
        TimeLimit = timeLimit ?? DefaultTimeLimit;
        // Redirects stay off so that the origin check in PictureAsync also holds for the address
        // that finally answers; a 302 simply counts as a status other than OK.
        _http = new HttpClient(new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            UseProxy = false,
            ConnectTimeout = TimeLimit,
        })
        {
            // Leaves each call's own token as the overall clock. HttpClient's default of 100
            // seconds would otherwise cut off longer limits, and its cancellation would not match
            // the timeout filter in AskAsync.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public Uri Server => _server;

    /// <summary>Where each request and its answer are reported; null reports nothing.</summary>
    public AdReporter? Reporter { get; }

    /// <summary>How long one request may take before it is given up as a timeout.</summary>
    public TimeSpan TimeLimit { get; }

    /// <summary>The requests in flight (for the benchmark and tests).</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Changed with Interlocked because requests may start and finish on different threads.
    /// AskAsync raises and lowers it; picture downloads are not counted.
    /// </summary>
    private int _inFlight;

    /// <summary>
    /// Lower-cases the network and escapes it as one path segment, so "NetA" with a banner gives
    /// "red/neta/banner?unit=...". Unset query values are still sent, as empty ones.
    /// </summary>
    public Uri AddressOf(string network, AdFormat format, AdQuery query)
    {
        var q = new StringBuilder();
        void Add(string key, string value)
        {
            // An empty builder marks the first pair, which gets "?"; later pairs get "&". Values
            // are escaped, keys are literals that need no escaping.
            q.Append(q.Length == 0 ? '?' : '&').Append(key).Append('=').Append(Uri.EscapeDataString(value));
        }
        Add("unit", query.Unit);
        Add("npa", query.Npa ? "1" : "0");
        Add("test_device", query.TestDevice);
        Add("country", query.Country);
        Add("lang", query.Language);
        Add("app", query.App);
        return new Uri(_server, $"red/{Uri.EscapeDataString(network.ToLowerInvariant())}/{format.WireName()}{q}");
    }

    /// <summary>Requests one ad; completes on a worker thread.</summary>
    public async Task<AdAnswer> RequestAsync(string network, AdFormat format, AdQuery query)
    {
        Reporter?.Report(network, format, query.Unit, Engine.Reports.AdEvents.Request);
        var watch = Stopwatch.StartNew();
        var answer = await AskAsync(network, format, query).ConfigureAwait(false);
        // The latency covers the body download and parsing too, and is clamped before the cast so
        // that it cannot overflow an int.
        Reporter?.Answered(network, format, query.Unit, answer, (int)Math.Min(int.MaxValue, watch.ElapsedMilliseconds));
        return answer;
    }

    private async Task<AdAnswer> AskAsync(string network, AdFormat format, AdQuery query)
    {
        Interlocked.Increment(ref _inFlight);
        using var limit = new CancellationTokenSource(TimeLimit);
        try
        {
            // Returning at the headers leaves the body unread, so ReadCappedAsync can stop an
            // oversized one before it is buffered. The same token covers both stages, making the
            // limit apply to their sum.
            using var response = await _http.GetAsync(AddressOf(network, format, query), HttpCompletionOption.ResponseHeadersRead, limit.Token)
                .ConfigureAwait(false);
            var body = await ReadCappedAsync(response.Content, MaxAnswerBytes, limit.Token).ConfigureAwait(false);
            if (body is null) return AdAnswer.Failure(AdAnswer.InvalidResponse, $"answer larger than {MaxAnswerBytes} bytes");
            var text = Encoding.UTF8.GetString(body);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                // A 404 becomes invalid_request and a 503 internal_error; anything else that is
                // not 200, such as a 204 or a 302, also lands on internal_error.
                var code = (int)response.StatusCode is >= 400 and < 500 ? AdAnswer.InvalidRequest : AdAnswer.InternalError;
                return AdAnswer.Failure(code, $"HTTP {(int)response.StatusCode}: {Shorten(ErrorText(text))}");
            }
            return Parse(text);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            return AdAnswer.Failure(AdAnswer.Timeout, $"no answer within {TimeLimit.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return AdAnswer.Failure(AdAnswer.NetworkError, Shorten(e.Message));
        }
        finally
        {
            // Runs on every way out, including the early returns, so the count cannot drift
            // upwards.
            Interlocked.Decrement(ref _inFlight);
        }
    }

    /// <summary>
    /// Downloads and decodes a creative's picture; null when it cannot be had or read. Only paths
    /// of the ad network's own server are fetched: an answer cannot send the client elsewhere.
    /// </summary>
    public async Task<AdPicture?> PictureAsync(string path)
    {
        if (string.IsNullOrEmpty(path) || !path.StartsWith('/') || path.StartsWith("//", StringComparison.Ordinal)) return null;
        if (!Uri.TryCreate(_server, path.TrimStart('/'), out var address) || !SameOrigin(address, _server)) return null;
        using var limit = new CancellationTokenSource(TimeLimit);
        try
        {
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) return null;
            var bytes = await ReadCappedAsync(response.Content, MaxPictureBytes, limit.Token).ConfigureAwait(false);
            return bytes is null ? null : Decode(bytes);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>Decodes PNG (or another common format) bytes; null when they do not read or are too large.</summary>
    public static AdPicture? Decode(byte[] bytes)
    {
        try
        {
            // Reads the dimensions before decoding, because a small file can declare a huge
            // picture. At the largest allowed size, 2048 by 2048, the pixels take 16 MiB.
            var info = ImageInfo.FromStream(new MemoryStream(bytes));
            if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > MaxPictureSide || i.Height > MaxPictureSide) return null;
            // Forces four channels whatever the source has, as AdPicture expects 4 bytes per
            // pixel.
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new AdPicture(image.Data, image.Width, image.Height);
        }
        catch (Exception)
        {
            // The bytes come from outside; whatever the decoder makes of bad ones, the ad stays plain.
            return null;
        }
    }

    /// <summary>Reads a network answer; anything that is not one reads as an error with its reason.</summary>
    public static AdAnswer Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Garbled("the answer is not a JSON object");
            // A missing, non-numeric or non-integer id reads as 0 and does not spoil the rest of
            // the answer.
            var id = root.TryGetProperty("request_id", out var rid) && rid.ValueKind == JsonValueKind.Number && rid.TryGetInt64(out var n) ? n : 0;
            var result = root.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            switch (result)
            {
                case "no_fill":
                    return new AdAnswer(AdAnswerKind.NoFill) { RequestId = id };
                case "error":
                    // An error result keeps the network's own code, falling back to internal_error
                    // when it is absent or empty.
                    var code = Text(root, "code");
                    return AdAnswer.Failure(string.IsNullOrEmpty(code) ? AdAnswer.InternalError : code, Text(root, "message"), id);
                case "fill":
                    if (!root.TryGetProperty("creative", out var c) || c.ValueKind != JsonValueKind.Object)
                        return Garbled("a fill without a creative");
                    var creative = new AdCreative(Text(c, "id"), Text(c, "advertiser"), Text(c, "title"), Text(c, "picture"), Text(c, "cta"), Text(c, "click_url"));
                    // The title is the one creative text that must be present; the others may be
                    // empty.
                    if (creative.Title.Length == 0) return Garbled("a creative without a title");
                    return new AdAnswer(AdAnswerKind.Fill)
                    {
                        RequestId = id,
                        Creative = creative,
                        CloseDelaySeconds = Seconds(root, "close_delay_s", 3, 60),
                        CountdownSeconds = Seconds(root, "countdown_s", 5, 120),
                        ShowFails = root.TryGetProperty("show_fails", out var sf) && sf.ValueKind == JsonValueKind.True,
                    };
                default:
                    return Garbled(result is null ? "no result in the answer" : $"unknown result \"{Shorten(result)}\"");
            }
        }
        catch (JsonException e)
        {
            return Garbled($"the answer is not JSON ({Shorten(e.Message)})");
        }
    }

    public void Dispose() => _http.Dispose();

    private static AdAnswer Garbled(string reason) => AdAnswer.Failure(AdAnswer.InvalidResponse, reason);

    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? Shorten(v.GetString() ?? "") : "";

    /// <summary>
    /// An out-of-range value gives the fallback and is not clamped: a close_delay_s of 90 against a
    /// maximum of 60 yields 3, not 60. Zero is accepted.
    /// </summary>
    private static double Seconds(JsonElement o, string name, double fallback, double max) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= 0 && d <= max ? d : fallback;

    /// <summary>
    /// Prefers the "error" string of a JSON object; any other body, such as an HTML page, is
    /// returned whole for the caller to shorten.
    /// </summary>
    private static string ErrorText(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                return e.GetString() ?? "";
        }
        catch (JsonException)
        {
        }
        return body;
    }

    private static string Shorten(string s) => s.Length <= MaxTextLength ? s : s[..MaxTextLength] + "...";

    private static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>
    /// Returns null once the body exceeds the cap; exactly cap bytes still pass. A declared length
    /// is refused up front, and the loop counts real bytes for answers that declare none.
    /// </summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int cap, CancellationToken token)
    {
        if (content.Headers.ContentLength is > 0 and var len && len > cap) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
