namespace Trazo.AdServer.Network;

/// <summary>
/// The settings in force. Readers take the current snapshot with one volatile read; a change swaps in a
/// new snapshot, so the next request sees it whole and a request in flight keeps the one it started with.
/// </summary>
internal sealed class NetworkSettingsStore(NetworkSettings initial)
{
    private readonly Lock writing = new();
    private NetworkSettings current = initial;

    public NetworkSettings Current => Volatile.Read(ref current);

    /// <returns>The snapshot now in force.</returns>
    /// <exception cref="NetworkSettingsException">A change was refused; the settings stay as they were.</exception>
    public NetworkSettings Apply(IReadOnlyList<SettingChange> changes)
    {
        // One writer at a time, so two concurrent changes of different fields both survive.
        lock (writing)
        {
            var next = current.With(changes);
            Volatile.Write(ref current, next);
            return next;
        }
    }
}
