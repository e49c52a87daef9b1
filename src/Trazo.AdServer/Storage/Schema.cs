using Microsoft.Data.Sqlite;

namespace Trazo.AdServer.Storage;

/// <summary>Creates the tables on first start. Lists keep their order through a position column.</summary>
internal static class Schema
{
    public const int Version = 3;

    private const string CreateTables = """
        CREATE TABLE IF NOT EXISTS apps (
            id INTEGER PRIMARY KEY,
            nombre TEXT NOT NULL,
            tiempo_entre_inter INTEGER NOT NULL,
            variables_especiales TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS app_gaps (
            app_id INTEGER NOT NULL REFERENCES apps(id),
            position INTEGER NOT NULL,
            seconds INTEGER NOT NULL,
            PRIMARY KEY (app_id, position)
        );
        CREATE TABLE IF NOT EXISTS app_categories (
            app_id INTEGER NOT NULL REFERENCES apps(id),
            position INTEGER NOT NULL,
            category TEXT NOT NULL,
            PRIMARY KEY (app_id, position)
        );
        CREATE TABLE IF NOT EXISTS placements (
            app_id INTEGER NOT NULL REFERENCES apps(id),
            position INTEGER NOT NULL,
            id_ubicacion TEXT NOT NULL,
            nombre_ubicacion TEXT NOT NULL,
            resolucion_ubicacion TEXT NOT NULL,
            descripcion TEXT NOT NULL,
            ignorar_tiempos INTEGER NOT NULL,
            PRIMARY KEY (app_id, position)
        );
        CREATE TABLE IF NOT EXISTS placement_networks (
            app_id INTEGER NOT NULL,
            placement_position INTEGER NOT NULL,
            position INTEGER NOT NULL,
            network TEXT NOT NULL,
            PRIMARY KEY (app_id, placement_position, position),
            FOREIGN KEY (app_id, placement_position) REFERENCES placements(app_id, position)
        );
        CREATE TABLE IF NOT EXISTS campaigns (
            id TEXT PRIMARY KEY,
            id_app INTEGER NOT NULL,
            nombre TEXT NOT NULL,
            prioridad INTEGER NOT NULL,
            activa INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS campaign_countries (
            campaign_id TEXT NOT NULL REFERENCES campaigns(id),
            country TEXT NOT NULL,
            PRIMARY KEY (campaign_id, country)
        );
        CREATE TABLE IF NOT EXISTS campaign_languages (
            campaign_id TEXT NOT NULL REFERENCES campaigns(id),
            language TEXT NOT NULL,
            PRIMARY KEY (campaign_id, language)
        );
        CREATE TABLE IF NOT EXISTS campaign_categories (
            campaign_id TEXT NOT NULL REFERENCES campaigns(id),
            category TEXT NOT NULL,
            PRIMARY KEY (campaign_id, category)
        );
        CREATE TABLE IF NOT EXISTS resources (
            campaign_id TEXT NOT NULL REFERENCES campaigns(id),
            position INTEGER NOT NULL,
            id TEXT NOT NULL,
            tipo TEXT NOT NULL,
            url TEXT NOT NULL,
            plataforma TEXT NOT NULL,
            PRIMARY KEY (campaign_id, position)
        );
        CREATE TABLE IF NOT EXISTS house_ad_hits (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_at TEXT NOT NULL,
            page TEXT NOT NULL,
            enviar_eventos TEXT,
            app_origen TEXT,
            version_app TEXT,
            app_destino TEXT,
            id_ubicacion TEXT,
            id_recurso TEXT,
            id_campanya TEXT,
            idioma TEXT,
            pais TEXT,
            plataforma TEXT,
            id_dispositivo TEXT
        );
        CREATE TABLE IF NOT EXISTS ad_requests (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_at TEXT NOT NULL,
            network TEXT NOT NULL,
            format TEXT NOT NULL,
            unit TEXT NOT NULL,
            npa TEXT,
            test_device TEXT,
            country TEXT,
            lang TEXT,
            app TEXT,
            outcome TEXT NOT NULL,
            creative TEXT
        );
        CREATE TABLE IF NOT EXISTS config_changes (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            n INTEGER NOT NULL
        );
        INSERT OR IGNORE INTO config_changes (id, n) VALUES (1, 0);
        """ + Reports.ReportTables.Sql + Studio.ConsoleTables.Sql;

    /// <summary>The tables the configuration and campaign answers are built from.</summary>
    public static readonly string[] AnswerTables =
    [
        "apps", "app_gaps", "app_categories", "placements", "placement_networks",
        "campaigns", "campaign_countries", "campaign_languages", "campaign_categories", "resources",
    ];

    // Every write to a table of the answers, by this server or by a studio's own tool on the file, counts
    // in config_changes, so the server knows when to rebuild the answers it keeps in memory. A file of an
    // earlier server gets the campaign tables' triggers on its next start.
    private static readonly string CreateTriggers = string.Concat(
        from table in AnswerTables
        from action in new[] { "INSERT", "UPDATE", "DELETE" }
        select $"""
            CREATE TRIGGER IF NOT EXISTS {table}_{action.ToLowerInvariant()}_counts AFTER {action} ON {table}
            BEGIN UPDATE config_changes SET n = n + 1 WHERE id = 1; END;

            """);

    /// <summary>The count of writes to the answers' tables so far.</summary>
    public const string ConfigChangesSql = "SELECT n FROM config_changes WHERE id = 1";

    /// <summary>
    /// Creates what is missing. A file without a schema yet also gets the seed, in the same transaction,
    /// so that a seed that fails leaves the file as it was and the next start tries again.
    /// </summary>
    /// <returns>True when the seed was written.</returns>
    public static bool Ensure(SqliteConnection connection, Action<SqliteConnection, SqliteTransaction> seed)
    {
        // WAL lets page reads go on while a hit is being written; the mode stays with the file.
        Execute(connection, "PRAGMA journal_mode=WAL;");

        using var transaction = connection.BeginTransaction();
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;", transaction));
        if (version > Version)
        {
            throw new InvalidOperationException(
                $"The database was written by a newer server (schema {version}, this one knows {Version}).");
        }

        Execute(connection, CreateTables, transaction);
        Execute(connection, CreateTriggers, transaction);
        var seeded = version == 0;
        if (seeded)
        {
            seed(connection, transaction);
        }

        Execute(connection, $"PRAGMA user_version={Version};", transaction);
        transaction.Commit();
        return seeded;
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
