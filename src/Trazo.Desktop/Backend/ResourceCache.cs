using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Loads a resource by key when it is first used and unloads it once it has not been used for
/// <see cref="IdleSeconds"/>, so memory follows what is on screen rather than what was ever shown.
/// A key that fails to load is not retried until it has been idle as long.
/// </summary>
public sealed class ResourceCache<T>(Func<string, T?> load, Action<T> unload, double idleSeconds = 2.0)
    where T : struct
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public double IdleSeconds { get; } = idleSeconds;

    public int LoadedCount => _entries.Values.Count(e => e.Value is not null);

    public bool IsLoaded(string key) => _entries.TryGetValue(key, out var e) && e.Value is not null;

    /// <summary>The resource for <paramref name="key"/>, loading it if needed; null when it cannot be loaded.</summary>
    public T? Get(string key, double now)
    {
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry { Value = load(key) };
            _entries[key] = entry;
        }
        entry.LastUsed = now;
        return entry.Value;
    }

    /// <summary>
    /// Unloads what has not been used for <see cref="IdleSeconds"/>; what was used at or after
    /// <paramref name="inUseSince"/> counts as in use now (a picture on the window that is shown again).
    /// </summary>
    public void Trim(double now, double inUseSince = double.PositiveInfinity)
    {
        List<string>? idle = null;
        foreach (var (key, e) in _entries)
            if (now - e.LastUsed > IdleSeconds && e.LastUsed < inUseSince) (idle ??= []).Add(key);
        if (idle is null) return;
        foreach (var key in idle)
        {
            if (_entries.Remove(key, out var e) && e.Value is { } v) unload(v);
        }
    }

    public void Clear()
    {
        foreach (var e in _entries.Values)
            if (e.Value is { } v) unload(v);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public T? Value { get; init; }

        public double LastUsed { get; set; }
    }
}
