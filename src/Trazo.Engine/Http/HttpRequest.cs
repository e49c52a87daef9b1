namespace Trazo.Engine.Http;

/// <summary>
/// A GET in flight. Its result is set on the main thread (at the start of a frame), so game code
/// and waiting tasks only ever see it change between frames.
/// </summary>
public sealed class HttpRequest
{
    public HttpRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>The body (also for error statuses, when there was one).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Null on success; otherwise what went wrong (status line, network error, timeout).</summary>
    public string? Error { get; private set; }

    public bool IsError => Error is not null;

    public int StatusCode { get; private set; }

    /// <summary>The transport gave the request up on one of its limits (size, time); <see cref="Error"/> says which.</summary>
    public bool LimitReached { get; private set; }

    internal void Complete(int status, string text, string? error, bool limitReached = false)
    {
        LimitReached = limitReached;
        StatusCode = status;
        Text = text;
        Error = error;
        IsDone = true;
    }
}
