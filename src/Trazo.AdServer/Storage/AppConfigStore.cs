using System.Buffers;
using System.Collections.Frozen;
using System.Text.Json;
using System.Data;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Trazo.AdServer.Storage;

/// <summary>Builds the apps' configuration answers from their rows and keeps them, rebuilt when the configuration changes.</summary>
internal sealed class AppConfigStore : IDisposable
{
    private const string AppSql = "SELECT nombre, tiempo_entre_inter, variables_especiales FROM apps WHERE id = @id";
    private const string GapsSql = "SELECT seconds FROM app_gaps WHERE app_id = @id ORDER BY position";
    private const string CategoriesSql = "SELECT category FROM app_categories WHERE app_id = @id ORDER BY position";
    private const string PlacementsSql = """
        SELECT p.position, p.id_ubicacion, p.nombre_ubicacion, p.resolucion_ubicacion, p.descripcion, p.ignorar_tiempos, n.network
        FROM placements p
        LEFT JOIN placement_networks n ON n.app_id = p.app_id AND n.placement_position = p.position
        WHERE p.app_id = @id
        ORDER BY p.position, n.position
        """;

    private const string AppIdsSql = "SELECT id FROM apps ORDER BY id";

    /// <summary>How often the file is asked whether the configuration changed; the check is one tiny read.</summary>
    public static readonly TimeSpan DefaultCheckInterval = TimeSpan.FromSeconds(1);

    private readonly AdDatabase database;
    private Statements? statements;
    private DbCommand changes = null!;
    private DbCommand appIds = null!;
    private readonly ILogger<AppConfigStore>? log;
    private readonly ITimer? timer;
    private readonly Lock rebuilding = new();
    private Built answers = new(FrozenDictionary<int, byte[]>.Empty);
    private long builtAt = -1;
    private bool disposed;

    public AppConfigStore(AdDatabase database, TimeProvider clock, ILogger<AppConfigStore>? log = null)
        : this(database, clock, DefaultCheckInterval, log)
    {
    }

    /// <param name="checkInterval">Zero: no checks of its own; <see cref="Refresh"/> is called by the owner.</param>
    public AppConfigStore(AdDatabase database, TimeProvider clock, TimeSpan checkInterval, ILogger<AppConfigStore>? log = null)
    {
        this.log = log;
        this.database = database;
        Refresh();
        if (checkInterval > TimeSpan.Zero)
        {
            timer = clock.CreateTimer(_ => Check(), null, checkInterval, checkInterval);
        }
    }

    public void Dispose()
    {
        timer?.Dispose();
        lock (rebuilding)
        {
            disposed = true;
            statements?.Dispose();
        }
    }

    /// <summary>
    /// The answer body: the configuration object inside a JSON array of one element, since the client
    /// drops the first and last character before parsing. Null for an unknown app. Answers are built
    /// once per configuration and kept encoded, so a read touches no database.
    /// </summary>
    public byte[]? ReadAnswer(int appId) => Volatile.Read(ref answers).ByApp.GetValueOrDefault(appId);

    /// <summary>The answer kept for this query string as the client sent it, or null.</summary>
    public byte[]? Find(string queryString) => Volatile.Read(ref answers).ByQueryString.Find(queryString);

    /// <summary>The app's answer, also kept for <paramref name="queryString"/>, of which <paramref name="appId"/> is the reading.</summary>
    public byte[]? ReadAnswer(string queryString, int appId)
    {
        var built = Volatile.Read(ref answers);
        var answer = built.ByApp.GetValueOrDefault(appId);
        if (answer is not null && !built.ByQueryString.TryKeep(queryString, answer))
        {
            Interlocked.CompareExchange(ref answers, new Built(built.ByApp), built);
        }

        return answer;
    }

    /// <summary>Rebuilds every app's answer if the configuration changed since the last build.</summary>
    public void Refresh()
    {
        lock (rebuilding)
        {
            if (disposed)
            {
                return;
            }

            try
            {
                Rebuild(statements ??= Open());
            }
            catch
            {
                // A connection that failed (a database gone away) is not used again: the next check opens a new one.
                statements?.Dispose();
                statements = null;
                throw;
            }
        }
    }

    private Statements Open()
    {
        var opened = new Statements(database.Open(), database.Engine);
        changes = opened.Command(Schema.ConfigChangesSql);
        appIds = opened.Command(AppIdsSql);
        return opened;
    }

    private void Rebuild(Statements prepared)
    {
        // One read transaction: the count and every answer see the same state of the file.
        using var transaction = prepared.Begin();
        var count = DbCommands.Long(changes.ExecuteScalar());
        if (count == builtAt)
        {
            return;
        }

        var built = new Dictionary<int, byte[]>();
        foreach (var appId in appIds.Column<int>())
        {
            prepared.For(appId);
            if (Write(prepared, appId) is { } answer)
            {
                built[appId] = answer;
            }
        }

        transaction.Commit();
        Volatile.Write(ref answers, new Built(built.ToFrozenDictionary()));
        builtAt = count;
    }

    /// <summary>
    /// The answer the app's rows give inside <paramref name="transaction"/>, built as the kept answers are:
    /// the console's preview writes a version, reads this, and rolls back.
    /// </summary>
    public static byte[]? BuildAnswer(DatabaseEngine engine, DbTransaction transaction, int appId)
    {
        using var prepared = new Statements(transaction.Connection!, engine, ownsConnection: false);
        prepared.Join(transaction);
        prepared.For(appId);
        return Write(prepared, appId);
    }

