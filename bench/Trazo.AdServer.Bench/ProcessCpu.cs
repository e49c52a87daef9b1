using System.Globalization;

namespace Trazo.AdServer.Bench;

/// <summary>
/// The processor time of groups of processes over a stretch (every thread counted), from /proc: which of them
/// used its cores and which waited, to tell what limits a run.
/// </summary>
public sealed class ProcessCpu(Func<int, int, string, string?> groupOf)
{
    private static readonly double TicksPerSecond = 100; // USER_HZ, 100 on Linux

    private Dictionary<int, (string Group, long Ticks)> start = [];
    private DateTime startedAt;

    /// <summary>Notes every process's time so far; <paramref name="groupOf"/> (pid, parent pid, command) names its group, or null.</summary>
    public void Start()
    {
        start = Read();
        startedAt = DateTime.UtcNow;
    }

    /// <summary>The cores each group kept busy since <see cref="Start"/>, on average.</summary>
    public IReadOnlyDictionary<string, double> Stop()
    {
        var seconds = (DateTime.UtcNow - startedAt).TotalSeconds;
        var cores = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (pid, (group, ticks)) in Read())
        {
            var before = start.TryGetValue(pid, out var s) ? s.Ticks : 0;
            cores[group] = cores.GetValueOrDefault(group) + (ticks - before) / TicksPerSecond / seconds;
        }

        return cores;
    }

    public static string Text(IReadOnlyDictionary<string, double> cores) =>
        string.Join(", ", cores.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key} {c.Value:0.0}")));

    /// <summary>The parent of <paramref name="pid"/>, or 0 when it is gone.</summary>
    public static int Parent(int pid) => Stat(pid) is { } s ? s.Parent : 0;

    private Dictionary<int, (string, long)> Read()
    {
        var found = new Dictionary<int, (string, long)>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                && Stat(pid) is { } s && groupOf(pid, s.Parent, s.Command) is { } group)
            {
                found[pid] = (group, s.Ticks);
            }
        }

        return found;
    }

    // /proc/PID/stat: "pid (command) state ppid ..." with utime and stime the 14th and 15th fields.
    private static (string Command, int Parent, long Ticks)? Stat(int pid)
    {
        string text;
        try
        {
            text = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (IOException)
        {
            return null; // gone meanwhile
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }

        var open = text.IndexOf('(');
        var close = text.LastIndexOf(')');
        var fields = text[(close + 2)..].Split(' ');
        return (text[(open + 1)..close], int.Parse(fields[1], CultureInfo.InvariantCulture),
            long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
    }
}
