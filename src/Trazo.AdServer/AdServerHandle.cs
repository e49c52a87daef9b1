using Microsoft.AspNetCore.Builder;

namespace Trazo.AdServer;

/// <summary>A running stand-in ad server; disposing it stops it.</summary>
public sealed class AdServerHandle : IAsyncDisposable
{
    private readonly WebApplication app;
    private int disposed;

    internal AdServerHandle(WebApplication app, Uri baseAddress, string databasePath)
    {
        this.app = app;
        BaseAddress = baseAddress;
        DatabasePath = databasePath;
    }

    /// <summary>The bound address with its real port, ending in "/": both the ad server's and the site's address.</summary>
    public Uri BaseAddress { get; }

    public string DatabasePath { get; }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        await app.StopAsync();
        await app.DisposeAsync();
    }
}
