using Microsoft.Data.Sqlite;

namespace Trazo.AdServer.Reports;

/// <summary>One connection with the statements of a batch's write prepared on it.</summary>
internal sealed class IngestStatements : IDisposable
{
    public const string InsertRowSql = """
        INSERT INTO reports (batch, time, kind, app, install, country, network, format, event, placement, latency_ms, error, name, detail)
        VALUES ($batch, $time, $kind, $app, $install, $country, $network, $format, $event, $placement, $latency_ms, $error, $name, $detail)
        RETURNING id
        """;

    private readonly SqliteConnection connection;
    private readonly List<SqliteCommand> all = [];

    public IngestStatements(SqliteConnection connection)
    {
        this.connection = connection;
        Batch = Prepare("""
            INSERT INTO report_batches (id, received_at, app, install, country, sent, reports)
            VALUES ($id, $received_at, $app, $install, $country, $sent, $reports)
            ON CONFLICT (id) DO NOTHING
            """);
        Row = Prepare(InsertRowSql);
        AdCount = Prepare("""
            INSERT INTO ad_counts (day, app, country, network, format, event, error, n)
            VALUES ($day, $app, $country, $network, $format, $event, $error, $n)
            ON CONFLICT DO UPDATE SET n = n + excluded.n
            """);
        Latency = Prepare("""
            INSERT INTO ad_latencies (day, app, country, network, format, bucket, n)
            VALUES ($day, $app, $country, $network, $format, $bucket, $n)
            ON CONFLICT DO UPDATE SET n = n + excluded.n
            """);
        Walk = Prepare("""
            INSERT INTO waterfall_counts (day, app, country, format, placement, served_step, n)
            VALUES ($day, $app, $country, $format, $placement, $served, $n)
            ON CONFLICT DO UPDATE SET n = n + excluded.n
            """);
        Level = Prepare("""
            INSERT INTO level_counts (day, app, country, sdk, level, completions, hints, failed_strokes)
            VALUES ($day, $app, $country, $sdk, $level, $c, $h, $f)
            ON CONFLICT DO UPDATE SET completions = completions + excluded.completions, hints = hints + excluded.hints,
                failed_strokes = failed_strokes + excluded.failed_strokes
            """);
        Reached = Prepare("""
            INSERT INTO level_players (app, install, level, country, day) VALUES ($app, $install, $level, $country, $day)
            ON CONFLICT DO UPDATE SET day = min(day, excluded.day)
            """);
        Install = Prepare("""
            INSERT INTO installs (app, install, country, first_day) VALUES ($app, $install, $country, $day)
            ON CONFLICT DO UPDATE SET first_day = min(first_day, excluded.first_day)
            """);
        InstallDay = Prepare("INSERT OR IGNORE INTO install_days (app, install, day, country) VALUES ($app, $install, $day, $country)");
    }

    public SqliteCommand Batch { get; }

    public SqliteCommand Row { get; }

    public SqliteCommand AdCount { get; }

    public SqliteCommand Latency { get; }

    public SqliteCommand Walk { get; }

    public SqliteCommand Level { get; }

    public SqliteCommand Reached { get; }

    public SqliteCommand Install { get; }

    public SqliteCommand InstallDay { get; }

    public SqliteTransaction Begin()
    {
        var transaction = connection.BeginTransaction();
        foreach (var command in all)
        {
            command.Transaction = transaction;
        }

        return transaction;
    }

    public void Dispose()
    {
        all.ForEach(c => c.Dispose());
        connection.Dispose();
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(sql, @"\$[a-z_]+"))
        {
            if (!command.Parameters.Contains(m.Value))
            {
                command.Parameters.Add(new SqliteParameter(m.Value, DBNull.Value));
            }
        }

        command.Prepare();
        all.Add(command);
        return command;
    }
}
