using System.Collections.Concurrent;
using System.Net;

namespace Trazo.AdServer.Studio;

/// <summary>
/// At most <see cref="MaxFailures"/> wrong passwords per client address within <see cref="Window"/>; further
/// attempts, right or wrong, are refused until the oldest failure leaves the window.
/// </summary>
internal sealed class SignInLimiter(TimeProvider clock)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);
    private const int MaxClients = 10_000;

    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> failures = new(StringComparer.Ordinal);

    /// <returns>Null when the client may try, else how long it must wait.</returns>
    public TimeSpan? Wait(IPAddress? client)
    {
        var queue = failures.GetValueOrDefault(Key(client));
        if (queue is null)
        {
            return null;
        }

        lock (queue)
        {
            Trim(queue);
            return queue.Count >= MaxFailures ? queue.Peek() + Window - clock.GetUtcNow() : null;
        }
    }

    public void Failed(IPAddress? client)
    {
        if (failures.Count > MaxClients)
        {
            // A flood of addresses: forget the quiet ones rather than grow without end.
            foreach (var (key, q) in failures)
            {
                lock (q)
                {
                    Trim(q);
                    if (q.Count == 0)
                    {
                        failures.TryRemove(key, out _);
                    }
                }
            }
        }

        var queue = failures.GetOrAdd(Key(client), _ => new Queue<DateTimeOffset>());
        lock (queue)
        {
            Trim(queue);
            queue.Enqueue(clock.GetUtcNow());
        }
    }

    public void Succeeded(IPAddress? client) => failures.TryRemove(Key(client), out _);

    private void Trim(Queue<DateTimeOffset> queue)
    {
        var now = clock.GetUtcNow();
        while (queue.Count > 0 && queue.Peek() + Window <= now)
        {
            queue.Dequeue();
        }
    }

    private static string Key(IPAddress? client) =>
        client is null ? "" : (client.IsIPv4MappedToIPv6 ? client.MapToIPv4() : client).ToString();
}
