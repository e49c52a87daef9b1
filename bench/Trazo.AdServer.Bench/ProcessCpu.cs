using System.Globalization;

namespace Trazo.AdServer.Bench;

/// <summary>
/// The processor time of groups of processes over a stretch (every thread counted), from /proc: the cores each
/// group kept busy, and how many more it would have while it stood ready to run with no core free (its threads'
/// run-queue wait, /proc/PID/task/TID/schedstat), to tell what limits a run: its own cores, or a machine shared
/// with other work.
/// </summary>
public sealed class ProcessCpu(Func<int, int, string, string?> groupOf)
{
    private static readonly double TicksPerSecond = 100; // USER_HZ, 100 on Linux

    private Dictionary<int, (string Group, long Ticks, long WaitNs)> start = [];
    private DateTime startedAt;

    /// <summary>Notes every process's time so far; <paramref name="groupOf"/> (pid, parent pid, command) names its group, or null.</summary>
    public void Start()
    {
        start = Read();
        startedAt = DateTime.UtcNow;
    }

    /// <summary>The cores each group kept busy since <see cref="Start"/>, on average, and the cores' worth it waited for one.</summary>
    public IReadOnlyDictionary<string, (double Busy, double Waited)> Stop()
    {
        var seconds = (DateTime.UtcNow - startedAt).TotalSeconds;
        var cores = new SortedDictionary<string, (double Busy, double Waited)>(StringComparer.Ordinal);
        foreach (var (pid, (group, ticks, wait)) in Read())
        {
            var (ticksBefore, waitBefore) = start.TryGetValue(pid, out var s) ? (s.Ticks, s.WaitNs) : (0, 0);
            var (busy, waited) = cores.GetValueOrDefault(group);
            cores[group] = (busy + (ticks - ticksBefore) / TicksPerSecond / seconds, waited + (wait - waitBefore) / 1e9 / seconds);
        }

        return cores;
    }

    /// <summary>"nginx 1.1 (+0.6 waiting), ...".</summary>
    public static string Text(IReadOnlyDictionary<string, (double Busy, double Waited)> cores) =>
        string.Join(", ", cores.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key} {c.Value.Busy:0.0} (+{Math.Max(0, c.Value.Waited):0.0} waiting)")));

    /// <summary>The parent of <paramref name="pid"/>, or 0 when it is gone.</summary>
    public static int Parent(int pid) => Stat(pid) is { } s ? s.Parent : 0;

    private Dictionary<int, (string, long, long)> Read()
    {
        var found = new Dictionary<int, (string, long, long)>();
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                && Stat(pid) is { } s && groupOf(pid, s.Parent, s.Command) is { } group)
            {
                found[pid] = (group, s.Ticks, WaitNs(pid));
            }
        }

        return found;
    }

    // Nanoseconds the process's threads stood ready to run without a core, the second field of each thread's schedstat.
    private static long WaitNs(int pid)
    {
        long sum = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    sum += long.Parse(fields[1], CultureInfo.InvariantCulture);
                }
                catch (IOException)
                {
                    // The thread ended meanwhile.
                }
            }
        }
        catch (IOException)
        {
            // The process ended meanwhile.
        }

        return sum;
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
