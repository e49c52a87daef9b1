/*
 * Tests StatementPool through a small disposable Item that records its own use and disposal. One
 * test hammers the pool from 16 tasks and then disposes it; the other works through the keep limit
 * on a single thread.
 */
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Tests;

public class StatementPoolTests
{
    [Fact]
    public async Task Concurrent_renters_never_share_an_item_and_dispose_leaves_none_open()
    {
        var created = new System.Collections.Concurrent.ConcurrentBag<Item>();
        var pool = new StatementPool<Item>(() => { var item = new Item(); created.Add(item); return item; }, keep: 4);
        var shared = 0;

        await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                var item = pool.Rent();
                // Exchange returns the previous value: 0 means the item was free, 1 that another
                // renter still holds it.
                if (Interlocked.Exchange(ref item.InUse, 1) != 0)
                {
                    Interlocked.Increment(ref shared);
                }

                // Cleared before the return; afterwards the next renter could still read 1 and be
                // counted as sharing.
                Volatile.Write(ref item.InUse, 0);
                pool.Return(item);
            }
        })));
        pool.Dispose();

        Assert.Equal(0, shared);
        Assert.All(created, item => Assert.True(item.Disposed));
        Assert.False(pool.Rent().Disposed); // after dispose a renter still gets a fresh item
    }

    [Fact]
    public void Items_beyond_the_kept_number_are_disposed_on_return()
    {
        using var pool = new StatementPool<Item>(() => new Item(), keep: 2);
        var items = new[] { pool.Rent(), pool.Rent(), pool.Rent() };
        foreach (var item in items)
        {
            pool.Return(item);
        }

        Assert.Equal([false, false, true], items.Select(i => i.Disposed));
        Assert.Same(items[0], pool.Rent());
    }

    public sealed class Item : IDisposable
    {
        /// <summary>
        /// A field, since Interlocked and Volatile take it by ref, which a property does not allow.
        /// </summary>
        public int InUse;

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
