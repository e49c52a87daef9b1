using System.Data.Common;

namespace Trazo.AdServer.Storage;

/// <summary>
/// What differs between the two databases the server runs on: how a connection is made, how a consistent read
/// begins, the few functions that are spelled differently, and the schema's migrations. Everything else the
/// server writes is SQL that both read the same way, with <c>@name</c> parameters.
/// </summary>
internal abstract class DatabaseEngine : IDisposable
{
    /// <summary>A PostgreSQL connection string or URL, or else the path of a SQLite file.</summary>
    public static DatabaseEngine For(string database) =>
        PostgresEngine.Names(database) ? new PostgresEngine(database) : new SqliteEngine(database);

    public abstract string Name { get; }

    /// <summary>The file's full path, or the connection string without its password: safe to show.</summary>
    public abstract string Location { get; }

    /// <summary>True when other instances of the server may share the database, so state kept in memory must live in it.</summary>
    public abstract bool Shared { get; }

    public abstract DbConnection CreateConnection();

    /// <summary>Creates what the database needs before its first connection (a SQLite file's folder).</summary>
    public virtual void PrepareLocation()
    {
    }

    /// <summary>A transaction whose reads all see one state of the database.</summary>
    public abstract DbTransaction BeginRead(DbConnection connection);

    /// <summary>Prepares a statement that a pooled connection runs again and again, where the engine gains by it.</summary>
    public abstract void Prepare(DbCommand command);

    /// <summary>A text value as this engine can keep it (PostgreSQL's text holds no NUL character).</summary>
    public virtual string? Text(string? value) => value;

    /// <summary>The smaller of two values of a row.</summary>
    public abstract string Least(string a, string b);

    /// <summary>A condition: <paramref name="column"/> is one of the strings of the JSON array in <paramref name="parameter"/>.</summary>
    public abstract string InJsonStrings(string column, string parameter);

    /// <summary>The numbered migrations of the schema, oldest first.</summary>
    public abstract IReadOnlyList<Migration> Migrations { get; }

    /// <summary>Runs the steps of <see cref="Storage.Migrations"/> that differ: reading the version a database is at.</summary>
    public abstract int ReadVersion(DbConnection connection, DbTransaction transaction, out bool empty);

    /// <summary>Serialises servers that start at once on one database, inside the migration's transaction.</summary>
    public virtual void LockForMigration(DbConnection connection, DbTransaction transaction)
    {
    }

    /// <summary>Runs after the migrations, inside their transaction.</summary>
    public virtual void AfterMigration(DbConnection connection, DbTransaction transaction)
    {
    }

    public virtual void Dispose()
    {
    }

    /// <summary>True when <paramref name="e"/> says the database cannot be reached or answered too late (not a fault of the request).</summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        Npgsql.PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal) // connection
            || pg.SqlState.StartsWith("57P", StringComparison.Ordinal) // shut down, cannot connect now
            || pg.SqlState == "53300" // too many connections
            || pg.SqlState == "57014", // the command ran past its time limit
        Npgsql.NpgsqlException => true, // the connection failed, broke or timed out
        Microsoft.Data.Sqlite.SqliteException sqlite => sqlite.SqliteErrorCode is 5 or 6 or 10 or 14, // busy, locked, I/O, cannot open
        TimeoutException => true,
        _ => e.InnerException is { } inner && IsUnavailable(inner),
    };
}

/// <summary>One numbered step of the schema, the same number on both engines.</summary>
internal sealed record Migration(int Version, string Description, string Sql);
