using System.Data;
using System.Data.Common;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Reports;

/// <summary>One connection with the statements of a batch's write prepared on it.</summary>
internal sealed class IngestStatements : IDisposable
{
    public const string InsertRowSql = """
        INSERT INTO reports (batch, time, kind, app, install, country, network, format, event, placement, latency_ms, error, name, detail)
        VALUES (@batch, @time, @kind, @app, @install, @country, @network, @format, @event, @placement, @latency_ms, @error, @name, @detail)
        RETURNING id
        """;

    /// <summary>The parameters that carry whole numbers (set as <see cref="long"/>); the others carry text.</summary>
    private static readonly HashSet<string> WholeNumbers =
        ["@time", "@latency_ms", "@sent", "@reports", "@n", "@bucket", "@walk_placement", "@served", "@level", "@c", "@h", "@u", "@f"];

    private readonly DbConnection connection;
    private readonly DatabaseEngine engine;
    private readonly List<DbCommand> all = [];

    public IngestStatements(AdDatabase database)
    {
        engine = database.Engine;
        connection = database.Open();
        Batch = Prepare("""
            INSERT INTO report_batches (id, received_at, app, install, country, sent, reports)
            VALUES (@id, @received_at, @app, @install, @country, @sent, @reports)
            ON CONFLICT (id) DO NOTHING
            """);
        Row = Prepare(InsertRowSql);
        AdCount = Prepare("""
            INSERT INTO ad_counts (day, app, country, network, format, event, error, n)
            VALUES (@day, @app, @country, @network, @format, @event, @error, @n)
            ON CONFLICT (day, app, country, network, format, event, error) DO UPDATE SET n = ad_counts.n + excluded.n
            """);
        Latency = Prepare("""
            INSERT INTO ad_latencies (day, app, country, network, format, bucket, n)
            VALUES (@day, @app, @country, @network, @format, @bucket, @n)
            ON CONFLICT (day, app, country, network, format, bucket) DO UPDATE SET n = ad_latencies.n + excluded.n
            """);
        Dropped = Prepare("""
            INSERT INTO dropped_counts (day, app, country, n) VALUES (@day, @app, @country, @n)
            ON CONFLICT (day, app, country) DO UPDATE SET n = dropped_counts.n + excluded.n
            """);
        Walk = Prepare("""
            INSERT INTO waterfall_counts (day, app, country, format, placement, served_step, n)
            VALUES (@day, @app, @country, @format, @walk_placement, @served, @n)
            ON CONFLICT (day, app, country, format, placement, served_step) DO UPDATE SET n = waterfall_counts.n + excluded.n
            """);
        Level = Prepare("""
            INSERT INTO level_counts (day, app, country, sdk, level, completions, hints, hint_uses, failed_strokes)
            VALUES (@day, @app, @country, @sdk, @level, @c, @h, @u, @f)
            ON CONFLICT (day, app, country, sdk, level) DO UPDATE SET completions = level_counts.completions + excluded.completions,
                hints = level_counts.hints + excluded.hints, hint_uses = level_counts.hint_uses + excluded.hint_uses,
                failed_strokes = level_counts.failed_strokes + excluded.failed_strokes
            """);
        Reached = Prepare($"""
            INSERT INTO level_players (app, install, level, country, day) VALUES (@app, @install, @level, @country, @day)
            ON CONFLICT (app, install, level) DO UPDATE SET day = {engine.Least("level_players.day", "excluded.day")}
            """);
        Install = Prepare($"""
            INSERT INTO installs (app, install, country, first_day) VALUES (@app, @install, @country, @day)
            ON CONFLICT (app, install) DO UPDATE SET first_day = {engine.Least("installs.first_day", "excluded.first_day")}
            """);
        InstallDay = Prepare("INSERT INTO install_days (app, install, day, country) VALUES (@app, @install, @day, @country) ON CONFLICT DO NOTHING");
    }

    public DbCommand Batch { get; }

    public DbCommand Row { get; }

    public DbCommand AdCount { get; }

    public DbCommand Latency { get; }

    public DbCommand Walk { get; }

    public DbCommand Dropped { get; }

    public DbCommand Level { get; }

    public DbCommand Reached { get; }

    public DbCommand Install { get; }

    public DbCommand InstallDay { get; }

    public async Task<DbTransaction> BeginAsync()
    {
        var transaction = await connection.BeginTransactionAsync();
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

    private DbCommand Prepare(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(sql, @"@[a-z_]+"))
        {
            if (!command.Parameters.Contains(m.Value))
            {
                // A fixed type for every run: a statement prepared for one type must not get a null of none.
                command.Add(m.Value, WholeNumbers.Contains(m.Value) ? DbType.Int64 : DbType.String);
            }
        }

        engine.Prepare(command);
        all.Add(command);
        return command;
    }
}
