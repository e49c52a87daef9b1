/*
 * Defines the tables that ReportStore fills in one transaction per batch: report_batches and
 * reports hold what arrived, and the other tables hold totals or one row per install. Each
 * counter's primary key matches the key by which ReportStore sums a batch, so three equal ad
 * events in one batch reach ad_counts as a single row carrying 3. A column added to such a key
 * must therefore also join the store's grouping and its upsert.
 */
namespace Trazo.AdServer.Reports;

/// <summary>
/// The game's reports: each batch once (its id is the key), its rows, and the counters the console reads,
/// kept as the rows arrive so a page costs the same whatever the number of rows.
/// </summary>
internal static class ReportTables
{
    /// <summary>
    /// Can be run again on a database that has the tables, but IF NOT EXISTS leaves an existing
    /// table as it is, so a column edited here does not reach it. Key columns are NOT NULL, so
    /// absence needs a value: ReportStore writes an empty error for an event without one and
    /// served_step 0 for a walk nobody served. In reports the nullable columns depend on the kind;
    /// a dropped row fills only detail. The install_days key starts with app, so a search by day
    /// alone needs the index at the end.
    /// </summary>
    public const string Sql = """
        CREATE TABLE IF NOT EXISTS report_batches (
            id TEXT PRIMARY KEY,
            received_at TEXT NOT NULL,
            app TEXT NOT NULL,
            install TEXT NOT NULL,
            country TEXT NOT NULL,
            sent INTEGER NOT NULL,
            reports INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            batch TEXT NOT NULL,
            time INTEGER NOT NULL,
            kind TEXT NOT NULL,
            app TEXT NOT NULL,
            install TEXT NOT NULL,
            country TEXT NOT NULL,
            network TEXT,
            format TEXT,
            event TEXT,
            placement TEXT,
            latency_ms INTEGER,
            error TEXT,
            name TEXT,
            detail TEXT
        );
        CREATE TABLE IF NOT EXISTS ad_counts (
            day TEXT NOT NULL, app TEXT NOT NULL, country TEXT NOT NULL, network TEXT NOT NULL, format TEXT NOT NULL,
            event TEXT NOT NULL, error TEXT NOT NULL, n INTEGER NOT NULL,
            PRIMARY KEY (day, app, country, network, format, event, error)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS ad_latencies (
            day TEXT NOT NULL, app TEXT NOT NULL, country TEXT NOT NULL, network TEXT NOT NULL, format TEXT NOT NULL,
            bucket INTEGER NOT NULL, n INTEGER NOT NULL,
            PRIMARY KEY (day, app, country, network, format, bucket)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS waterfall_counts (
            day TEXT NOT NULL, app TEXT NOT NULL, country TEXT NOT NULL, format TEXT NOT NULL, placement INTEGER NOT NULL,
            served_step INTEGER NOT NULL, n INTEGER NOT NULL,
            PRIMARY KEY (day, app, country, format, placement, served_step)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS level_counts (
            day TEXT NOT NULL, app TEXT NOT NULL, country TEXT NOT NULL, sdk TEXT NOT NULL, level INTEGER NOT NULL,
            completions INTEGER NOT NULL, hints INTEGER NOT NULL, failed_strokes INTEGER NOT NULL,
            PRIMARY KEY (day, app, country, sdk, level)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS level_players (
            app TEXT NOT NULL, install TEXT NOT NULL, level INTEGER NOT NULL, country TEXT NOT NULL, day TEXT NOT NULL,
            PRIMARY KEY (app, install, level)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS installs (
            app TEXT NOT NULL, install TEXT NOT NULL, country TEXT NOT NULL, first_day TEXT NOT NULL,
            PRIMARY KEY (app, install)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS install_days (
            app TEXT NOT NULL, install TEXT NOT NULL, day TEXT NOT NULL, country TEXT NOT NULL,
            PRIMARY KEY (app, install, day)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS install_days_by_day ON install_days (day);

        """;
}
