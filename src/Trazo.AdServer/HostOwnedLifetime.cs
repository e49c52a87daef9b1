using Microsoft.Extensions.Hosting;

namespace Trazo.AdServer;

/// <summary>
/// The lifetime of a server inside a host: it starts and stops when the host says so
/// (<see cref="AdServerHandle"/>). Ctrl+C and SIGTERM are the host's own to handle; a server that stopped
/// on them would leave the host's last requests (the game's report flush) without an answer.
/// </summary>
internal sealed class HostOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
