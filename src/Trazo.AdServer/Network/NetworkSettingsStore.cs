using System.Buffers;
using System.Text.Json;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Network;

/// <summary>
/// The ad networks' settings in force. In memory on a SQLite file; on a database that several servers share,
/// each change is also written there as the whole new settings (one row, <c>network_settings</c>, under a row
/// lock so changes made at once on two servers both survive) and every server takes them up, at start and on
/// the change notice (Storage/ChangeListener.cs), over its own start-up settings.
/// </summary>
internal sealed class NetworkSettingsStore
{
    private readonly NetworkSettings initial;
    private readonly AdDatabase? shared;
    private readonly Lock writing = new();
    private NetworkSettings current;
    private long version;

    /// <param name="shared">The database that several servers share, or null: the settings live in memory.</param>
    public NetworkSettingsStore(NetworkSettings initial, AdDatabase? shared = null)
    {
        this.initial = initial;
        this.shared = shared;
        current = initial;
    }

    public NetworkSettings Current => Volatile.Read(ref current);

    /// <returns>The snapshot now in force.</returns>
    /// <exception cref="NetworkSettingsException">A change was refused; the settings stay as they were.</exception>
    public NetworkSettings Apply(IReadOnlyList<SettingChange> changes)
    {
        // One writer at a time, so two concurrent changes of different fields both survive.
        lock (writing)
        {
            if (shared is null)
            {
                var next = current.With(changes);
                Volatile.Write(ref current, next);
                return next;
            }

            using var connection = shared.Open();
            using var transaction = connection.BeginTransaction();
            var (stored, storedVersion) = Read(connection, transaction, forUpdate: true);
            var changed = (stored ?? initial).With(changes);
            connection.Execute($"UPDATE network_settings SET version = @version, settings = @settings WHERE id = 1; NOTIFY {PostgresEngine.NetworkChannel}",
                transaction, ("@version", storedVersion + 1), ("@settings", Json(changed)));
            transaction.Commit();
            Volatile.Write(ref current, changed);
            version = storedVersion + 1;
            return changed;
        }
    }

    /// <summary>Takes up the settings another server wrote, if they are newer than these.</summary>
    public void Refresh()
    {
        if (shared is null)
        {
            return;
        }

        lock (writing)
        {
            using var connection = shared.Open();
            var (stored, storedVersion) = Read(connection, null, forUpdate: false);
            if (storedVersion != version)
            {
                Volatile.Write(ref current, stored ?? initial);
                version = storedVersion;
            }
        }
    }

    private (NetworkSettings? Settings, long Version) Read(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction? transaction, bool forUpdate)
    {
        using var command = connection.Command("SELECT version, settings FROM network_settings WHERE id = 1" + (forUpdate ? " FOR UPDATE" : ""), transaction);
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(1))
        {
            return (null, 0);
        }

        var storedVersion = reader.GetInt64(0);
        using var document = JsonDocument.Parse(reader.GetString(1));
        // The whole settings read as a change of every field, over this server's start-up settings.
        return (initial.With(SettingsJson.ReadChanges(document.RootElement, "the stored settings")), storedVersion);
    }

    private static string Json(NetworkSettings settings)
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var json = new Utf8JsonWriter(buffer))
        {
            SettingsJson.Write(json, settings);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
