using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Bench;

/// <summary>
/// Rent and return of pooled statements from 64 threads, once in a fresh process state and once after
/// many other threads have used the pool (what a thread pool grown by slow clients and bursts leaves
/// behind): the former bag-based pool against the present one.
/// </summary>
public static class PoolContention
{
    private const int Workers = 64;

    public static int Run(TimeSpan perCase, int pastThreads)
    {
        Console.WriteLine($"{Workers} threads renting and returning for {perCase.TotalSeconds:0.#} s; kept items: {Environment.ProcessorCount * 2}");
        foreach (var past in new[] { 0, pastThreads })
        {
            var bag = Measure(new BagPool(), past, perCase);
            var slots = Measure(new SlotPool(), past, perCase);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  after {past,5} other threads: bag pool {bag,14:N0} ops/s   slot pool {slots,14:N0} ops/s   ({slots / bag:0.0}x)"));
        }

        return 0;
    }

    private static double Measure(IPool pool, int pastThreads, TimeSpan duration)
    {
        // Threads that used the pool once and then ended, each leaving whatever state the pool keeps per thread.
        var past = Enumerable.Range(0, pastThreads).Select(_ => new Thread(() => pool.Return(pool.Rent()))).ToList();
        past.ForEach(t => t.Start());
        past.ForEach(t => t.Join());

        long operations = 0;
        var stop = 0;
        using var ready = new CountdownEvent(Workers);
        var workers = Enumerable.Range(0, Workers).Select(_ => new Thread(() =>
        {
            ready.Signal();
            ready.Wait();
            long n = 0;
            while (Volatile.Read(ref stop) == 0)
            {
                pool.Return(pool.Rent());
                n++;
            }

            Interlocked.Add(ref operations, n);
        })).ToList();
        var clock = Stopwatch.StartNew();
        workers.ForEach(t => t.Start());
        Thread.Sleep(duration);
        Volatile.Write(ref stop, 1);
        workers.ForEach(t => t.Join());
        return operations / clock.Elapsed.TotalSeconds;
    }

    private interface IPool
    {
        Item Rent();

        void Return(Item item);
    }

    private sealed class Item : IDisposable
    {
        public void Dispose()
        {
        }
    }

    private sealed class SlotPool : IPool
    {
        private readonly StatementPool<Item> pool = new(() => new Item(), Environment.ProcessorCount * 2);

        public Item Rent() => pool.Rent();

        public void Return(Item item) => pool.Return(item);
    }

    /// <summary>The pool as it was: a concurrent bag, its Count read on every return.</summary>
    private sealed class BagPool : IPool
    {
        private readonly ConcurrentBag<Item> idle = [];
        private readonly int keep = Environment.ProcessorCount * 2;

        public Item Rent() => idle.TryTake(out var item) ? item : new Item();

        public void Return(Item item)
        {
            if (idle.Count >= keep)
            {
                item.Dispose();
                return;
            }

            idle.Add(item);
        }
    }
}
