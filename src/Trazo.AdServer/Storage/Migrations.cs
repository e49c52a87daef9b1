using System.Data.Common;
using System.Globalization;

namespace Trazo.AdServer.Storage;

/// <summary>
/// Brings a database to the newest schema at start: the numbered migrations it has not had yet, each recorded
/// in <c>schema_version</c>, all in one transaction. An empty database also gets the seed in that transaction,
/// so that a seed that fails leaves it as it was and the next start tries again.
/// </summary>
internal static class Migrations
{
    /// <returns>True when the seed was written.</returns>
    public static bool Run(AdDatabase database, Action<DbConnection, DbTransaction> seed)
    {
        var engine = database.Engine;
        using var connection = database.Open();
        if (engine is SqliteEngine)
        {
            SqliteEngine.UseWal(connection);
        }

        using var transaction = connection.BeginTransaction();
        engine.LockForMigration(connection, transaction);
        var version = engine.ReadVersion(connection, transaction, out var empty);
        var newest = engine.Migrations[^1].Version;
        if (version > newest)
        {
            throw new InvalidOperationException(
                $"The database was written by a newer server (schema {version}, this one knows {newest}).");
        }

        foreach (var migration in engine.Migrations.Where(m => m.Version > version))
        {
            connection.Execute(migration.Sql, transaction);
            connection.Execute("INSERT INTO schema_version (version, applied_at) VALUES (@version, @at)", transaction,
                ("@version", (long)migration.Version), ("@at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)));
        }

        if (empty)
        {
            seed(connection, transaction);
        }

        engine.AfterMigration(connection, transaction);
        transaction.Commit();
        return empty;
    }
}
