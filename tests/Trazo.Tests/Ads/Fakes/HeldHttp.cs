using Trazo.Engine.Http;
using Trazo.Engine.Platform;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>HTTP whose requests stay in flight until the test answers them.</summary>
public sealed class HeldHttp : IHttp
{
    private readonly FakeHttp _interna;

    public HeldHttp(MainThreadQueue mainThread) => _interna = new FakeHttp(mainThread, _ => null);

    public List<HttpRequest> Pendientes { get; } = [];

    public HttpRequest Get(string url)
    {
        var r = _interna.Get(url);
        Pendientes.Add(r);
        return r;
    }

    /// <summary>Answers the oldest request still in flight; it completes at the next frame.</summary>
    public void Responder(FakeResponse respuesta)
    {
        var r = Pendientes[0];
        Pendientes.RemoveAt(0);
        _interna.Answer(r, respuesta);
    }
}
