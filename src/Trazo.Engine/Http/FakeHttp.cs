using Trazo.Engine.Platform;

namespace Trazo.Engine.Http;

/// <summary>The answer a test gives to one request; null text with an error means a failed request.</summary>
public sealed record FakeResponse(string Text, string? Error = null, int Status = 200)
{
    public static FakeResponse Fail(string error = "connection refused") => new("", error, 0);
}

/// <summary>
/// HTTP that a test answers through a handler; answers arrive on the next frame through the
/// main-thread queue, like real ones. A handler that returns null leaves the request pending.
/// </summary>
public sealed class FakeHttp : IHttp
{
    private readonly MainThreadQueue _mainThread;
    private readonly List<string> _requested = [];

    public FakeHttp(MainThreadQueue mainThread, Func<string, FakeResponse?>? handler = null)
    {
        _mainThread = mainThread;
        Handler = handler ?? (_ => FakeResponse.Fail());
    }

    public Func<string, FakeResponse?> Handler { get; set; }

    public IReadOnlyList<string> Requested => _requested;

    public HttpRequest Get(string url)
    {
        _requested.Add(url);
        var request = new HttpRequest(url);
        var answer = Handler(url);
        if (answer is not null) _mainThread.Post(() => request.Complete(answer.Status, answer.Text, answer.Error));
        return request;
    }

    /// <summary>Completes a request that the handler left pending.</summary>
    public void Answer(HttpRequest request, FakeResponse answer) =>
        _mainThread.Post(() => request.Complete(answer.Status, answer.Text, answer.Error));
}
