/*
 * Checks which addresses the opener passes on and what it logs. The first test swaps the launch
 * for a list's Add, so nothing is started; the second runs a real shell script as the handler and
 * reads its output from the log.
 */
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Engine.Logging;

namespace Trazo.Desktop.Tests;

public class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("https://127.0.0.1/privacy.php?x=1&y=2", true)]
    [InlineData("http://localhost:5000/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_the_system_and_every_request_is_logged(string url, bool opened)
    {
        var log = new MemoryLog();
        var launched = new List<string>();

        new SystemUrlOpener(log, launched.Add).Open(url);

        // An accepted address must arrive once and unchanged, even with a space in it; a refused
        // one must launch nothing and be logged as a warning.
        Assert.Equal(opened ? [url] : [], launched);
        Assert.Contains(log.Entries, e => e.Message.Contains(url, StringComparison.Ordinal) && e.Level == (opened ? LogLevel.Info : LogLevel.Warning));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task What_the_handler_and_its_browser_print_goes_to_the_log_not_the_games_terminal()
    {
        var folder = Directory.CreateTempSubdirectory("trazo-opener-");
        try
        {
            var handler = Path.Combine(folder.FullName, "handler");
            File.WriteAllText(handler, "#!/bin/sh\necho \"opened $1\"\necho 'Running as root without --no-sandbox is not supported' >&2\n");
            // Without the execute bit the system would refuse to start the script.
            File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var log = new MemoryLog();

            Assert.True(new SystemUrlOpener(log, handler).TryOpen("https://127.0.0.1/store"));

            // The handler's output reaches the log after TryOpen has returned, so this polls for
            // both lines, one from each output stream, for up to 200 * 25 ms = 5 s.
            for (var i = 0; i < 200 && log.Entries.Count(e => e.Message.StartsWith("Open address handler:", StringComparison.Ordinal)) < 2; i++)
                await Task.Delay(25);
            Assert.Contains(log.Entries, e => e is { Level: LogLevel.Debug, Message: "Open address handler: opened https://127.0.0.1/store" });
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Debug && e.Message.Contains("--no-sandbox", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
