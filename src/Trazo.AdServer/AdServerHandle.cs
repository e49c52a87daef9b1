using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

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

    /// <summary>
    /// This run's admin token: a host or a test acting as a studio tool sends it in <c>X-Admin-Token</c>, which
    /// stands for a signed-in session. Made at each start and kept in memory only.
    /// </summary>
    public string AdminToken => app.Services.GetRequiredService<Admin.AdminToken>().Value;

    /// <summary>The server's services, for tests that drive its periodic checks themselves.</summary>
    internal IServiceProvider Services => app.Services;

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
