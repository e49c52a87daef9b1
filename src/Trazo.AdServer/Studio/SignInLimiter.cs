using System.Collections.Concurrent;
using System.Net;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// At most <see cref="MaxFailures"/> wrong passwords per client address within <see cref="Window"/>; further
/// attempts, right or wrong, are refused until the oldest failure leaves the window. An attempt counts as a
/// failure from the moment it is let through until it succeeds, so guesses sent all at once cannot pass the
/// check together. Where several servers share the database the failures are kept in it, so that the limit
/// holds for the deployment rather than for each instance.
/// </summary>
internal sealed class SignInLimiter(TimeProvider clock, AdDatabase database)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);
    private const int MaxClients = 10_000;

    private readonly bool shared = database.Engine.Shared;
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> failures = new(StringComparer.Ordinal);

    /// <returns>Null when the client may try, else how long it must wait.</returns>
    public TimeSpan? Wait(IPAddress? client) => shared ? SharedAttempt(Key(client), record: false) : Attempt(Key(client), record: false);

    /// <summary>Lets an attempt through and counts it as a failure until <see cref="Succeeded"/>, or says how long to wait.</summary>
    public TimeSpan? Begin(IPAddress? client) => shared ? SharedAttempt(Key(client), record: true) : Attempt(Key(client), record: true);

    public void Succeeded(IPAddress? client)
    {
        if (shared)
        {
            using var connection = database.Open();
            connection.Execute("DELETE FROM signin_failures WHERE address = @address", null, ("@address", Key(client)));
        }
        else
        {
            failures.TryRemove(Key(client), out _);
        }
    }

    private TimeSpan? Attempt(string key, bool record)
    {
        if (record && failures.Count > MaxClients)
        {
            ForgetQuietClients();
        }

        var queue = record ? failures.GetOrAdd(key, _ => new Queue<DateTimeOffset>()) : failures.GetValueOrDefault(key);
        if (queue is null)
        {
            return null;
        }

        lock (queue)
        {
            Trim(queue);
            if (queue.Count >= MaxFailures)
            {
                return queue.Peek() + Window - clock.GetUtcNow();
            }

            if (record)
            {
                queue.Enqueue(clock.GetUtcNow());
            }

            return null;
        }
    }

    // A flood of addresses: forget the quiet ones rather than grow without end.
    private void ForgetQuietClients()
    {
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

    private TimeSpan? SharedAttempt(string key, bool record)
    {
        var now = clock.GetUtcNow();
        var since = (now - Window).ToUnixTimeMilliseconds();
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        if (record)
        {
            // Instances let one attempt of an address through at a time (only PostgreSQL is shared).
            connection.Execute("SELECT pg_advisory_xact_lock(hashtext(@address))", transaction, ("@address", key));
            connection.Execute("DELETE FROM signin_failures WHERE at_ms <= @since", transaction, ("@since", since));
        }

        // The failure that must leave the window before the next attempt: the limit's worth back from the newest.
        var blocking = connection.Scalar(
            "SELECT at_ms FROM signin_failures WHERE address = @address AND at_ms > @since ORDER BY at_ms DESC LIMIT 1 OFFSET @skip",
            transaction, ("@address", key), ("@since", since), ("@skip", (long)(MaxFailures - 1)));
        TimeSpan? wait = blocking is null or DBNull
            ? null
            : DateTimeOffset.FromUnixTimeMilliseconds(DbCommands.Long(blocking)) + Window - now;
        if (record && wait is null)
        {
            connection.Execute("INSERT INTO signin_failures (address, at_ms) VALUES (@address, @at)", transaction,
                ("@address", key), ("@at", now.ToUnixTimeMilliseconds()));
        }

        transaction.Commit();
        return wait;
    }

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
