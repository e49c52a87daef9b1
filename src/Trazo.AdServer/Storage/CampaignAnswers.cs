using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Trazo.AdServer.Storage;

/// <summary>
/// The campaign answers, kept encoded per distinct query string once built and dropped when the answers'
/// tables change: the count of writes to them is looked at about once a second, as for the configuration
/// answers. A kept answer is found by the query string as the client sent it, before anything is read
/// from it: the game sends one string per player setting, and a request that finds its answer allocates
/// nothing. Queries are the client's to choose, so at most a fixed number of answers is kept, of query
/// strings up to a length; a full cache starts afresh, and the answers asked for again are built again.
/// </summary>
internal sealed class CampaignAnswers : IDisposable
{
    public const int DefaultMaxEntries = 4096;

    /// <summary>The game's query strings are a few hundred characters at most; longer ones are answered, not kept.</summary>
    public const int MaxKeptQueryLength = 1024;

    private readonly CampaignStore store;
    private readonly Func<string> siteBase;
    private readonly int maxEntries;
    private readonly ILogger<CampaignAnswers>? log;
    private readonly ITimer? timer;
    private readonly Lock checking = new();
    private Kept current;

    /// <param name="siteBase">The site's base address ending in "/"; the same for every answer kept.</param>
    /// <param name="checkInterval">Zero: no checks of its own; <see cref="Refresh"/> is called by the owner.</param>
    public CampaignAnswers(
        CampaignStore store, Func<string> siteBase, TimeProvider clock, TimeSpan checkInterval,
        int maxEntries = DefaultMaxEntries, ILogger<CampaignAnswers>? log = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEntries, 1);
        this.store = store;
        this.siteBase = siteBase;
        this.maxEntries = maxEntries;
        this.log = log;
        current = new Kept(store.Changes());
        if (checkInterval > TimeSpan.Zero)
        {
            timer = clock.CreateTimer(_ => Check(), null, checkInterval, checkInterval);
        }
    }

    /// <summary>The answers kept now.</summary>
    public int Count => Volatile.Read(ref current).Answers.Count;

    /// <summary>The answer kept for this query string, or null.</summary>
    public byte[]? Find(string queryString) => Volatile.Read(ref current).Answers.GetValueOrDefault(queryString);

    /// <summary>
    /// The answer body, a JSON array of campaigns, built and kept for <paramref name="queryString"/>, of which
    /// <paramref name="query"/> is the reading; null for an unknown app (never kept).
    /// </summary>
    public byte[]? ReadAnswer(string queryString, CampaignQuery query)
    {
        var kept = Volatile.Read(ref current);
        if (kept.Answers.TryGetValue(queryString, out var answer))
        {
            return answer;
        }

        var (built, changes) = store.Build(query, siteBase());
        // An answer read after a change that the last check has not seen yet would outlive the next check.
        if (built is not null && changes == kept.Changes && queryString.Length <= MaxKeptQueryLength)
        {
            if (Interlocked.Increment(ref kept.Reserved) <= maxEntries)
            {
                kept.Answers.TryAdd(queryString, built);
            }
            else
            {
                Interlocked.CompareExchange(ref current, new Kept(kept.Changes), kept);
            }
        }

        return built;
    }

    /// <summary>Drops the answers kept if the answers' tables changed since they were built.</summary>
    public void Refresh()
    {
        lock (checking)
        {
            var changes = store.Changes();
            var kept = Volatile.Read(ref current);
            // A full cache starting afresh meanwhile must not keep the old count.
            while (changes != kept.Changes && Interlocked.CompareExchange(ref current, new Kept(changes), kept) is var seen && seen != kept)
            {
                kept = seen;
            }
        }
    }

    public void Dispose() => timer?.Dispose();

    private void Check()
    {
        try
        {
            Refresh();
        }
        catch (SqliteException e)
        {
            // The answers kept stay in service; the next check tries again.
            log?.LogError(e, "Could not check the campaign tables for changes");
        }
    }

    /// <summary>The answers built from the file as it was at one count of changes.</summary>
    private sealed class Kept(long changes)
    {
        public readonly long Changes = changes;
        public readonly ConcurrentDictionary<string, byte[]> Answers = new(StringComparer.Ordinal);

        // Slots taken, counted apart: a concurrent dictionary's own count locks every bucket.
        public int Reserved;
    }
}
