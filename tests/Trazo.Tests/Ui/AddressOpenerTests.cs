/*
 * Checks which addresses AddressOpener passes to the system's opener, in what form, and what it
 * logs for each outcome. The opener under test is built over a recording opener and an in-memory
 * log, so a case compares the address handed on with the lines written. A nested opener that
 * throws stands in for a system that cannot open anything.
 */
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Platform;

namespace Trazo.Tests.Ui;

public sealed class AddressOpenerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so both recorders start empty and the
    /// Empty and Single checks count one call only.
    /// </summary>
    private readonly RecordingUrlOpener _system = new();
    private readonly MemoryLog _log = new();

    private AddressOpener Opener() => new(_system, _log);

    /// <summary>
    /// The expected address is the rewritten one: a space becomes %20, and a market link becomes
    /// the store's web page with only its id, so "&amp;referrer=x" is dropped.
    /// </summary>
    [Theory]
    [InlineData("https://trazo.example/privacy.php", "https://trazo.example/privacy.php")]
    [InlineData("http://127.0.0.1:5000/privacy.php?x=1", "http://127.0.0.1:5000/privacy.php?x=1")]
    [InlineData("https://trazo.example/a b", "https://trazo.example/a%20b")]
    [InlineData("market://details?id=com.trazo.game", "https://play.google.com/store/apps/details?id=com.trazo.game")]
    [InlineData("market://details?id=com.trazo.game&referrer=x", "https://play.google.com/store/apps/details?id=com.trazo.game")]
    public void Opens_web_addresses_and_store_links_as_web_pages(string url, string opened)
    {
        Assert.True(Opener().TryOpen(url));

        Assert.Equal([opened], _system.Opened);
        Assert.Contains(_log.Lines(LogLevel.Info), l => l.Contains(opened, StringComparison.Ordinal));
    }

    /// <summary>
    /// Store links are refused too when the id is empty or holds characters such as ";" or "/", or
    /// when the link is not for details.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@trazo.example")]
    [InlineData("-n https://x.example")]
    [InlineData("privacy.php")]
    [InlineData("https://x.example/\nline")]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=com.trazo;rm -rf")]
    [InlineData("market://details?id=../../x")]
    [InlineData("market://search?q=trazo")]
    public void Refuses_everything_else_with_a_log_line(string url)
    {
        Assert.False(Opener().TryOpen(url));

        Assert.Empty(_system.Opened);
        var line = Assert.Single(_log.Lines(LogLevel.Warning));
        Assert.StartsWith("Address refused", line, StringComparison.Ordinal);
        // Matters for the case with a line break in its address, which must not split the log
        // entry in two.
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_failing_system_opener_is_logged_and_does_not_escape()
    {
        var opener = new AddressOpener(new Failing(), _log);
        Assert.False(opener.TryOpen("https://trazo.example"));
        Assert.Contains(_log.Lines(LogLevel.Error), l => l.Contains("no browser", StringComparison.Ordinal));
    }

    [Fact]
    public void A_system_without_an_opener_is_reported_as_not_opened()
    {
        _system.Fails = true;
        Assert.False(Opener().TryOpen("https://trazo.example/privacy.php"));
        // The address is recorded although the result is false, so the call did reach the opener
        // and the failure came from there.
        Assert.Equal(["https://trazo.example/privacy.php"], _system.Opened);
    }

    private sealed class Failing : IUrlOpener
    {
        public void Open(string url) => throw new InvalidOperationException("no browser");
    }
}
