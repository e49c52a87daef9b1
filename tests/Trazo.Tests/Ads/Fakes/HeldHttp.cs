using Trazo.Engine.Http;
using Trazo.Engine.Platform;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>HTTP whose requests stay in flight until the test answers them.</summary>
public sealed class HeldHttp : IHttp
{
    private readonly FakeHttp _wrapped;

    public HeldHttp(MainThreadQueue mainThread) => _wrapped = new FakeHttp(mainThread, _ => null);

    public List<HttpRequest> Pending { get; } = [];

    public HttpRequest Get(string url)
    {
        var r = _wrapped.Get(url);
        Pending.Add(r);
        return r;
    }

    /// <summary>Answers the oldest request still in flight; it completes at the next frame.</summary>
    public void Answer(FakeResponse answer)
    {
        var r = Pending[0];
        Pending.RemoveAt(0);
        _wrapped.Answer(r, answer);
    }
}
