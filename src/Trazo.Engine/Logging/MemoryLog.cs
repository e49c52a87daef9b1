namespace Trazo.Engine.Logging;

/// <summary>
/// Keeps every line in memory as the game wrote it (unescaped: tests compare exact texts); thread-safe,
/// so tests can read what workers wrote. A next log given here gets each line too.
/// </summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> _entries = [];
    private readonly ILog? _next;

    public MemoryLog(ILog? next = null) => _next = next;

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
        _next?.Write(level, message);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}
