/*
 * Runs one address at a time through the opener, with a list's Add as its launcher, so the test
 * sees what would be launched and nothing really opens.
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

        Assert.Equal(opened ? [url] : [], launched);
        // Accepted and refused requests both leave an entry naming the address; the level tells
        // them apart, Info against Warning.
        Assert.Contains(log.Entries, e => e.Message.Contains(url, StringComparison.Ordinal) && e.Level == (opened ? LogLevel.Info : LogLevel.Warning));
    }
}
