namespace Trazo.Ads.Core;

/// <summary>
/// Subscribers of one event. Adding and removing swap in a new array with one compare-and-swap,
/// repeated until it wins, so they are safe from any thread; raising reads the array once.
/// </summary>
public sealed class SubscriberList<T> where T : class
{
    private T[] _items = [];

    public void Add(T subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        while (true)
        {
            var actual = Volatile.Read(ref _items);
            T[] nuevo = [.. actual, subscriber];
            if (ReferenceEquals(Interlocked.CompareExchange(ref _items, nuevo, actual), actual)) return;
        }
    }

    /// <summary>Removes the most recently added occurrence; nothing happens when it is not there.</summary>
    public void Remove(T subscriber)
    {
        while (true)
        {
            var actual = Volatile.Read(ref _items);
            var pos = Array.FindLastIndex(actual, x => x.Equals(subscriber));
            if (pos < 0) return;
            var nuevo = new T[actual.Length - 1];
            Array.Copy(actual, 0, nuevo, 0, pos);
            Array.Copy(actual, pos + 1, nuevo, pos, actual.Length - pos - 1);
            if (ReferenceEquals(Interlocked.CompareExchange(ref _items, nuevo, actual), actual)) return;
        }
    }

    /// <summary>The subscribers at this moment, in the order they subscribed.</summary>
    public T[] Snapshot() => Volatile.Read(ref _items);

    public int Count => Volatile.Read(ref _items).Length;
}
