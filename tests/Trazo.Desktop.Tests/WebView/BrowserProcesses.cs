namespace Trazo.Desktop.Tests.WebView;

/// <summary>Finds processes by what their command line holds (a browser's profile folder is unique to it).</summary>
public static class BrowserProcesses
{
    public static IReadOnlyList<int> WithArgument(string text)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var cmdline = File.ReadAllText(Path.Combine(dir, "cmdline"));
                if (cmdline.Contains(text, StringComparison.Ordinal)) found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return found;
    }

    /// <summary>Those of <paramref name="candidates"/> that descend from <paramref name="ancestor"/> (read while it lives).</summary>
    public static IReadOnlyList<int> DescendingFrom(int ancestor, IEnumerable<int> candidates) =>
        candidates.Where(pid =>
        {
            for (var current = pid; current > 1;)
            {
                if (current == ancestor) return true;
                current = ParentOf(current);
            }
            return false;
        }).ToList();

    private static int ParentOf(int pid)
    {
        try
        {
            // The fourth field of /proc/PID/stat, after the name in parentheses (which may hold blanks).
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>Waits (bounded) until no process holds <paramref name="text"/>; true when none is left.</summary>
    public static async Task<bool> GoneAsync(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (WithArgument(text).Count == 0) return true;
            await Task.Delay(100);
        }
        return WithArgument(text).Count == 0;
    }
}
