using System.Collections.Concurrent;

namespace Trazo.AdServer.Storage;

/// <summary>
/// Keeps a few ready objects (open connections with their statements prepared) for reuse: preparing a
/// statement costs SQLite more than running it, and the connection pool does not keep statements.
/// </summary>
internal sealed class StatementPool<T>(Func<T> create, int keep) : IDisposable
    where T : class, IDisposable
{
    private readonly ConcurrentBag<T> idle = [];
    private int disposed;

    public T Rent() => idle.TryTake(out var item) ? item : create();

    /// <summary>Gives an item back after a clean use; an item whose use failed is disposed instead.</summary>
    public void Return(T item)
    {
        if (Volatile.Read(ref disposed) != 0 || idle.Count >= keep)
        {
            item.Dispose();
            return;
        }

        idle.Add(item);
    }

    public void Dispose()
    {
        Interlocked.Exchange(ref disposed, 1);
        while (idle.TryTake(out var item))
        {
            item.Dispose();
        }
    }
}
