namespace Trazo.AdServer.Storage;

/// <summary>
/// Keeps a few ready objects (open connections with their statements prepared) for reuse: preparing a
/// statement costs SQLite more than running it, and the connection pool does not keep statements.
/// </summary>
/// <remarks>
/// A fixed row of slots taken and filled with one atomic exchange each. A bag with a list per thread
/// does not suit here: the server's thread pool grows to hundreds of threads under slow clients and
/// bursts, and every thread that ever gave an item back leaves a list that later takes and counts
/// have to walk and lock.
/// </remarks>
internal sealed class StatementPool<T> : IDisposable
    where T : class, IDisposable
{
    private readonly Func<T> create;
    private readonly T?[] slots;
    private int disposed;

    public StatementPool(Func<T> create, int keep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        this.create = create;
        slots = new T?[keep];
    }

    public T Rent()
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (Volatile.Read(ref slots[i]) is not null && Interlocked.Exchange(ref slots[i], null) is { } item)
            {
                return item;
            }
        }

        return create();
    }

    /// <summary>Gives an item back after a clean use; an item whose use failed is disposed instead.</summary>
    public void Return(T item)
    {
        if (Volatile.Read(ref disposed) == 0)
        {
            for (var i = 0; i < slots.Length; i++)
            {
                if (Volatile.Read(ref slots[i]) is null && Interlocked.CompareExchange(ref slots[i], item, null) is null)
                {
                    // A dispose that ran meanwhile may have missed this slot.
                    if (Volatile.Read(ref disposed) != 0)
                    {
                        Drain();
                    }

                    return;
                }
            }
        }

        item.Dispose();
    }

    public void Dispose()
    {
        Interlocked.Exchange(ref disposed, 1);
        Drain();
    }

    private void Drain()
    {
        for (var i = 0; i < slots.Length; i++)
        {
            Interlocked.Exchange(ref slots[i], null)?.Dispose();
        }
    }
}
