using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Tests;

/// <summary>
/// The database a test's server runs on: a SQLite file in the test's folder, or, in the build of these tests
/// for PostgreSQL (tests/Trazo.AdServer.Postgres.Tests), a database of its own on the server that
/// <c>TRAZO_TEST_POSTGRES</c> names, made with a random name and dropped after.
/// </summary>
public static class TestDatabase
{
    /// <summary>True in the build of these tests for PostgreSQL.</summary>
    public static bool Postgres { get; } =
#if POSTGRES_TESTS
        true;
#else
        false;
#endif

    public const string ServerSetting = "TRAZO_TEST_POSTGRES";
    public const string SkipSetting = "TRAZO_SKIP_POSTGRES_TESTS";

    private static readonly ConcurrentDictionary<string, string> Made = new(StringComparer.Ordinal);

    static TestDatabase()
    {
        // Databases of tests that end without their fixture's clean-up go when the run ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            foreach (var database in Made.Keys)
            {
                Drop(database);
            }
        };
    }

    /// <summary>A new, empty database for one server: a file in <paramref name="folder"/>, or a PostgreSQL database.</summary>
    public static string In(string folder)
    {
        if (!Postgres)
        {
            return Path.Combine(folder, "ads.db");
        }

        var admin = AdminConnectionString();
        var name = "trazo_test_" + Guid.NewGuid().ToString("N")[..16];
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            // The name is ours (hex digits), not input; CREATE DATABASE takes no parameters.
            connection.Execute($"CREATE DATABASE {name} TEMPLATE template0 ENCODING 'UTF8' LC_COLLATE 'C' LC_CTYPE 'C'");
        }

        var database = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
        Made[database] = name;
        return database;
    }

    /// <summary>Drops a database that <see cref="In"/> made (a SQLite file goes with its folder).</summary>
    public static void Drop(string database)
    {
        if (!Made.TryRemove(database, out var name))
        {
            return;
        }

        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(AdminConnectionString());
        connection.Open();
        connection.Execute($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }

    /// <summary>True while nothing has been written to <paramref name="database"/>: no file, or no table.</summary>
    public static bool IsEmpty(string database)
    {
        if (!Postgres)
        {
            return !File.Exists(database);
        }

        using var connection = new NpgsqlConnection(database);
        connection.Open();
        return DbCommands.Long(connection.Scalar("SELECT count(*) FROM information_schema.tables WHERE table_schema = 'public'")) == 0;
    }

    /// <summary>
    /// True when <paramref name="text"/> is anywhere in what the database keeps: the file's bytes, or every value
    /// of every table of the server's schema written out as text.
    /// </summary>
    public static bool Holds(string database, string text)
    {
        if (!Postgres)
        {
            return File.ReadAllBytes(database).AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(text)) >= 0;
        }

        using var connection = new NpgsqlConnection(database);
        connection.Open();
        var tables = new List<string>();
        using (var command = connection.Command("SELECT table_name FROM information_schema.tables WHERE table_schema = 'public'"))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        // Table names come from the catalogue, quoted as identifiers.
        return tables.Any(table => DbCommands.Long(connection.Scalar(
            $"SELECT count(*) FROM \"{table.Replace("\"", "\"\"", StringComparison.Ordinal)}\" t WHERE position(@text IN CAST(t AS text)) > 0 OR position(@hex IN CAST(t AS text)) > 0",
            null, ("@text", text), ("@hex", Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(text)).ToLowerInvariant()))) > 0);
    }

    /// <summary>A connection to the database a running server uses, as a studio's own tool would open one.</summary>
    public static DbConnection Open(AdServerHandle server) => server.Services.GetRequiredService<AdDatabase>().Open();

    public static object? Scalar(AdServerHandle server, string sql, params (string Name, object? Value)[] values)
    {
        using var connection = Open(server);
        return connection.Scalar(sql, null, values);
    }

    private static string AdminConnectionString() =>
        Environment.GetEnvironmentVariable(ServerSetting) is { Length: > 0 } setting
            ? new NpgsqlConnectionStringBuilder(PostgresEngine.Parse(setting).ConnectionString) { Pooling = false }.ConnectionString
            : throw new InvalidOperationException(
                $"These are the ad server's tests on PostgreSQL, and {ServerSetting} is not set: give it a connection string "
                + $"(tools/test-postgres does, around a throwaway cluster), or set {SkipSetting}=1 to skip them.");
}
