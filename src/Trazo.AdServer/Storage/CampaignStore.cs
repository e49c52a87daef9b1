using System.Buffers;
using System.Text.Json;

namespace Trazo.AdServer.Storage;

/// <summary>Chooses the campaigns that suit a request and writes them in the client's wire format.</summary>
internal sealed class CampaignStore(AdDatabase database)
{
    // A campaign suits when each of its target lists is empty or holds the asked value. Categories
    // only narrow when the app names some. A campaign never promotes the asking app to itself, and
    // resources of another platform are left out (a campaign left with none is not sent, as the
    // client cannot read a campaign without resources).
    private const string Sql = """
        SELECT c.id, c.id_app, r.id, r.url, r.tipo, r.plataforma
        FROM campaigns c
        JOIN resources r ON r.campaign_id = c.id
        WHERE c.activa = 1
          AND c.id_app <> $app
          AND (NOT EXISTS (SELECT 1 FROM campaign_countries t WHERE t.campaign_id = c.id)
               OR EXISTS (SELECT 1 FROM campaign_countries t WHERE t.campaign_id = c.id AND t.country = $pais))
          AND (NOT EXISTS (SELECT 1 FROM campaign_languages t WHERE t.campaign_id = c.id)
               OR EXISTS (SELECT 1 FROM campaign_languages t WHERE t.campaign_id = c.id AND t.language = $idioma))
          AND ($ncategorias = 0
               OR NOT EXISTS (SELECT 1 FROM campaign_categories t WHERE t.campaign_id = c.id)
               OR EXISTS (SELECT 1 FROM campaign_categories t JOIN json_each($categorias) j ON j.value = t.category
                          WHERE t.campaign_id = c.id))
          AND ($plataforma IS NULL OR r.plataforma = '' OR r.plataforma = $plataforma COLLATE NOCASE)
        ORDER BY c.prioridad DESC, c.id, r.position
        """;

    /// <summary>The answer body, a JSON array of campaigns; null for an unknown app.</summary>
    /// <param name="siteBase">The site's base address ending in "/", put before relative creative urls.</param>
    public byte[]? ReadAnswer(CampaignQuery query, string siteBase)
    {
        using var connection = database.Open();
        using (var exists = connection.CreateCommand())
        {
            exists.CommandText = "SELECT 1 FROM apps WHERE id = $app";
            exists.Parameters.AddWithValue("$app", query.AppId);
            if (exists.ExecuteScalar() is null)
            {
                return null;
            }
        }

        var categories = query.Categorias.Select(Targeting.Category).Distinct().ToArray();
        using var command = connection.CreateCommand();
        command.CommandText = Sql;
        command.Parameters.AddWithValue("$app", query.AppId);
        command.Parameters.AddWithValue("$pais", Targeting.Country(query.Pais));
        command.Parameters.AddWithValue("$idioma", Targeting.Language(query.Idioma));
        command.Parameters.AddWithValue("$ncategorias", categories.Length);
        command.Parameters.AddWithValue("$categorias", JsonSerializer.Serialize(categories));
        command.Parameters.AddWithValue("$plataforma", (object?)query.Plataforma ?? DBNull.Value);

        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var json = new Utf8JsonWriter(buffer))
        using (var reader = command.ExecuteReader())
        {
            json.WriteStartArray();
            string? current = null;
            while (reader.Read())
            {
                var campaignId = reader.GetString(0);
                if (campaignId != current)
                {
                    if (current is not null)
                    {
                        EndCampaign(json);
                    }

                    current = campaignId;
                    json.WriteStartObject();
                    json.WriteString("_id", campaignId);
                    json.WriteNumber("id_app", reader.GetInt32(1));
                    json.WriteStartArray("recursos");
                }

                json.WriteStartObject();
                json.WriteString("id", reader.GetString(2));
                json.WriteString("url", Absolute(reader.GetString(3), siteBase));
                json.WriteString("tipo", reader.GetString(4));
                json.WriteString("plataforma", reader.GetString(5));
                json.WriteEndObject();
            }

            if (current is not null)
            {
                EndCampaign(json);
            }

            json.WriteEndArray();
        }

        return buffer.WrittenSpan.ToArray();
    }

    // The client loads addresses that begin with "http" and takes anything else for a page packaged
    // with the app, so pages of this site go out with the site's address in front.
    private static string Absolute(string url, string siteBase) =>
        url.StartsWith("http", StringComparison.Ordinal) ? url : siteBase + url;

    private static void EndCampaign(Utf8JsonWriter json)
    {
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
