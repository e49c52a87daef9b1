using System.Globalization;

namespace Trazo.AdServer.Storage;

/// <summary>Records house-ad page hits, keeping the newest within the limits, and lists them for the studio.</summary>
internal sealed class HitStore(AdDatabase database, RecordLimits limits)
{
    private const string InsertSql = """
        INSERT INTO house_ad_hits (received_at, page, enviar_eventos, app_origen, version_app, app_destino,
            id_ubicacion, id_recurso, id_campanya, idioma, pais, plataforma, id_dispositivo)
        VALUES (@received_at, @page, @v0, @v1, @v2, @v3, @v4, @v5, @v6, @v7, @v8, @v9, @v10)
        RETURNING id
        """;

    private const string NewestSql = """
        SELECT id, received_at, page, enviar_eventos, app_origen, version_app, app_destino,
            id_ubicacion, id_recurso, id_campanya, idioma, pais, plataforma, id_dispositivo
        FROM house_ad_hits
        ORDER BY id DESC
        LIMIT @limit
        """;

    /// <param name="values">One value per <see cref="HouseAdHit.TrackingKeys"/>, null when absent.</param>
    /// <remarks>Awaited, not blocking a thread: under load many hits wait on the database at once.</remarks>
    public async Task RecordAsync(DateTimeOffset receivedAt, string page, IReadOnlyList<string?> values)
    {
        if (values.Count != HouseAdHit.TrackingKeys.Count)
        {
            throw new ArgumentException("One value per tracking key.", nameof(values));
        }

        await using var connection = await database.OpenAsync(CancellationToken.None);
        await using var transaction = await connection.BeginTransactionAsync();
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = InsertSql;
        command.Add("@received_at", receivedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        command.Add("@page", page);
        for (var i = 0; i < values.Count; i++)
        {
            command.Add("@v" + i.ToString(CultureInfo.InvariantCulture), limits.Cap(values[i]));
        }

        var id = (long)(await command.ExecuteScalarAsync())!;
        await RecordLimits.KeepNewestAsync(transaction, "house_ad_hits", id, limits.MaxHitRows);
        await transaction.CommitAsync();
    }

    /// <summary>The latest hits, newest first.</summary>
    public List<HouseAdHit> Newest(int limit)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = NewestSql;
        command.Add("@limit", limit);
        using var reader = command.ExecuteReader();
        var hits = new List<HouseAdHit>();
        while (reader.Read())
        {
            var values = new string?[HouseAdHit.TrackingKeys.Count];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = reader.IsDBNull(3 + i) ? null : reader.GetString(3 + i);
            }

            var receivedAt = DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            hits.Add(new HouseAdHit(reader.GetInt64(0), receivedAt, reader.GetString(2), values));
        }

        return hits;
    }
}
