using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace Trazo.AdServer.Storage;

/// <summary>
/// <c>copy-to-postgres --from FILE --to DATABASE</c>: copies every table of a SQLite file into a PostgreSQL
/// database in one transaction (the target is brought to the newest schema first and must hold no data of
/// its own), then counts the rows of each table on both sides. A mismatch, or any failure, exits non-zero;
/// the file is only read.
/// </summary>
internal static partial class CopyToPostgres
{
    public const string Command = "copy-to-postgres";

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var from = Value(args, "--from");
        var to = Value(args, "--to");
        if (from is null || to is null)
        {
            errors.WriteLine($"usage: Trazo.AdServer {Command} --from FILE.db --to postgres://user:password@host:port/database");
            return 2;
        }

        if (!File.Exists(from))
        {
            errors.WriteLine($"{Command}: {from} does not exist.");
            return 1;
        }

        if (!PostgresEngine.Names(to))
        {
            errors.WriteLine($"{Command}: --to takes a PostgreSQL URL (postgres://...) or connection string (Host=...).");
            return 2;
        }

        try
        {
            return Copy(Path.GetFullPath(from), new AdDatabase(to), output, errors);
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or IOException)
        {
            errors.WriteLine($"{Command}: {e.Message} Nothing was written to the target.");
            return 1;
        }
    }

    /// <summary>Every table of the layout, parents before the tables that refer to them.</summary>
    public static IReadOnlyList<string> Tables { get; } =
        TableName().Matches(Schema.Layout + Schema.Sessions + Schema.NetworkSettings + Schema.DroppedCounts).Select(m => m.Groups[1].Value).ToList();

    private static int Copy(string from, AdDatabase target, TextWriter output, TextWriter errors)
    {
        Migrations.Run(target, (_, _) => { });
        using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = from, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        source.Open();
        var present = source.Column<string>("SELECT name FROM sqlite_master WHERE type = 'table'").ToHashSet(StringComparer.Ordinal);
        using var pg = (NpgsqlConnection)target.Open();
        using var transaction = pg.BeginTransaction();
        foreach (var table in Tables.Where(t => t is not ("config_changes" or "network_settings")))
        {
            if (DbCommands.Long(pg.Scalar($"SELECT count(*) FROM {table}", transaction)) != 0)
            {
                throw new InvalidOperationException($"The target already holds rows in {table}; copy into an empty database.");
            }
        }

        var counts = new List<(string Table, long Source, long Target)>();
        // The change counter last: copying the answers' tables counts in it on the target.
        foreach (var table in Tables.Where(t => t != "config_changes").Append("config_changes"))
        {
            if (!present.Contains(table))
            {
                output.WriteLine($"{table}: not in the file (an older layout), left empty");
                continue;
            }

            if (table is "config_changes" or "network_settings")
            {
                // Rows the migration wrote, replaced by the file's.
                pg.Execute($"DELETE FROM {table}", transaction);
            }

            var copied = CopyTable(source, pg, table);
            output.WriteLine($"{table}: {copied} rows copied");
            // A table with a growing id goes on after the copied ones.
            if (pg.Scalar("""
                SELECT pg_get_serial_sequence(table_name, column_name) FROM information_schema.columns
                WHERE table_schema = current_schema() AND table_name = @table AND column_name = 'id' AND is_identity = 'YES'
                """, transaction, ("@table", table)) is string sequence)
            {
                pg.Scalar($"SELECT setval(@sequence, (SELECT coalesce(max(id), 0) + 1 FROM {table}), false)", transaction, ("@sequence", sequence));
            }

            counts.Add((table, DbCommands.Long(source.Scalar($"SELECT count(*) FROM {table}")),
                DbCommands.Long(pg.Scalar($"SELECT count(*) FROM {table}", transaction))));
        }

        output.WriteLine();
        output.WriteLine($"{"table",-22} {"file",12} {"postgres",12}");
        foreach (var (table, sourceRows, targetRows) in counts)
        {
            output.WriteLine($"{table,-22} {sourceRows,12} {targetRows,12}{(sourceRows == targetRows ? "" : "  MISMATCH")}");
        }

        if (counts.Any(c => c.Source != c.Target))
        {
            errors.WriteLine($"{Command}: the row counts differ; nothing was written to the target.");
            return 1;
        }

        transaction.Commit();
        output.WriteLine($"{counts.Sum(c => c.Target)} rows in {counts.Count} tables copied to {target.Path}");
        return 0;
    }

    private static long CopyTable(SqliteConnection source, NpgsqlConnection pg, string table)
    {
        // The target's columns and types; the file's own, where it lacks one, leave it to its default.
        var types = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var command = pg.Command("SELECT column_name, data_type FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @table"))
        {
            command.Add("@table", table);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                types[reader.GetString(0)] = reader.GetString(1);
            }
        }

        var columns = source.Column<string>($"SELECT name FROM pragma_table_info('{table}')").Where(types.ContainsKey).ToList();
        var list = string.Join(", ", columns);
        using var read = source.Command($"SELECT {list} FROM {table}");
        using var rows = read.ExecuteReader();
        using var writer = pg.BeginBinaryImport($"COPY {table} ({list}) FROM STDIN (FORMAT BINARY)");
        var kinds = columns.Select(c => types[c] switch
        {
            "bigint" or "integer" => NpgsqlDbType.Bigint,
            "bytea" => NpgsqlDbType.Bytea,
            _ => NpgsqlDbType.Text,
        }).ToArray();
        long count = 0;
        while (rows.Read())
        {
            writer.StartRow();
            for (var i = 0; i < kinds.Length; i++)
            {
                if (rows.IsDBNull(i))
                {
                    writer.WriteNull();
                    continue;
                }

                switch (kinds[i])
                {
                    case NpgsqlDbType.Bigint: writer.Write(rows.GetInt64(i), NpgsqlDbType.Bigint); break;
                    case NpgsqlDbType.Bytea: writer.Write((byte[])rows.GetValue(i), NpgsqlDbType.Bytea); break;
                    // PostgreSQL's text holds no NUL: the same replacement the server makes as it writes.
                    default: writer.Write(Convert.ToString(rows.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!.Replace('\0', '\uFFFD'), NpgsqlDbType.Text); break;
                }
            }

            count++;
        }

        writer.Complete();
        return count;
    }

    private static string? Value(string[] args, string name)
    {
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == name && i + 1 < args.Length)
            {
                return args[i + 1];
            }

            if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
            {
                return args[i][(name.Length + 1)..];
            }
        }

        return null;
    }

    [GeneratedRegex(@"CREATE TABLE IF NOT EXISTS (\w+)")]
    private static partial Regex TableName();
}
