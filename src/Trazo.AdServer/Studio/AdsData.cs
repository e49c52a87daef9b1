/*
 * Builds the figures of the ads page from tables of summed counters, for the range and choices of
 * one ConsoleFilter. AdsData.Read runs the queries one after another on the caller's connection:
 * event counts, latency buckets, placement walks and dropped reports. It folds the event rows into
 * nested dictionaries, from which it derives the totals per network and format, the day rows and
 * the list of errors. PlacementWalk.Read does its own query and folding. Each query pairs the
 * shared ConsoleFilter.Where text with filter.Bind on the same command, and a new query needs
 * both.
 */
using System.Data;
using System.Data.Common;
using Trazo.AdServer.Storage;
using Trazo.AdServer.Reports;

namespace Trazo.AdServer.Studio;

/// <summary>What the ads page shows, read from the counters only (never the report rows).</summary>
internal sealed record AdsData(
    ConsoleFilter Filter,
    IReadOnlyList<string> Days,
    IReadOnlyList<AdsTotals> Totals,
    IReadOnlyList<AdsDay> PerDay,
    IReadOnlyList<AdsError> Errors,
    IReadOnlyList<PlacementWalk> Walks)
{
    /// <summary>Reports the game's full queue dropped (oldest first) before the server could take them.</summary>
    public long DroppedReports { get; init; }

    /// <summary>
    /// Each reader is closed by its using block before the next query starts, since a provider may
    /// refuse a second command while a reader is open on the connection. Keep that order when
    /// adding queries.
    /// </summary>
    public static AdsData Read(DbConnection connection, ConsoleFilter filter)
    {
        // The inner dictionaries map an event name to its count. Both are filled from the same
        // rows: counts adds up the whole range, daily keeps the days apart.
        var counts = new Dictionary<(string Network, string Format), Dictionary<string, long>>();
        var daily = new Dictionary<(string Network, string Format, string Day), Dictionary<string, long>>();
        var errors = new List<AdsError>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"""
                SELECT day, network, format, event, error, SUM(n) FROM ad_counts
                WHERE {ConsoleFilter.Where}
                GROUP BY day, network, format, event, error
                """;
            filter.Bind(command);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var (day, network, format, ev, error, n) =
                    (reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetInt64(5));
                // A row with an error text also counts under its event here, so the error figures
                // overlap the event figures and must not be added to them.
                Add(counts, (network, format), ev, n);
                Add(daily, (network, format, day), ev, n);
                if (error.Length > 0)
                {
                    // Rows are still split by day at this point, so the same error can appear in
                    // the list several times until the grouping at the end merges it.
                    errors.Add(new AdsError(network, format, ev, error, n));
                }
            }
        }

        // For each network and format, the pairs of bucket and count from which the quantiles are
        // taken.
        var latencies = new Dictionary<(string, string), List<(int, long)>>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"""
                SELECT network, format, bucket, SUM(n) FROM ad_latencies
                WHERE {ConsoleFilter.Where}
                GROUP BY network, format, bucket
                """;
            filter.Bind(command);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var key = (reader.GetString(0), reader.GetString(1));
                if (!latencies.TryGetValue(key, out var list))
                {
                    latencies[key] = list = [];
                }

                list.Add((reader.GetInt32(2), reader.GetInt64(3)));
            }
        }

        var errorTotals = errors.GroupBy(e => (e.Network, e.Format)).ToDictionary(g => g.Key, g => g.Sum(e => e.Count));
        // The union keeps a network and format that has latencies but no counted events: it gets a
        // row whose event counts are zero. One with events but no latencies is kept too, with an
        // empty bucket list.
        var totals = counts.Keys.Union(latencies.Keys).Order().Select(key =>
        {
            var c = counts.GetValueOrDefault(key) ?? [];
            var l = latencies.GetValueOrDefault(key) ?? [];
            return AdsTotals.From(key.Item1, key.Item2, c, errorTotals.GetValueOrDefault(key), LatencyBuckets.Quantile(l, 0.5), LatencyBuckets.Quantile(l, 0.95));
        }).ToList();

        // Crosses each counted network and format with the filter's days, so a day without reports
        // still yields a row of zeros and the series has no gaps. Pairs known only from latencies
        // get no day rows.
        var days = filter.Days();
        var perDay = (
            from key in counts.Keys.Order()
            from day in days
            let c = daily.GetValueOrDefault((key.Network, key.Format, day)) ?? []
            select new AdsDay(key.Network, key.Format, day, c.GetValueOrDefault("request"), c.GetValueOrDefault("fill"),
                c.GetValueOrDefault("impression"), c.GetValueOrDefault("click"),
                Studio.Format.Percent(c.GetValueOrDefault("fill"), c.GetValueOrDefault("request")))).ToList();

        // Merges the errors across days before sorting: 3 of one error on Monday and 2 on Tuesday
        // become a single entry of 5, ranked by that sum. Equal counts are ordered by network.
        return new AdsData(filter, days, totals, perDay,
            errors.GroupBy(e => (e.Network, e.Format, e.Event, e.Error)).Select(g => g.First() with { Count = g.Sum(e => e.Count) })
                .OrderByDescending(e => e.Count).ThenBy(e => e.Network).ToList(),
            PlacementWalk.Read(connection, filter))
        {
            DroppedReports = Dropped(connection, filter),
        };
    }

    private static long Dropped(DbConnection connection, ConsoleFilter filter)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"""
            SELECT SUM(n) FROM dropped_counts
            WHERE {ConsoleFilter.Where}
            """;
        filter.Bind(command);
        // SUM over no rows gives NULL, which arrives as DBNull and becomes 0 here. Convert accepts
        // whichever numeric type the provider returns for a sum.
        return command.ExecuteScalar() is { } n and not DBNull ? Convert.ToInt64(n, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// Adds to what is there rather than setting it, because one key and event come back in several
    /// rows, split by error text and, for the whole range, by day.
    /// </summary>
    private static void Add<TKey>(Dictionary<TKey, Dictionary<string, long>> table, TKey key, string ev, long n)
        where TKey : notnull
    {
        if (!table.TryGetValue(key, out var counts))
        {
            table[key] = counts = [];
        }

        counts[ev] = counts.GetValueOrDefault(ev) + n;
    }
}

