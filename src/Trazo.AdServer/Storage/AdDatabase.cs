using System.Data.Common;

namespace Trazo.AdServer.Storage;

/// <summary>Hands out pooled connections to the server's database, a SQLite file or a PostgreSQL database.</summary>
internal sealed class AdDatabase(DatabaseEngine engine) : IDisposable
{
    public AdDatabase(string database)
        : this(DatabaseEngine.For(database))
    {
    }

    public DatabaseEngine Engine { get; } = engine;

    /// <summary>The file's full path, or the PostgreSQL connection string without its password.</summary>
    public string Path => Engine.Location;

    /// <summary>Closes the engine's pooled connections.</summary>
    public void Dispose() => Engine.Dispose();

    public DbConnection Open()
    {
        var connection = Engine.CreateConnection();
        try
        {
            connection.Open();
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        return connection;
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = Engine.CreateConnection();
        try
        {
            await connection.OpenAsync(ct);
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }

        return connection;
    }
}
