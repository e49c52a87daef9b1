using System.Text.Json;

namespace Trazo.Desktop.Tests.Window;

/// <summary>One request of the stand-in's local ad network, as its <c>admin/ad-requests.json</c> lists it.</summary>
public sealed record AdRequest(long Id, string Network, string Format, string? Npa)
{
    public bool Is(string network, string format) => Network == network && Format == format;
}

/// <summary>A stand-in ad server for a test's runs of the host, and the ad requests it has recorded.</summary>
public sealed class AdRequestLog : IDisposable
{
    private readonly Trazo.AdServer.AdServerHandle _server;

    /// <param name="networks">Settings of its ad networks, as <c>--networks</c> takes them.</param>
    public AdRequestLog(string dir, string? networks = null) => _server = Trazo.AdServer.AdServerApp.StartAsync(new Trazo.AdServer.AdServerOptions
    {
        DatabasePath = Path.Combine(dir, "ads-" + Guid.NewGuid().ToString("N") + ".db"),
        Networks = networks,
    }).GetAwaiter().GetResult();

    public string Address => _server.BaseAddress.ToString();

    /// <summary>The host's options that make this server its ad server and web site.</summary>
    public string[] Options => ["--ad-server", Address, "--site", Address];

    public long Last => Since(0).Select(r => r.Id).DefaultIfEmpty(0).Max();

    /// <summary>The requests after the one with this id, oldest first.</summary>
    public List<AdRequest> Since(long id)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        client.DefaultRequestHeaders.Add("X-Admin-Token", _server.AdminToken);
        var text = client.GetStringAsync(new Uri(_server.BaseAddress, "admin/ad-requests.json?limit=500")).GetAwaiter().GetResult();
        return [.. JsonDocument.Parse(text).RootElement.EnumerateArray()
            .Select(e => new AdRequest(e.GetProperty("request_id").GetInt64(), e.GetProperty("network").GetString()!,
                e.GetProperty("format").GetString()!, e.GetProperty("npa").GetString()))
            .Where(r => r.Id > id).OrderBy(r => r.Id)];
    }

    public void Dispose() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
