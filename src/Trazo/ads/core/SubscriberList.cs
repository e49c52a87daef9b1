namespace Trazo.Ads.Core;

/// <summary>
/// Subscribers of one event. Adding and removing swap in a new array with one compare-and-swap,
/// repeated until it wins, so they are safe from any thread; raising reads the array once. A null
/// subscriber is ignored, as <c>event += null</c> is.
/// </summary>
public sealed class SubscriberList<T> where T : class
{
    private T[] _items = [];

    public void Add(T? subscriber)
    {
        if (subscriber is null) return;
        while (true)
        {
            var current = Volatile.Read(ref _items);
            T[] next = [.. current, subscriber];
            if (ReferenceEquals(Interlocked.CompareExchange(ref _items, next, current), current)) return;
        }
    }

    /// <summary>Removes the most recently added occurrence; nothing happens when it is not there.</summary>
    public void Remove(T? subscriber)
    {
        if (subscriber is null) return;
        while (true)
        {
            var current = Volatile.Read(ref _items);
            var at = Array.FindLastIndex(current, x => x.Equals(subscriber));
            if (at < 0) return;
            var next = new T[current.Length - 1];
            Array.Copy(current, 0, next, 0, at);
            Array.Copy(current, at + 1, next, at, current.Length - at - 1);
            if (ReferenceEquals(Interlocked.CompareExchange(ref _items, next, current), current)) return;
        }
    }

    /// <summary>The subscribers at this moment, in the order they subscribed.</summary>
    public T[] Snapshot() => Volatile.Read(ref _items);

    public int Count => Volatile.Read(ref _items).Length;
}
