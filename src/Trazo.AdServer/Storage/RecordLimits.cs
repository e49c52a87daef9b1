using System.Globalization;
using System.Data;
using System.Data.Common;

namespace Trazo.AdServer.Storage;

/// <summary>
/// How much the server keeps of what clients send it: each recorded value cut to a length, and the hit and
/// ad-request tables held to a number of rows, the oldest removed first. Anyone who can reach a house page
/// can write a hit, so without these the file grows with whatever is sent.
/// </summary>
internal sealed record RecordLimits(int MaxValueLength, int MaxHitRows, int MaxAdRequestRows, int MaxReportRows = 2_000_000)
{
    /// <summary>How the database keeps a text value (<see cref="DatabaseEngine.Text"/>); as it is by default.</summary>
    public Func<string?, string?> Keepable { get; init; } = value => value;

    public static RecordLimits From(AdServerOptions options)
    {
        Positive(options.MaxRecordedValueLength, "the longest recorded value (--max-recorded-value-length)");
        Positive(options.MaxHitRows, "the number of house-ad hits kept (--max-hit-rows)");
        Positive(options.MaxAdRequestRows, "the number of ad requests kept (--max-ad-request-rows)");
        Positive(options.MaxReportRows, "the number of reports kept (--max-report-rows)");
        return new RecordLimits(options.MaxRecordedValueLength, options.MaxHitRows, options.MaxAdRequestRows, options.MaxReportRows);
    }

    private static void Positive(int value, string what)
    {
        if (value < 1)
        {
            throw new InvalidOperationException($"{char.ToUpperInvariant(what[0])}{what[1..]} must be at least 1, not {value}.");
        }
    }

    /// <summary>The value cut to <see cref="MaxValueLength"/> characters, never in the middle of a surrogate pair.</summary>
    public string? Cap(string? value)
    {
        value = Keepable(value);
        if (value is null || value.Length <= MaxValueLength)
        {
            return value;
        }

        var length = char.IsHighSurrogate(value[MaxValueLength - 1]) ? MaxValueLength - 1 : MaxValueLength;
        return value[..length];
    }

    /// <summary>Removes the rows of a table of ours older than its newest <paramref name="keep"/>, in the writer's transaction.</summary>
    /// <param name="table">One of our own table names (not escaped).</param>
    /// <param name="newest">The id just written.</param>
    public static async Task KeepNewestAsync(DbTransaction transaction, string table, long newest, int keep)
    {
        await using var command = Cut(transaction, table, newest, keep);
        if (command is not null)
        {
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>Every this many ids, a write removes every row below its cut, not only those just below it.</summary>
    internal const int SweepEvery = 1000;

    // Null while the table holds no more than it keeps.
    private static DbCommand? Cut(DbTransaction transaction, string table, long newest, int keep)
    {
        // Ids only grow (AUTOINCREMENT), so the rows older than the newest "keep" are those below the cut.
        var cut = newest - keep;
        if (cut < 1)
        {
            return null;
        }

        var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        // Each write removes the one row its id leaves beyond the limit, found at once by its id; a search from the
        // oldest id would step over every row removed since the database last cleaned up, at every write. Every
        // SweepEvery-th id removes all below the cut: rows left by a gap in the ids (a write rolled back), or by
        // a smaller limit than before. The sweep's cut is written into its statement, a number of ours: as the
        // parameter of a prepared statement, PostgreSQL may keep a plan made while the table was small, one that
        // reads all of it.
        if (newest % SweepEvery == 0)
        {
            command.CommandText = string.Create(CultureInfo.InvariantCulture, $"DELETE FROM {table} WHERE id <= {cut}");
        }
        else
        {
            command.CommandText = $"DELETE FROM {table} WHERE id = @cut";
            command.Add("@cut", cut);
        }

        return command;
    }
}
