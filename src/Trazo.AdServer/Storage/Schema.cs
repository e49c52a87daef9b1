namespace Trazo.AdServer.Storage;

/// <summary>
/// The layout of the tables, written in SQLite's words (<see cref="PostgresEngine.Translate"/> gives PostgreSQL's).
/// Lists keep their order through a position column.
/// </summary>
internal static class Schema
{
    /// <summary>The <c>user_version</c> that files of the servers before numbered migrations carry.</summary>
    public const int LegacyVersion = 3;

    public const string Layout = """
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
        INSERT INTO config_changes (id, n) VALUES (1, 0) ON CONFLICT DO NOTHING;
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
    public static readonly string SqliteTriggers = string.Concat(
        from table in AnswerTables
        from action in new[] { "INSERT", "UPDATE", "DELETE" }
        select $"""
            CREATE TRIGGER IF NOT EXISTS {table}_{action.ToLowerInvariant()}_counts AFTER {action} ON {table}
            BEGIN UPDATE config_changes SET n = n + 1 WHERE id = 1; END;

            """);

    /// <summary>The count of writes to the answers' tables so far.</summary>
    public const string ConfigChangesSql = "SELECT n FROM config_changes WHERE id = 1";

    /// <summary>The test ad networks' settings in force, kept in the database where several servers share it.</summary>
    public const string NetworkSettings = """
        CREATE TABLE IF NOT EXISTS network_settings (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            version INTEGER NOT NULL,
            settings TEXT
        );
        INSERT INTO network_settings (id, version, settings) VALUES (1, 0, NULL) ON CONFLICT DO NOTHING;

        """;

    /// <summary>
    /// Hints used, counted once per press: the game sends one hint event for every marker a hint shows.
    /// </summary>
    public const string HintUses = """
        ALTER TABLE level_counts ADD COLUMN hint_uses INTEGER NOT NULL DEFAULT 0;

        """;

    /// <summary>The reports the game's full queue dropped, per day, app and country.</summary>
    public const string DroppedCounts = """
        CREATE TABLE IF NOT EXISTS dropped_counts (
            day TEXT NOT NULL, app TEXT NOT NULL, country TEXT NOT NULL, n INTEGER NOT NULL,
            PRIMARY KEY (day, app, country)
        );

        """;

    /// <summary>Wrong studio passwords of the last minutes per client address, kept in the database where several servers share it.</summary>
    public const string SignInFailures = """
        CREATE TABLE IF NOT EXISTS signin_failures (
            address TEXT NOT NULL,
            at_ms INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS signin_failures_by_address ON signin_failures (address, at_ms);

        """;

    /// <summary>Signed-in console sessions, kept in the database where several servers share it.</summary>
    public const string Sessions = """
        CREATE TABLE IF NOT EXISTS studio_sessions (
            token_hash TEXT PRIMARY KEY,
            csrf TEXT NOT NULL,
            expires_ms INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS studio_sessions_by_expiry ON studio_sessions (expires_ms);

        """;
}
