using System.Net;
using System.Net.Sockets;

namespace Trazo.AdServer.Tests;

/// <summary>
/// A loopback TCP forwarder to a database server that a test can close (every connection through it cut, new
/// ones refused) and open again: the database going away and coming back, as a server sees it.
/// </summary>
public sealed class TcpGate : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string targetHost;
    private readonly int targetPort;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> open = [];
    private readonly Task accepting;
    private volatile bool closed;

    public TcpGate(string targetHost, int targetPort)
    {
        this.targetHost = targetHost;
        this.targetPort = targetPort;
        listener.Start();
        accepting = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Cuts every connection and refuses (closes at once) new ones until <see cref="Open"/>.</summary>
    public void Close()
    {
        closed = true;
        lock (open)
        {
            open.ForEach(c => c.Dispose());
            open.Clear();
        }
    }

    public void Open() => closed = false;

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        Close();
        try
        {
            await accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(stop.Token);
            if (closed)
            {
                client.Dispose();
                continue;
            }

            _ = Task.Run(() => ForwardAsync(client));
        }
    }

    private async Task ForwardAsync(TcpClient client)
    {
        var target = new TcpClient();
        try
        {
            await target.ConnectAsync(targetHost, targetPort, stop.Token);
            lock (open)
            {
                open.Add(client);
                open.Add(target);
            }

            using var either = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            await Task.WhenAny(
                client.GetStream().CopyToAsync(target.GetStream(), either.Token),
                target.GetStream().CopyToAsync(client.GetStream(), either.Token));
            await either.CancelAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The gate closed, or a side went away.
        }
        finally
        {
            client.Dispose();
            target.Dispose();
        }
    }
}
