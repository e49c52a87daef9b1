/*
 * Keeps the apps' configuration and the campaign list in the database, and a JSON copy of each
 * saved version in config_history. SaveApp and SaveCampaigns both go through Save, which writes
 * the new rows and the history entry in one transaction and refreshes the two answer stores after
 * the commit. RollBack reads an old copy and saves it by the same path, while Preview writes a
 * draft and lets it be rolled back. The private ReadApp and ReadCampaigns work inside a given
 * transaction, so they serve the public readers and also Save, which needs the state before a
 * change.
 */
using System.Globalization;
using System.Text.Json;
using System.Data;
using System.Data.Common;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// Reads and writes the apps' configuration and the campaigns as whole versions, keeping each version in the
/// history with who and when, and rebuilding the kept answers at once so the game's next pass follows.
/// </summary>
internal sealed class ConfigurationEditor(AdDatabase database, AppConfigStore configurations, CampaignAnswers campaigns, TimeProvider clock)
{
    /// <summary>
    /// Stored in the history rows and compared by RollBack to choose what to deserialize, so
    /// changing the text would cut off the versions already kept.
    /// </summary>
    public const string CampaignsSubject = "campaigns";

    /// <summary>
    /// RollBack deserializes without these options, so a naming policy or converter set here would
    /// have to be passed there too, or the kept versions could not be read back.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>
    /// App 7 gives "app:7", with the digits written the same under every server culture.
    /// </summary>
    public static string AppSubject(int appId) => "app:" + appId.ToString(CultureInfo.InvariantCulture);

    public IReadOnlyList<int> AppIds()
    {
        using var connection = database.Open();
        return connection.Column<int>("SELECT id FROM apps ORDER BY id");
    }

    public SeedApp? ReadApp(int appId)
    {
        using var connection = database.Open();
        // ReadApp runs several queries; one transaction spans them all.
        using var transaction = database.Engine.BeginRead(connection);
        return ReadApp(transaction, appId);
    }

    public IReadOnlyList<SeedCampaign> ReadCampaigns()
    {
        using var connection = database.Open();
        using var transaction = database.Engine.BeginRead(connection);
        return ReadCampaigns(transaction);
    }

    /// <summary>The answer the game would get for this version, built in a transaction that is rolled back.</summary>
    public byte[]? Preview(SeedApp app)
    {
        using var connection = database.Open();
        using var transaction = connection.BeginTransaction();
        // The same two steps as in SaveApp, so the answer is the one saving would lead to. Nothing
        // is committed, and disposing the transaction undoes both; a Commit here would put the
        // draft in place without a history entry.
        Seeder.DeleteApp(connection, transaction, app.Id);
        Seeder.WriteApp(connection, transaction, app);
        return AppConfigStore.BuildAnswer(database.Engine, transaction, app.Id);
    }

    /// <summary>
    /// The last argument reads the app as it stands before the write and gives null for an app that
    /// has no row yet.
    /// </summary>
    public long SaveApp(SeedApp app, string who, string note) =>
        Save(AppSubject(app.Id), who, note, JsonSerializer.Serialize(app, Json), (c, t) =>
        {
            Seeder.DeleteApp(c, t, app.Id);
            Seeder.WriteApp(c, t, app);
        }, t => ReadApp(t, app.Id) is { } before ? JsonSerializer.Serialize(before, Json) : null);

    /// <summary>
    /// Replaces the whole list: a campaign missing from it is gone afterwards, and an empty list
    /// leaves none.
    /// </summary>
    public long SaveCampaigns(IReadOnlyList<SeedCampaign> list, string who, string note) =>
        Save(CampaignsSubject, who, note, JsonSerializer.Serialize(list, Json), (c, t) =>
        {
            Seeder.DeleteCampaigns(c, t);
            foreach (var campaign in list)
            {
                Seeder.WriteCampaign(c, t, campaign);
            }
        }, t => JsonSerializer.Serialize(ReadCampaigns(t), Json));

