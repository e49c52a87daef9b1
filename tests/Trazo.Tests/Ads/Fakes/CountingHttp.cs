using Trazo.Engine;
using Trazo.Engine.Http;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>Passes requests on to another client and notes the game time of each.</summary>
public sealed class CountingHttp : IHttp
{
    private readonly IHttp _wrapped;

    public CountingHttp(IHttp inner) => _wrapped = inner;

    public Game? Game { get; set; }

    public List<(string Url, double Time)> Requests { get; } = [];

    public HttpRequest Get(string url)
    {
        Requests.Add((url, Game?.Time.Time ?? double.NaN));
        return _wrapped.Get(url);
    }
}
