/*
 * Writes each ad request and trims the table in one transaction, then reads rows back as
 * AdRequestRecord. RecordAsync and Newest share no state beyond the database and the limits, and
 * each call opens its own connection. The column order in NewestSql, the positions read in Newest
 * and the record's constructor must change together.
 */
using System.Globalization;

namespace Trazo.AdServer.Storage;

/// <summary>Records the local ad network's requests, keeping the newest within the limits, and lists them for the studio.</summary>
internal sealed class AdRequestStore(AdDatabase database, RecordLimits limits)
{
    /// <summary>
    /// RETURNING hands back the generated id from the insert itself, so no second query is needed
    /// to learn it.
    /// </summary>
    private const string InsertSql = """
        INSERT INTO ad_requests (received_at, network, format, unit, npa, test_device, country, lang, app, outcome, creative)
        VALUES (@received_at, @network, @format, @unit, @npa, @test_device, @country, @lang, @app, @outcome, @creative)
        RETURNING id
        """;

    /// <summary>
    /// Sorts by id rather than received_at, so requests recorded at the same instant still have a
    /// definite order.
    /// </summary>
    private const string NewestSql = """
        SELECT id, received_at, network, format, unit, npa, test_device, country, lang, app, outcome, creative
        FROM ad_requests
        ORDER BY id DESC
        LIMIT @limit
        """;

    /// <summary>Writes the request (its <see cref="AdRequestRecord.Id"/> is ignored) and returns its new id.</summary>
    public async Task<long> RecordAsync(AdRequestRecord request)
    {
        // No caller can cancel the opening, as the method takes no token.
        await using var connection = await database.OpenAsync(CancellationToken.None);
        await using var transaction = await connection.BeginTransactionAsync();
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = InsertSql;
        // Stored as UTC text in round-trip format, which Newest parses back without depending on
        // the server's culture.
        command.Add("@received_at", request.ReceivedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        command.Add("@network", request.Network);
        command.Add("@format", request.Format);
        command.Add("@unit", limits.Cap(request.Unit));
        command.Add("@npa", request.Npa);
        command.Add("@test_device", limits.Cap(request.TestDevice));
        command.Add("@country", limits.Cap(request.Country));
        command.Add("@lang", limits.Cap(request.Lang));
        command.Add("@app", limits.Cap(request.App));
        command.Add("@outcome", request.Outcome);
        command.Add("@creative", request.Creative);
        var id = (long)(await command.ExecuteScalarAsync())!;
        // Runs before the commit, so the new row and the trimming take effect together; an
        // exception in either rolls both back on dispose.
        await RecordLimits.KeepNewestAsync(transaction, "ad_requests", id, limits.MaxAdRequestRows);
        await transaction.CommitAsync();
        return id;
    }

    /// <summary>The latest requests, newest first.</summary>
    public List<AdRequestRecord> Newest(int limit)
    {
        using var connection = database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = NewestSql;
        command.Add("@limit", limit);
        using var reader = command.ExecuteReader();
        var requests = new List<AdRequestRecord>();
        while (reader.Read())
        {
            // GetString throws on a database null, so the optional columns are tested first.
            string? Nullable(int i) => reader.IsDBNull(i) ? null : reader.GetString(i);
            requests.Add(new AdRequestRecord(
                reader.GetInt64(0),
                DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
                reader.GetString(2), reader.GetString(3), reader.GetString(4),
                Nullable(5), Nullable(6), Nullable(7), Nullable(8), Nullable(9),
                reader.GetString(10), Nullable(11)));
        }

        return requests;
    }
}
