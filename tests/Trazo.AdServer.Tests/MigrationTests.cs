using System.Text.Json;
using Microsoft.Data.Sqlite;
using Trazo.AdServer.Storage;
using static Trazo.AdServer.Tests.ReportBatches;

namespace Trazo.AdServer.Tests;

/// <summary>The numbered schema migrations and, in the PostgreSQL build, the copy of a SQLite file's data into PostgreSQL.</summary>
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
            Assert.Equal("1,2,3,4,5,6", Versions(first));
        }

        await using var second = await AdServerApp.StartAsync(db, ct: Limit);
        Assert.Equal("1,2,3,4,5,6", Versions(second));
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

        Assert.Equal("1,2,3,4,5,6", Versions(server));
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

#if POSTGRES_TESTS
    // copy-to-postgres: a SQLite file's data moved into PostgreSQL, its counts checked table by table.
    [Fact]
    public async Task A_file_s_data_is_copied_with_every_count_checked_and_a_server_on_the_copy_answers_the_same()
    {
        var file = Path.Combine(folder, "ads.db");
        string configuration;
        await using (var sqlite = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = file, StudioPassword = ServerFixture.StudioPassword }, Limit))
        {
            using var http = new HttpClient { BaseAddress = sqlite.BaseAddress };
            Assert.Equal(200, (int)(await http.GetAsync(SiteLayout.DefaultBannerPage + "?id_dispositivo=copied\0device")).StatusCode);
            Assert.Equal(200, (await PostAsync(http, Batch("copy-batch-1", Ad("admob", "banner", "request", 40)))).Status);
            configuration = await http.GetStringAsync("get_app_cliente?id=1");
        }

        var target = TestDatabase.In(folder);
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = CopyToPostgres.Run(["--from", file, "--to", target], output, errors);

        Assert.True(exit == 0, errors.ToString());
        Assert.Equal("", errors.ToString());
        foreach (var (table, rows) in new[] { ("apps", 1), ("house_ad_hits", 1), ("report_batches", 1), ("reports", 1), ("studio_account", 1) })
        {
            Assert.Matches($@"(?m)^{table} +{rows} +{rows}\s*$", output.ToString());
        }

        await using var copy = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = target, StudioPassword = ServerFixture.StudioPassword }, Limit);
        using var client = new HttpClient { BaseAddress = copy.BaseAddress };
        client.DefaultRequestHeaders.Add("X-Admin-Token", copy.AdminToken);
        Assert.Equal(configuration, await client.GetStringAsync("get_app_cliente?id=1"));
        var hits = JsonDocument.Parse(await client.GetStringAsync(SiteLayout.HitsJson)).RootElement;
        Assert.Equal("copied\uFFFDdevice", hits[0].GetProperty("id_dispositivo").GetString());
        // The ids go on after the copied ones.
        Assert.Equal(200, (int)(await client.GetAsync(SiteLayout.DefaultBannerPage + "?id_dispositivo=new")).StatusCode);
        Assert.Equal(2L, Convert.ToInt64(TestDatabase.Scalar(copy, "SELECT max(id) FROM house_ad_hits")));
        TestDatabase.Drop(target);
    }

    [Fact]
    public async Task A_target_that_holds_data_already_is_refused_and_left_as_it_was()
    {
        var file = Path.Combine(folder, "ads.db");
        await (await AdServerApp.StartAsync(file, ct: Limit)).DisposeAsync();
        var target = TestDatabase.In(folder);
        await (await AdServerApp.StartAsync(target, ct: Limit)).DisposeAsync(); // seeded
        var errors = new StringWriter();

        Assert.Equal(1, CopyToPostgres.Run(["--from", file, "--to", target], new StringWriter(), errors));

        Assert.Contains("already holds rows", errors.ToString(), StringComparison.Ordinal);
        TestDatabase.Drop(target);
    }

    [Theory]
    [InlineData(new[] { "--from", "x.db" }, 2)]
    [InlineData(new[] { "--from", "/no/such/file.db", "--to", "postgres://u@127.0.0.1/db" }, 1)]
    public void Missing_or_wrong_arguments_exit_non_zero(string[] args, int exit) =>
        Assert.Equal(exit, CopyToPostgres.Run(args, new StringWriter(), new StringWriter()));
#endif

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
