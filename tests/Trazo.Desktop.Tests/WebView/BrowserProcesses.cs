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
