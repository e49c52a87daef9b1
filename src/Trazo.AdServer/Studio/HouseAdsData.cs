using System.Data;
using System.Data.Common;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>House-ad page hits per campaign, resource and kind, from the recorded hits.</summary>
internal sealed record HouseAdsData(ConsoleFilter Filter, IReadOnlyList<HouseAdRow> Rows)
{
    public static HouseAdsData Read(DbConnection connection, ConsoleFilter filter)
    {
        using var command = connection.CreateCommand();
        // The hits table is held to its row limit, so this reads a bounded number of rows.
        command.CommandText = """
            SELECT coalesce(h.id_campanya, ''), coalesce(h.id_recurso, ''), r.tipo, h.page, COUNT(*)
            FROM house_ad_hits h
            LEFT JOIN resources r ON r.campaign_id = h.id_campanya AND r.id = h.id_recurso
            WHERE substr(h.received_at, 1, 10) BETWEEN @from AND @to
              AND (@app IS NULL OR h.app_origen = @app) AND (@country IS NULL OR upper(h.pais) = @country)
            GROUP BY 1, 2, 3, 4
            """;
        filter.Bind(command);
        var rows = new Dictionary<(string, string, string), long>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = (reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? KindOfPage(reader.GetString(3)) : reader.GetString(2));
            rows[key] = rows.GetValueOrDefault(key) + reader.GetInt64(4);
        }

        return new HouseAdsData(filter, rows.Select(r => new HouseAdRow(r.Key.Item1, r.Key.Item2, r.Key.Item3, r.Value))
            .OrderByDescending(r => r.Hits).ThenBy(r => r.Campaign).ThenBy(r => r.Resource).ToList());
    }

    // A default page, or a resource no longer in the tables: its kind from the page's name.
    private static string KindOfPage(string page)
    {
        var name = Path.GetFileNameWithoutExtension(page).ToLowerInvariant();
        return name.Contains("incentivado") ? "Incentivado" : name.Contains("inter") ? "Interstitial" : name.Contains("banner") ? "Banner" : "other";
    }
}

/// <summary>Hits of one resource of a campaign (empty: a default page, shown without a campaign).</summary>
internal sealed record HouseAdRow(string Campaign, string Resource, string Kind, long Hits);
