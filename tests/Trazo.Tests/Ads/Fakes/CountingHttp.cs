using Trazo.Engine;
using Trazo.Engine.Http;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>Passes requests on to another client and notes the game time of each.</summary>
public sealed class CountingHttp : IHttp
{
    private readonly IHttp _interna;

    public CountingHttp(IHttp interna) => _interna = interna;

    public Game? Game { get; set; }

    public List<(string Url, double Tiempo)> Pedidos { get; } = [];

    public HttpRequest Get(string url)
    {
        Pedidos.Add((url, Game?.Time.Time ?? double.NaN));
        return _interna.Get(url);
    }
}
