using System.Data;
using System.Data.Common;
using System.Text.RegularExpressions;
using Npgsql;

namespace Trazo.AdServer.Storage;

/// <summary>
/// A PostgreSQL database, shared by any number of servers. Connections give up after a few seconds and so do
/// statements, so a database that has gone away costs a request a quick 503, not a long wait.
/// </summary>
internal sealed partial class PostgresEngine : DatabaseEngine
{
    /// <summary>Seconds to open a connection, unless the connection string says otherwise.</summary>
    public const int ConnectSeconds = 3;

    /// <summary>Seconds a statement may run, unless the connection string says otherwise.</summary>
    public const int CommandSeconds = 5;

    private readonly NpgsqlDataSource source;

    public PostgresEngine(string database)
    {
        var builder = Parse(database);
        builder.ApplicationName ??= "trazo-adserver";
        if (!database.Contains("Timeout", StringComparison.OrdinalIgnoreCase))
        {
            builder.Timeout = ConnectSeconds;
            builder.CommandTimeout = CommandSeconds;
        }

        // The server's own statements run again and again on pooled connections: prepared on their second use.
        builder.MaxAutoPrepare = Math.Max(builder.MaxAutoPrepare, 64);
        builder.AutoPrepareMinUsages = 2;
        var shown = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Password = null };
        Location = shown.ConnectionString;
        ConnectionString = builder.ConnectionString;
        source = NpgsqlDataSource.Create(builder);
    }

    public string ConnectionString { get; }

    public override string Name => "PostgreSQL";

    public override string Location { get; }

    public override bool Shared => true;

    /// <summary>True for <c>postgres://</c> and <c>postgresql://</c> URLs and for connection strings naming a host.</summary>
    public static bool Names(string database) =>
        database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || HostSetting().IsMatch(database);

    /// <summary>Reads a URL (<c>postgres://user:password@host:port/database?sslmode=require</c>) or a connection string.</summary>
    public static NpgsqlConnectionStringBuilder Parse(string database)
    {
        if (!database.Contains("://", StringComparison.Ordinal))
        {
            return new NpgsqlConnectionStringBuilder(database);
        }

        var url = new Uri(database);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = url.Host,
            Port = url.IsDefaultPort || url.Port < 0 ? 5432 : url.Port,
            Database = Uri.UnescapeDataString(url.AbsolutePath.TrimStart('/')),
        };
        if (url.UserInfo.Length > 0)
        {
            var parts = url.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length == 2)
            {
                builder.Password = Uri.UnescapeDataString(parts[1]);
            }
        }

        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = pair.Split('=', 2) is [var k, var v] ? (k, v) : (pair, "");
            builder[Uri.UnescapeDataString(key) is "sslmode" ? "SSL Mode" : Uri.UnescapeDataString(key)] = Uri.UnescapeDataString(value);
        }

        return builder;
    }

    public override DbConnection CreateConnection() => source.CreateConnection();

    public override void Dispose() => source.Dispose();

    public override DbTransaction BeginRead(DbConnection connection) => connection.BeginTransaction(IsolationLevel.RepeatableRead);

    // Npgsql prepares the statements it sees repeated on its own (MaxAutoPrepare), on the connection of its pool.
    public override void Prepare(DbCommand command)
    {
    }

    // A NUL would fail the whole statement; it is kept as the replacement character instead.
    public override string? Text(string? value) =>
        value is null || !value.Contains('\0', StringComparison.Ordinal) ? value : value.Replace('\0', '\uFFFD');

    public override string Least(string a, string b) => $"LEAST({a}, {b})";

    public override string InJsonStrings(string column, string parameter) =>
        $"{column} IN (SELECT jsonb_array_elements_text(CAST({parameter} AS jsonb)))";

    public override IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1, "the tables of the configuration, campaigns, records, reports and console, with the change counter",
            Translate(Schema.Layout) + PostgresTriggers()),
        new(2, "console sessions", Translate(Schema.Sessions)),
        new(3, "the test networks' settings", Translate(Schema.NetworkSettings)),
        new(4, "hints used per press", Translate(Schema.HintUses)),
        new(5, "the reports the game dropped", Translate(Schema.DroppedCounts)),
        new(6, "wrong studio passwords per client", Translate(Schema.SignInFailures)),
    ];

    public override int ReadVersion(DbConnection connection, DbTransaction transaction, out bool empty)
    {
        connection.Execute("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT PRIMARY KEY, applied_at TEXT NOT NULL)", transaction);
        var recorded = connection.Scalar("SELECT max(version) FROM schema_version", transaction);
        empty = recorded is null;
        return recorded is null ? 0 : (int)DbCommands.Long(recorded);
    }

    // Servers starting together on an empty database would otherwise both create and seed it.
    public override void LockForMigration(DbConnection connection, DbTransaction transaction) =>
        connection.Execute("SELECT pg_advisory_xact_lock(7243190)", transaction);

    /// <summary>
    /// The SQLite layout in PostgreSQL's words: 64-bit integers (SQLite's are), identity columns for the
    /// growing ids, bytea for blobs, and text compared and ordered byte by byte as SQLite does.
    /// </summary>
    internal static string Translate(string sqlite)
    {
        var sql = sqlite.Replace(" WITHOUT ROWID", "", StringComparison.Ordinal)
            .Replace("INTEGER PRIMARY KEY AUTOINCREMENT", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", StringComparison.Ordinal);
        sql = Regex.Replace(sql, @"\bINTEGER\b", "BIGINT");
        sql = Regex.Replace(sql, @"\bBLOB\b", "BYTEA");
        return Regex.Replace(sql, @"(?<=\w )TEXT\b", "TEXT COLLATE \"C\"");
    }

    /// <summary>The channel on which a write to the answers' tables is announced to every server, as it commits.</summary>
    public const string ChangesChannel = "trazo_config_changes";

    /// <summary>The channel on which a change of the test networks' settings is announced.</summary>
    public const string NetworkChannel = "trazo_network_changes";

    // One statement-level trigger per table and action counts every write to the answers' tables, and tells
    // every listening server (the notice goes out when the writing transaction commits).
    private static string PostgresTriggers() => """
        CREATE OR REPLACE FUNCTION count_config_change() RETURNS trigger LANGUAGE plpgsql AS $body$
        BEGIN
            UPDATE config_changes SET n = n + 1 WHERE id = 1;
            PERFORM pg_notify('trazo_config_changes', '');
            RETURN NULL;
        END
        $body$;

        """ + string.Concat(
        from table in Schema.AnswerTables
        select $"""
            CREATE TRIGGER {table}_counts AFTER INSERT OR UPDATE OR DELETE ON {table}
            FOR EACH STATEMENT EXECUTE FUNCTION count_config_change();

            """);

    [GeneratedRegex(@"(^|;)\s*(Host|Server)\s*=", RegexOptions.IgnoreCase)]
    private static partial Regex HostSetting();
}
