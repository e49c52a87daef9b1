/*
 * Floods fake pages with messages and compares what the game hears with the warnings in the host's
 * log. Most tests go through the view: Create wires a page to a list, RaiseMessage queues
 * messages, and running frames moves the clock on and delivers them. The theory at the end drives
 * PageMessageLimiter directly with times of its own, so it needs no frames.
 */
using Trazo.Engine.Logging;
using Trazo.Engine.Testing;
using Trazo.Platform.WebView;

namespace Trazo.Tests.WebViews;

/// <summary>A page's script messages reach the game at a bounded rate, per view; what is dropped is counted once a second.</summary>
public sealed class PageMessageLimitTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { Scenes = [("Empty", _ => { })] });
    private readonly FakeWebViewService _views = new();

    public PageMessageLimitTests() => _host.Boot("Empty");

    private (List<string> Heard, FakeWebPage Page) Create()
    {
        var heard = new List<string>();
        // The service adds the new page at the end of Pages, so the page must be read before
        // another view is created.
        _views.Create(_host.Game.CreateObject("View"), new WebViewCallbacks(heard.Add));
        return (heard, _views.Pages[^1]);
    }

    private string[] Summaries() => [.. _host.Log.Lines(LogLevel.Warning).Where(l => l.StartsWith("Web view dropped", StringComparison.Ordinal))];

    [Fact]
    public void A_page_sending_in_a_loop_gets_its_first_messages_of_each_second_through_and_one_summary_a_second()
    {
        var (heard, page) = Create();
        var limit = PageMessageLimiter.DefaultPerSecond;

        for (var second = 0; second < 3; second++)
        {
            // The whole burst arrives before a frame runs, so it falls in one second; the 60
            // frames after it carry the clock into the next.
            for (var i = 0; i < 500; i++) page.RaiseMessage($"{second}:{i}");
            _host.RunFrames(60);
        }
        _host.RunFrames(60);

        Assert.Equal(3 * limit, heard.Count);
        // Skipping the first second's share leaves 1:0, 1:1 and so on, which shows that the
        // earliest messages pass and that the allowance starts afresh each second.
        Assert.Equal(Enumerable.Range(0, limit).Select(i => $"1:{i}"), heard.Skip(limit).Take(limit));
        Assert.Equal(Enumerable.Repeat($"Web view dropped {500 - limit} messages of its page (over {limit} a second)", 3), Summaries());

        // Once the page is quiet again, its messages pass and nothing more is reported.
        page.RaiseMessage("ua=Chrome");
        _host.RunFrames(120);
        Assert.Equal("ua=Chrome", heard[^1]);
        Assert.Equal(3, Summaries().Length);
    }

    [Fact]
    public void What_the_page_held_back_itself_is_counted_in_the_summary_of_its_second()
    {
        var (heard, page) = Create();
        var limit = PageMessageLimiter.DefaultPerSecond;

        // The page's bridge passed only its limit and counted the other 1,980 of its second.
        for (var i = 0; i < limit; i++) page.RaiseMessage($"m{i}", dropped: i == limit - 1 ? 2000 - limit : 0);
        // Half a second in, the second is still open, so its count must not be reported yet.
        _host.RunFrames(30);
        Assert.Empty(Summaries());
        _host.RunFrames(60);

        Assert.Equal(limit, heard.Count);
        Assert.Equal([$"Web view dropped {2000 - limit} messages of its page (over {limit} a second)"], Summaries());
    }

    [Fact]
    public void A_flooding_page_does_not_hold_back_the_messages_of_another_view()
    {
        var (_, flooding) = Create();
        var (heard, quiet) = Create();

        for (var i = 0; i < 1000; i++) flooding.RaiseMessage("x");
        quiet.RaiseMessage("ua=Chrome");
        _host.Step();

        Assert.Equal(["ua=Chrome"], heard);
    }

    [Theory]
    [InlineData(1, 0.0, 1)]
    [InlineData(20, 0.999, 20)]
    [InlineData(25, 0.5, 20)]
    public void Within_one_second_no_more_than_the_limit_pass(int sent, double spread, int passed)
    {
        var limiter = new PageMessageLimiter(20);
        // With 25 sent over 0.5, the times run from 10.00 to 10.48: 20 pass and 5 are dropped.
        // Those 5 are withheld at 10.9, handed out once at 11.0, and gone by 12.5.
        var admitted = Enumerable.Range(0, sent).Count(i => limiter.Admit(10 + spread * i / sent));

        Assert.Equal(passed, admitted);
        Assert.Equal(0, limiter.TakeDropped(10.9));
        Assert.Equal(sent - passed, limiter.TakeDropped(11.0));
        Assert.Equal(0, limiter.TakeDropped(12.5));
    }

    public void Dispose() => _host.Dispose();
}