/// <summary>One network and format over the whole range. Rates are percentages; latencies the bound of their bucket.</summary>
internal sealed record AdsTotals(
    string Network, string Format, long Requests, long Fills, long NoFills, double? FillRate, long Impressions, double? ShowRate,
    long Clicks, long ShowFailures, long Rewards, long Closes, long Errors, int? LatencyMedianMs, int? LatencyP95Ms)
{
    public string Name => Network + " " + Format;

    /// <summary>
    /// An event missing from the dictionary counts as 0. The fill rate is taken over requests but
    /// the show rate over fills: 200 requests, 150 fills and 120 impressions give 75 and 80. The
    /// error count is passed in because the dictionary is keyed by event and can't tell which
    /// reports carried an error.
    /// </summary>
    public static AdsTotals From(string network, string format, Dictionary<string, long> c, long errors, int? median, int? p95)
    {
        var requests = c.GetValueOrDefault("request");
        var fills = c.GetValueOrDefault("fill");
        var impressions = c.GetValueOrDefault("impression");
        return new AdsTotals(network, format, requests, fills, c.GetValueOrDefault("nofill"), Studio.Format.Percent(fills, requests),
            impressions, Studio.Format.Percent(impressions, fills), c.GetValueOrDefault("click"), c.GetValueOrDefault("show_failed"),
            c.GetValueOrDefault("reward"), c.GetValueOrDefault("close"), errors, median, p95);
    }
}

/// <summary>
/// One network and format on one day, present with zeros when nothing was counted.
/// </summary>
internal sealed record AdsDay(string Network, string Format, string Day, long Requests, long Fills, long Impressions, long Clicks, double? FillRate);

/// <summary>Reports that carried an error, by its text.</summary>
internal sealed record AdsError(string Network, string Format, string Event, string Error, long Count);

/// <summary>How far the walks of one placement went down its order: served at step 1, 2, 3, later, or not at all.</summary>
internal sealed record PlacementWalk(string Format, int Placement, long Step1, long Step2, long Step3, long Later, long NotServed)
{
    /// <summary>
    /// Read puts each counted walk into exactly one of the five fields, so their sum is the number
    /// of walks.
    /// </summary>
    public long Walks => Step1 + Step2 + Step3 + Later + NotServed;

    public string Name => Format + " " + Placement;

    /// <summary>
    /// Groups by the exact step in the database, then folds the steps into five slots per format
    /// and placement. Slots 0 to 3 hold steps 1, 2, 3 and later; slot 4 holds the walks that were
    /// not served.
    /// </summary>
    public static IReadOnlyList<PlacementWalk> Read(DbConnection connection, ConsoleFilter filter)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"""
            SELECT format, placement, served_step, SUM(n) FROM waterfall_counts
            WHERE {ConsoleFilter.Where}
            GROUP BY format, placement, served_step
            """;
        filter.Bind(command);
        var walks = new Dictionary<(string, int), long[]>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = (reader.GetString(0), reader.GetInt32(1));
            if (!walks.TryGetValue(key, out var steps))
            {
                walks[key] = steps = new long[5];
            }

            var served = reader.GetInt32(2);
            // A served_step of 0 means not served and goes to slot 4. Step 2 goes to slot 1, while
            // steps 4 and 7 are both capped to 4 and share slot 3, hence the adding. A negative
            // step would fall outside the array and throw.
            steps[served == 0 ? 4 : Math.Min(served, 4) - 1] += reader.GetInt64(3);
        }

        // Tuple keys sort by format, then by placement as a number, so placement 10 follows 9.
        return walks.OrderBy(w => w.Key).Select(w => new PlacementWalk(w.Key.Item1, w.Key.Item2, w.Value[0], w.Value[1], w.Value[2], w.Value[3], w.Value[4])).ToList();
    }
}
