using System.Data;
using Microsoft.Extensions.Logging;

namespace Trazo.AdServer.Storage;

/// <summary>
/// The campaign answers, kept encoded per distinct query string once built and dropped when the answers'
/// tables change: the count of writes to them is looked at about once a second, as for the configuration
/// answers. They are found by the query string as the client sent it (<see cref="QueryStringAnswers"/>,
/// the game sends one string per player setting); a full cache starts afresh, and the answers asked for
/// again are built again.
/// </summary>
internal sealed class CampaignAnswers : IDisposable
{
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
        int maxEntries = QueryStringAnswers.DefaultMaxEntries, ILogger<CampaignAnswers>? log = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEntries, 1);
        this.store = store;
        this.siteBase = siteBase;
        this.maxEntries = maxEntries;
        this.log = log;
        current = new Kept(store.Changes(), maxEntries);
        if (checkInterval > TimeSpan.Zero)
        {
            timer = clock.CreateTimer(_ => Check(), null, checkInterval, checkInterval);
        }
    }

    /// <summary>The answers kept now.</summary>
    public int Count => Volatile.Read(ref current).Answers.Count;

    /// <summary>The answer kept for this query string, or null.</summary>
    public byte[]? Find(string queryString) => Volatile.Read(ref current).Answers.Find(queryString);

    /// <summary>
    /// The answer body, a JSON array of campaigns, built and kept for <paramref name="queryString"/>, of which
    /// <paramref name="query"/> is the reading; null for an unknown app (never kept).
    /// </summary>
    public byte[]? ReadAnswer(string queryString, CampaignQuery query)
    {
        var kept = Volatile.Read(ref current);
        if (kept.Answers.Find(queryString) is { } answer)
        {
            return answer;
        }

        var (built, changes) = store.Build(query, siteBase());
        // An answer read after a change that the last check has not seen yet would outlive the next check.
        if (built is not null && changes == kept.Changes && !kept.Answers.TryKeep(queryString, built))
        {
            Interlocked.CompareExchange(ref current, new Kept(kept.Changes, maxEntries), kept);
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
            while (changes != kept.Changes && Interlocked.CompareExchange(ref current, new Kept(changes, maxEntries), kept) is var seen && seen != kept)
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
        catch (ObjectDisposedException)
        {
            // The server is stopping.
        }
        catch (Exception e)
        {
            // On a timer thread nothing may escape, or the whole server ends (a connection a broken database
            // closed under it says so with an InvalidOperationException). The answers kept stay in service;
            // the failed connection is dropped and the next check opens a new one.
            log?.LogError(e, "Could not check the campaign tables for changes");
        }
    }

    /// <summary>The answers built from the file as it was at one count of changes.</summary>
    private sealed class Kept(long changes, int maxEntries)
    {
        public readonly long Changes = changes;
        public readonly QueryStringAnswers Answers = new(maxEntries);
    }
}
