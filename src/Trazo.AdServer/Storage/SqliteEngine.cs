using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Trazo.AdServer.Storage;

/// <summary>One SQLite file: the default, for one machine and for the server inside the game.</summary>
internal sealed class SqliteEngine : DatabaseEngine
{
    private readonly string connectionString;

    public SqliteEngine(string path)
    {
        Location = Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Location,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // Writers wait for each other (hits arrive concurrently) instead of failing with "busy".
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Name => "SQLite";

    public override string Location { get; }

    public override bool Shared => false;

    public override DbConnection CreateConnection() => new SqliteConnection(connectionString);

    public override void PrepareLocation() => Directory.CreateDirectory(Path.GetDirectoryName(Location)!);

    public override DbTransaction BeginRead(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: true);

    // Preparing costs SQLite more than running, and its connection pool keeps no statements.
    public override void Prepare(DbCommand command) => command.Prepare();

    public override string Least(string a, string b) => $"min({a}, {b})";

    public override string InJsonStrings(string column, string parameter) => $"{column} IN (SELECT value FROM json_each({parameter}))";

    public override IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1, "the tables of the configuration, campaigns, records, reports and console, with the change counter",
            Schema.Layout + Schema.SqliteTriggers),
        new(2, "console sessions", Schema.Sessions),
        new(3, "the test networks' settings", Schema.NetworkSettings),
        new(4, "hints used per press", Schema.HintUses),
        new(5, "the reports the game dropped", Schema.DroppedCounts),
        new(6, "wrong studio passwords per client", Schema.SignInFailures),
    ];

    public override int ReadVersion(DbConnection connection, DbTransaction transaction, out bool empty)
    {
        // WAL lets page reads go on while a hit is being written; the mode stays with the file.
        connection.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at TEXT NOT NULL)", transaction);
        var recorded = connection.Scalar("SELECT max(version) FROM schema_version", transaction);
        var legacy = DbCommands.Long(connection.Scalar("PRAGMA user_version", transaction));
        if (legacy > Schema.LegacyVersion)
        {
            throw new InvalidOperationException(
                $"The database was written by a newer server (schema {legacy}, this one knows {Schema.LegacyVersion}).");
        }

        empty = recorded is null && legacy == 0;
        // A file of the servers before numbered migrations has the layout of migration 1, or an earlier one that
        // migration 1's "if not exists" completes: it runs again over it, and the seed is not written.
        return recorded is null ? 0 : (int)DbCommands.Long(recorded);
    }

    // Servers before numbered migrations read this number: they keep opening the file.
    public override void AfterMigration(DbConnection connection, DbTransaction transaction) =>
        connection.Execute($"PRAGMA user_version={Schema.LegacyVersion}", transaction);

    /// <summary>Sets the file's journal to WAL, outside any transaction.</summary>
    public static void UseWal(DbConnection connection) => connection.Execute("PRAGMA journal_mode=WAL");
}
