using System.Buffers;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Trazo.AdServer.Storage;

/// <summary>Builds an app's configuration answer from its rows.</summary>
internal sealed class AppConfigStore(AdDatabase database)
{
    /// <summary>
    /// The answer body: the configuration object inside a JSON array of one element, since the client
    /// drops the first and last character before parsing. Null for an unknown app.
    /// </summary>
    public byte[]? ReadAnswer(int appId)
    {
        using var connection = database.Open();
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            if (!WriteConfiguration(connection, appId, json))
            {
                return null;
            }

            json.WriteEndArray();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static bool WriteConfiguration(SqliteConnection connection, int appId, Utf8JsonWriter json)
    {
        using (var command = Command(connection, "SELECT nombre, tiempo_entre_inter, variables_especiales FROM apps WHERE id = $id", appId))
        using (var reader = command.ExecuteReader())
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
        using (var command = Command(connection, "SELECT seconds FROM app_gaps WHERE app_id = $id ORDER BY position", appId))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                json.WriteNumberValue(reader.GetInt32(0));
            }
        }

        json.WriteEndArray();

        // An empty list would leave the client with no category list at all, and without one it never asks
        // for campaigns; an app without categories leaves the member out so the client keeps its own.
        var categories = ReadStrings(connection, "SELECT category FROM app_categories WHERE app_id = $id ORDER BY position", appId);
        if (categories.Count > 0)
        {
            json.WriteStartArray("categories");
            foreach (var category in categories)
            {
                json.WriteStringValue(category);
            }

            json.WriteEndArray();
        }

        WritePlacements(connection, appId, json);
        json.WriteEndObject();
        return true;
    }

    private static void WritePlacements(SqliteConnection connection, int appId, Utf8JsonWriter json)
    {
        using var command = Command(connection, """
            SELECT p.position, p.id_ubicacion, p.nombre_ubicacion, p.resolucion_ubicacion, p.descripcion, p.ignorar_tiempos, n.network
            FROM placements p
            LEFT JOIN placement_networks n ON n.app_id = p.app_id AND n.placement_position = p.position
            WHERE p.app_id = $id
            ORDER BY p.position, n.position
            """, appId);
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

    private static List<string> ReadStrings(SqliteConnection connection, string sql, int appId)
    {
        var values = new List<string>();
        using var command = Command(connection, sql, appId);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }

        return values;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, int appId)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$id", appId);
        return command;
    }
}
