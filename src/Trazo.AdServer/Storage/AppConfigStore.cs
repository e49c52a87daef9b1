using System.Buffers;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Trazo.AdServer.Storage;

/// <summary>Builds an app's configuration answer from its rows.</summary>
internal sealed class AppConfigStore : IDisposable
{
    private const string AppSql = "SELECT nombre, tiempo_entre_inter, variables_especiales FROM apps WHERE id = $id";
    private const string GapsSql = "SELECT seconds FROM app_gaps WHERE app_id = $id ORDER BY position";
    private const string CategoriesSql = "SELECT category FROM app_categories WHERE app_id = $id ORDER BY position";
    private const string PlacementsSql = """
        SELECT p.position, p.id_ubicacion, p.nombre_ubicacion, p.resolucion_ubicacion, p.descripcion, p.ignorar_tiempos, n.network
        FROM placements p
        LEFT JOIN placement_networks n ON n.app_id = p.app_id AND n.placement_position = p.position
        WHERE p.app_id = $id
        ORDER BY p.position, n.position
        """;

    private readonly StatementPool<Statements> statements;

    public AppConfigStore(AdDatabase database)
    {
        statements = new StatementPool<Statements>(() => new Statements(database.Open()), Environment.ProcessorCount * 2);
    }

    public void Dispose() => statements.Dispose();

    /// <summary>
    /// The answer body: the configuration object inside a JSON array of one element, since the client
    /// drops the first and last character before parsing. Null for an unknown app.
    /// </summary>
    public byte[]? ReadAnswer(int appId)
    {
        var prepared = statements.Rent();
        byte[]? answer;
        try
        {
            // One read transaction: the four reads see the same state of the file.
            using var transaction = prepared.Begin(appId);
            answer = Write(prepared, appId);
            transaction.Commit();
        }
        catch
        {
            prepared.Dispose();
            throw;
        }

        statements.Return(prepared);
        return answer;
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
        var categories = ReadStrings(prepared.Categories);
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

    private static void WritePlacements(SqliteCommand command, Utf8JsonWriter json)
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

    private static List<string> ReadStrings(SqliteCommand command)
    {
        var values = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }

        return values;
    }

    /// <summary>One connection with the four statements of a configuration answer prepared on it.</summary>
    private sealed class Statements : IDisposable
    {
        private readonly SqliteConnection connection;

        public Statements(SqliteConnection connection)
        {
            this.connection = connection;
            App = Prepare(AppSql);
            Gaps = Prepare(GapsSql);
            Categories = Prepare(CategoriesSql);
            Placements = Prepare(PlacementsSql);
        }

        public SqliteCommand App { get; }

        public SqliteCommand Gaps { get; }

        public SqliteCommand Categories { get; }

        public SqliteCommand Placements { get; }

        public SqliteTransaction Begin(int appId)
        {
            var transaction = connection.BeginTransaction(deferred: true);
            foreach (var command in new[] { App, Gaps, Categories, Placements })
            {
                command.Transaction = transaction;
                command.Parameters["$id"].Value = appId;
            }

            return transaction;
        }

        public void Dispose()
        {
            App.Dispose();
            Gaps.Dispose();
            Categories.Dispose();
            Placements.Dispose();
            connection.Dispose();
        }

        private SqliteCommand Prepare(string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.Add("$id", SqliteType.Integer).Value = 0;
            command.Prepare();
            return command;
        }
    }
}
