/*
 * Checks that the configuration answers kept in memory are replaced when another tool changes the
 * database, and left alone when only a hit is recorded. The first test goes through the shared
 * running server and polls, because an outside write reaches the answers with a delay. The second
 * builds its own AppConfigStore on the same database and calls Refresh by hand, so it can compare
 * object identity.
 */
namespace Trazo.AdServer.Tests;

/// <summary>The configuration answers are kept in memory and follow every change written to the file.</summary>
public class ConfigurationChangeTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_change_written_to_the_file_by_another_tool_reaches_the_answers()
    {
        Assert.Equal(404, (int)(await server.Http.GetAsync("get_app_cliente?id=77&version=1&user=admin")).StatusCode);
        var before = await server.Http.GetStringAsync("get_app_cliente?id=1&version=1&user=admin");

        // The delete leaves placement 0 with its network at position 0 alone, hence the single
        // element expected below. App 77 gets no placement rows, so its answer has to leave out
        // ubicaciones.
        server.WriteAsStudioTool("""
            UPDATE apps SET nombre = 'Trazo Dos' WHERE id = 1;
            DELETE FROM placement_networks WHERE app_id = 1 AND placement_position = 0 AND position > 0;
            INSERT INTO apps (id, nombre, tiempo_entre_inter, variables_especiales) VALUES (77, 'Otra', 30, '');
            """);

        var config = GameClientReading.Configuration(await server.EventuallyAsync("get_app_cliente?id=1&version=1&user=admin", body => body != before));
        Assert.Equal("Trazo Dos", config.GetProperty("nombre").GetString());
        Assert.Single(config.GetProperty("ubicaciones")[0].GetProperty("orden_redes").EnumerateArray());
        var added = GameClientReading.Configuration(await server.EventuallyAsync("get_app_cliente?id=77&version=1&user=admin", body => body.Length > 0));
        Assert.Equal("Otra", added.GetProperty("nombre").GetString());
        Assert.False(added.TryGetProperty("ubicaciones", out _));
    }

    [Fact]
    public async Task A_hit_written_meanwhile_leaves_the_kept_answers_as_they_are()
    {
        var database = new Storage.AdDatabase(server.Database);
        using var store = new Storage.AppConfigStore(database, TimeProvider.System, TimeSpan.Zero);
        var first = store.ReadAnswer(1);

        // The hit goes into the same database the store watches, so Refresh meets a changed
        // database whose configuration is unchanged. Assert.Same below then fails if the answer
        // was rebuilt, even with equal text.
        await new Storage.HitStore(database, Storage.RecordLimits.From(new AdServerOptions { DatabasePath = "" })).RecordAsync(DateTimeOffset.UnixEpoch, "/publi/x.html", new string?[Storage.HouseAdHit.TrackingKeys.Count]);
        store.Refresh();

        Assert.NotNull(first);
        Assert.Same(first, store.ReadAnswer(1));
        Assert.Null(store.ReadAnswer(12345));
    }
}