    /// <summary>Writes an earlier version again, as a new version of the history.</summary>
    /// <returns>The new version's id, or null when there is no such version.</returns>
    public long? RollBack(long versionId, string who)
    {
        if (History(null).FirstOrDefault(v => v.Id == versionId) is not { } version)
        {
            return null;
        }

        // The old entry is not moved or removed: going back to version 3 while 9 is the newest
        // adds an entry after 9, so the step can itself be undone.
        var note = $"back to version {versionId}";
        if (version.Subject == CampaignsSubject)
        {
            return SaveCampaigns(JsonSerializer.Deserialize<List<SeedCampaign>>(version.Version)!, who, note);
        }

        return SaveApp(JsonSerializer.Deserialize<SeedApp>(version.Version)!, who, note);
    }

    /// <summary>The versions kept, newest first; all subjects when <paramref name="subject"/> is null.</summary>
    public IReadOnlyList<ConfigVersion> History(string? subject)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT id, at, who, subject, note, version FROM config_history
            WHERE @subject IS NULL OR subject = @subject ORDER BY id DESC LIMIT 500
            """;
        // ADO.NET needs DBNull for an SQL NULL; it makes the query's IS NULL test true, so no
        // subject is filtered out.
        command.Add("@subject", (object?)database.Engine.Text(subject) ?? DBNull.Value);
        using var reader = command.ExecuteReader();
        var versions = new List<ConfigVersion>();
        while (reader.Read())
        {
            // Columns are read by position, so this order must follow the SELECT list.
            versions.Add(new ConfigVersion(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5)));
        }

        return versions;
    }

    /// <summary>
    /// Returns the id of the new history entry. The write, the entry and a possible first copy
    /// share one transaction, so an exception in any of them leaves neither rows nor history
    /// changed, and the refreshes are not reached.
    /// </summary>
    private long Save(string subject, string who, string note, string version, Action<DbConnection, DbTransaction> write,
        Func<DbTransaction, string?> before)
    {
        long id;
        using (var connection = database.Open())
        using (var transaction = connection.BeginTransaction())
        {
            // The first change of a subject keeps the version it replaces, so that one can be gone back to too.
            if (Scalar(transaction, "SELECT count(*) FROM config_history WHERE subject = @subject", ("@subject", subject)) is 0L or 0
                && before(transaction) is { } original)
            {
                // Inserted ahead of the new version, so a subject's first save leaves two entries
                // with the older state first. The count above is tested as long and as int because
                // ExecuteScalar returns an object, and a boxed value matches just its own type.
                Insert(transaction, subject, "server", "as it was before the console's first change", original);
            }

            // Must come after before(transaction), since it replaces the rows that call reads.
            write(connection, transaction);
            id = Insert(transaction, subject, who, note, version);
            transaction.Commit();
        }

        // The game's next configuration pass gets the new answer, not the one kept from before.
        configurations.Refresh();
        // Both stores are refreshed whatever the subject was, and after the block, when the new
        // rows are committed and the connection is closed.
        campaigns.Refresh();
        return id;
    }

    /// <summary>
    /// RETURNING makes the insert yield a row, so ExecuteScalar gives the new id without a second
    /// query.
    /// </summary>
    private long Insert(DbTransaction transaction, string subject, string who, string note, string version) =>
        DbCommands.Long(Scalar(transaction, """
            INSERT INTO config_history (at, who, subject, note, version) VALUES (@at, @who, @subject, @note, @version) RETURNING id
            """, ("@at", clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC"),
            ("@who", who), ("@subject", subject), ("@note", note), ("@version", version)));

    /// <summary>
    /// The command must carry the transaction to run inside it. ADO.NET clears Connection once a
    /// transaction has ended, so this may not be called after the commit.
    /// </summary>
    private static object? Scalar(DbTransaction transaction, string sql, params (string Name, object Value)[] values)
    {
        using var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Add(name, value);
        }

        return command.ExecuteScalar();
    }

    /// <summary>
    /// Reads every row into a list and closes the reader before returning, so the next query can
    /// run on the same connection.
    /// </summary>
    private static List<T> Rows<T>(DbTransaction transaction, string sql, Func<DbDataReader, T> row, params (string Name, object Value)[] values)
    {
        using var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Add(name, value);
        }

        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            rows.Add(row(reader));
        }

        return rows;
    }

    private static SeedApp? ReadApp(DbTransaction t, int appId)
    {
        var app = ("@app", (object)appId);
        var head = Rows(t, "SELECT nombre, tiempo_entre_inter, variables_especiales FROM apps WHERE id = @app",
            r => (r.GetString(0), r.GetInt32(1), r.GetString(2)), app);
        // No such app: public callers get null, and Save then has no earlier state to keep.
        if (head.Count == 0)
        {
            return null;
        }

        // A lookup gives an empty sequence for a missing key, so a placement without networks gets
        // an empty list and no exception. It also keeps the row order, so each placement's
        // networks stay sorted by position.
        var orders = Rows(t, "SELECT placement_position, network FROM placement_networks WHERE app_id = @app ORDER BY placement_position, position",
            r => (r.GetInt64(0), r.GetString(1)), app).ToLookup(x => x.Item1, x => x.Item2);
        var placements = Rows(t, """
            SELECT position, id_ubicacion, nombre_ubicacion, resolucion_ubicacion, descripcion, ignorar_tiempos
            FROM placements WHERE app_id = @app ORDER BY position
            """, r => new SeedPlacement(r.GetString(1), r.GetString(2), r.GetString(3), orders[r.GetInt64(0)].ToList(), r.GetString(4), r.GetInt64(5) != 0), app);
        return new SeedApp(appId, head[0].Item1, head[0].Item2, head[0].Item3,
            Rows(t, "SELECT seconds FROM app_gaps WHERE app_id = @app ORDER BY position", r => r.GetInt32(0), app),
            Rows(t, "SELECT category FROM app_categories WHERE app_id = @app ORDER BY position", r => r.GetString(0), app),
            placements);
    }

    private static List<SeedCampaign> ReadCampaigns(DbTransaction t)
    {
        // Each child table is read once and grouped by campaign id, which avoids further queries
        // per campaign; a campaign with no rows in one gets an empty list.
        var countries = Rows(t, "SELECT campaign_id, country FROM campaign_countries ORDER BY country", r => (r.GetString(0), r.GetString(1))).ToLookup(x => x.Item1, x => x.Item2);
        var languages = Rows(t, "SELECT campaign_id, language FROM campaign_languages ORDER BY language", r => (r.GetString(0), r.GetString(1))).ToLookup(x => x.Item1, x => x.Item2);
        var categories = Rows(t, "SELECT campaign_id, category FROM campaign_categories ORDER BY category", r => (r.GetString(0), r.GetString(1))).ToLookup(x => x.Item1, x => x.Item2);
        var resources = Rows(t, "SELECT campaign_id, id, tipo, url, plataforma FROM resources ORDER BY campaign_id, position",
            r => (r.GetString(0), new SeedResource(r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)))).ToLookup(x => x.Item1, x => x.Item2);
        // Higher priority first, ties by id: a and b at 5 and c at 9 come out as c, a, b. The page
        // shows the list in this order.
        return Rows(t, "SELECT id, id_app, nombre, prioridad, activa FROM campaigns ORDER BY prioridad DESC, id",
            r => new SeedCampaign(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4) != 0,
                countries[r.GetString(0)].ToList(), languages[r.GetString(0)].ToList(), categories[r.GetString(0)].ToList(),
                resources[r.GetString(0)].ToList()));
    }
}

/// <summary>One kept version: of an app's configuration (<c>app:ID</c>) or of the whole campaign list.</summary>
internal sealed record ConfigVersion(long Id, string At, string Who, string Subject, string Note, string Version);
