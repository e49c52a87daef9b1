using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>A stand-in server on a free loopback port over a fresh SQLite file, seeded with the real seed.</summary>
public class ServerFixture : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));

    public AdServerHandle Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public Uri BaseAddress => Server.BaseAddress;

    public string Folder => folder;

    /// <summary>The seed this fixture starts from; null for the repository's own.</summary>
    protected virtual string? SeedJson => null;

    /// <summary>Lets a fixture change the options it starts the server with.</summary>
    protected virtual AdServerOptions Configure(AdServerOptions options) => options;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        var options = new AdServerOptions { DatabasePath = Path.Combine(folder, "ads.db") };
        if (SeedJson is { } seed)
        {
            var seedPath = Path.Combine(folder, "seed.json");
            await File.WriteAllTextAsync(seedPath, seed);
            options = options with { SeedPath = seedPath };
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Server = await AdServerApp.StartAsync(Configure(options), timeout.Token);
        Http = new HttpClient { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A pooled SQLite handle may still hold the file for a moment; the temp folder is cleaned later.
        }
    }

    public async Task<JsonElement> GetJsonAsync(string target)
    {
        using var response = await Http.GetAsync(target);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
