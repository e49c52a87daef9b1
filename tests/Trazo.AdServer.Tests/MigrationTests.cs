using Microsoft.Data.Sqlite;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Tests;

/// <summary>The numbered schema migrations, and the copy of a SQLite file's data into PostgreSQL.</summary>
public sealed class MigrationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));

    public MigrationTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left to the temp folder's own clean-up.
        }
    }

    private static CancellationToken Limit => new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token;

    [Fact]
    public async Task A_new_database_gets_every_migration_once_and_a_restart_runs_none_again()
    {
        var db = TestDatabase.In(folder);
        await using (var first = await AdServerApp.StartAsync(db, ct: Limit))
        {
            Assert.Equal("1,2", Versions(first));
        }

        await using var second = await AdServerApp.StartAsync(db, ct: Limit);
        Assert.Equal("1,2", Versions(second));
        using var http = new HttpClient { BaseAddress = second.BaseAddress };
        Assert.Equal(200, (int)(await http.GetAsync("get_app_cliente?id=1")).StatusCode);
        TestDatabase.Drop(db);
    }

    [Fact]
    public async Task A_file_of_the_servers_before_numbered_migrations_is_taken_as_version_1_keeping_its_data()
    {
        // Such a file: the tables and triggers of the layout, user_version 3, no schema_version, its own data.
        var db = Path.Combine(folder, "old.db");
        using (var old = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            old.Open();
            old.Execute(Schema.Layout + Schema.SqliteTriggers + "PRAGMA user_version=3;");
            old.Execute("INSERT INTO apps (id, nombre, tiempo_entre_inter, variables_especiales) VALUES (7, 'Old app', 45, '')");
            old.Execute("INSERT INTO house_ad_hits (received_at, page) VALUES ('2026-01-01T00:00:00Z', '/publi/kept.html')");
        }

        await using var server = await AdServerApp.StartAsync(db, ct: Limit);

        Assert.Equal("1,2", Versions(server));
        Assert.Equal(1L, Convert.ToInt64(TestDatabase.Scalar(server, "SELECT count(*) FROM apps")));
        Assert.Equal(1L, Convert.ToInt64(TestDatabase.Scalar(server, "SELECT count(*) FROM house_ad_hits")));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Contains("Old app", await http.GetStringAsync("get_app_cliente?id=7"));
    }

    [Fact]
    public async Task A_database_of_a_newer_schema_stops_the_start()
    {
        var db = TestDatabase.In(folder);
        await using (var first = await AdServerApp.StartAsync(db, ct: Limit))
        {
            using var connection = TestDatabase.Open(first);
            connection.Execute("INSERT INTO schema_version (version, applied_at) VALUES (99, 'later')");
        }

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => AdServerApp.StartAsync(db, ct: Limit));
        Assert.Contains("newer server (schema 99", e.Message, StringComparison.Ordinal);
        TestDatabase.Drop(db);
    }

    private static string Versions(AdServerHandle server)
    {
        using var connection = TestDatabase.Open(server);
        using var command = connection.Command("SELECT version FROM schema_version ORDER BY version");
        using var reader = command.ExecuteReader();
        var versions = new List<long>();
        while (reader.Read())
        {
            versions.Add(Convert.ToInt64(reader.GetValue(0)));
        }

        return string.Join(",", versions);
    }
}