    private void Check()
    {
        try
        {
            Refresh();
        }
        catch (ObjectDisposedException)
        {
            // The server is stopping.
        }
        catch (Exception e)
        {
            // On a timer thread nothing may escape, or the whole server ends (a connection a broken database
            // closed under it says so with an InvalidOperationException). The answers kept stay in service;
            // the failed connection is dropped and the next check opens a new one.
            log?.LogError(e, "Could not rebuild the app configuration answers");
        }
    }

    private static byte[]? Write(Statements prepared, int appId)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            if (!WriteConfiguration(prepared, appId, json))
            {
                return null;
            }

            json.WriteEndArray();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static bool WriteConfiguration(Statements prepared, int appId, Utf8JsonWriter json)
    {
        using (var reader = prepared.App.ExecuteReader())
        {
            if (!reader.Read())
            {
                return false;
            }

            json.WriteStartObject();
            json.WriteNumber("id", appId);
            json.WriteString("nombre", reader.GetString(0));
            json.WriteNumber("tiempo_entre_inter", reader.GetInt32(1));
            json.WriteString("variables_especiales", reader.GetString(2));
        }

        // An empty list tells the client "no per-show gaps", which is what an app without them means.
        json.WriteStartArray("tiempo_entre_inters");
        using (var reader = prepared.Gaps.ExecuteReader())
        {
            while (reader.Read())
            {
                json.WriteNumberValue(reader.GetInt32(0));
            }
        }

        json.WriteEndArray();

        // An empty list would leave the client with no category list at all, and without one it never asks
        // for campaigns; an app without categories leaves the member out so the client keeps its own.
        var categories = prepared.Categories.Column<string>();
        if (categories.Count > 0)
        {
            json.WriteStartArray("categories");
            foreach (var category in categories)
            {
                json.WriteStringValue(category);
            }

            json.WriteEndArray();
        }

        WritePlacements(prepared.Placements, json);
        json.WriteEndObject();
        return true;
    }

    private static void WritePlacements(DbCommand command, Utf8JsonWriter json)
    {
        using var reader = command.ExecuteReader();

        // No rows: the member is left out, as an empty list would stop the client's configuration pass;
        // without it the client uses its own fallback placements.
        var open = false;
        long current = -1;
        while (reader.Read())
        {
            var position = reader.GetInt64(0);
            if (position != current)
            {
                if (open)
                {
                    EndPlacement(json);
                }
                else
                {
                    json.WriteStartArray("ubicaciones");
                }

                open = true;
                current = position;
                json.WriteStartObject();
                json.WriteString("id_ubicacion", reader.GetString(1));
                json.WriteString("nombre_ubicacion", reader.GetString(2));
                json.WriteString("resolucion_ubicacion", reader.GetString(3));
                json.WriteString("descripcion", reader.GetString(4));
                json.WriteBoolean("ignorarTiempos", reader.GetInt64(5) != 0);
                json.WriteStartArray("orden_redes");
            }

            if (!reader.IsDBNull(6))
            {
                json.WriteStringValue(reader.GetString(6));
            }
        }

        if (open)
        {
            EndPlacement(json);
            json.WriteEndArray();
        }
    }

    private static void EndPlacement(Utf8JsonWriter json)
    {
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The answers of one build, by app and by the query strings that asked for them.</summary>
    private sealed class Built(FrozenDictionary<int, byte[]> byApp)
    {
        public readonly FrozenDictionary<int, byte[]> ByApp = byApp;
        public readonly QueryStringAnswers ByQueryString = new(QueryStringAnswers.DefaultMaxEntries);
    }

    /// <summary>One connection with the statements of the configuration answers prepared on it.</summary>
    private sealed class Statements : IDisposable
    {
        private readonly DbConnection connection;
        private readonly DatabaseEngine engine;
        private readonly bool ownsConnection;
        private readonly List<DbCommand> others = [];

        public Statements(DbConnection connection, DatabaseEngine engine, bool ownsConnection = true)
        {
            this.connection = connection;
            this.engine = engine;
            this.ownsConnection = ownsConnection;
            App = Prepare(AppSql);
            Gaps = Prepare(GapsSql);
            Categories = Prepare(CategoriesSql);
            Placements = Prepare(PlacementsSql);
        }

        public DbCommand App { get; }

        public DbCommand Gaps { get; }

        public DbCommand Categories { get; }

        public DbCommand Placements { get; }

        public DbTransaction Begin()
        {
            var transaction = engine.BeginRead(connection);
            Join(transaction);
            return transaction;
        }

        public void Join(DbTransaction transaction)
        {
            foreach (var command in (DbCommand[])[App, Gaps, Categories, Placements, .. others])
            {
                command.Transaction = transaction;
            }
        }

        public void For(int appId)
        {
            foreach (var command in new[] { App, Gaps, Categories, Placements })
            {
                command.Parameters["@id"].Value = (long)appId;
            }
        }

        /// <summary>A further statement on this connection, taking part in its transactions.</summary>
        public DbCommand Command(string sql)
        {
            var command = connection.Command(sql);
            engine.Prepare(command);
            others.Add(command);
            return command;
        }

        public void Dispose()
        {
            App.Dispose();
            Gaps.Dispose();
            Categories.Dispose();
            Placements.Dispose();
            others.ForEach(c => c.Dispose());
            if (ownsConnection)
            {
                connection.Dispose();
            }
        }

        private DbCommand Prepare(string sql)
        {
            var command = connection.Command(sql);
            command.Add("@id", DbType.Int64).Value = 0L;
            engine.Prepare(command);
            return command;
        }
    }
}
