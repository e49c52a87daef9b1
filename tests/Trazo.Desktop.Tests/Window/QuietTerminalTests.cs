/*
 * Runs the desktop game as a separate process on the virtual display and checks which log lines
 * reach its output streams. Each test gives the run a data folder under one temporary directory,
 * asserts a zero exit code, then inspects the captured text. The quiet run also reads log.txt from
 * that folder, to show that lines held back from the terminal were still written.
 */
namespace Trazo.Desktop.Tests.Window;

/// <summary>The game's terminal: warnings and errors only, unless --verbose; log.txt gets everything.</summary>
[Collection(HostProcessCollection.Name)]
public sealed class QuietTerminalTests(XvfbDisplay xvfb) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trazo-quiet-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing here creates the directory, and deleting a missing one throws, so a run that
        // fails early needs this check.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [WindowFact]
    public void A_run_shows_no_debug_trace_and_no_window_library_line_on_the_terminal_and_log_txt_keeps_them()
    {
        var data = Path.Combine(_dir, "quiet");
        var result = DesktopProcess.Run(xvfb.Display, "--data-dir", data, "--fixed-dt", "0.0166667", "--frames", "300");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        Assert.Empty(Lines(result.Stdout));
        // Passes on an empty stderr too; an untagged line, such as a stack trace, fails it.
        Assert.All(Lines(result.Stderr), l => Assert.Matches(@"\[(Warning|Error)\] ", l));
        Assert.DoesNotContain("[Debug] ", result.Stderr);
        Assert.DoesNotContain("raylib", result.Stderr);

        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        // The ad layer's debug traces, whatever their wording.
        Assert.Contains(log, l => l.Contains("[Debug] ", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("[Info] raylib: Initializing raylib", StringComparison.Ordinal));
        // The count must match the --frames argument above.
        Assert.Contains(log, l => l.Contains("[Info] Trazo quitting after 300 frames", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Verbose_shows_every_line_on_the_terminal()
    {
        var result = DesktopProcess.Run(xvfb.Display, "--data-dir", Path.Combine(_dir, "verbose"), "--fixed-dt", "0.0166667", "--frames", "30", "--verbose");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Stderr}");
        Assert.Contains("[Debug] ", result.Stderr);
        Assert.Contains("[Info] raylib: Initializing raylib", result.Stderr);
        Assert.Empty(Lines(result.Stdout));
    }
}
