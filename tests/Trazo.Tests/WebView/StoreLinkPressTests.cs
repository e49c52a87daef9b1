using System.Numerics;
using Trazo.Engine.Logging;
using Trazo.Engine.Testing;
using Trazo.Platform.WebView;

namespace Trazo.Tests.WebViews;

/// <summary>A page hands a store link to the system only after a press of the player's in its view, once per press.</summary>
public sealed class StoreLinkPressTests : IDisposable
{
    private const string Store = "market://details?id=com.lumen.parade";
    private readonly HeadlessHost _host = new(new HeadlessOptions { Scenes = [("Empty", _ => { })] });
    private readonly FakeWebViewService _views = new();

    public StoreLinkPressTests()
    {
        _host.SetScreenSize(540, 960);
        _host.Boot("Empty");
    }

    private (InAppWebView View, FakeWebPage Page) Create()
    {
        var view = (InAppWebView)_views.Create(_host.Game.CreateObject("View"), new WebViewCallbacks());
        view.SetMargins(0, 60, 0, 100);
        view.Show();
        _host.Step();
        return (view, _views.Pages[^1]);
    }

    // The page asks for the link every 20 ms, as the attack did.
    private void Loop(FakeWebPage page, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.02)
        {
            page.RaiseNavigation(Store);
            _host.Step(0.02f);
        }
    }

    [Fact]
    public void A_page_setting_its_address_to_a_store_link_in_a_loop_opens_nothing_without_a_press_and_logs_a_few_lines_a_second()
    {
        var (_, page) = Create();

        Loop(page, 18);

        Assert.Empty(_host.Urls.Opened);
        var refused = _host.Log.Lines(LogLevel.Warning).Where(l => l.StartsWith("Web view refused", StringComparison.Ordinal)).ToArray();
        Assert.Contains("Web view refused a link without a press of the player's: " + Store, refused);
        Assert.InRange(refused.Length, 18, 6 * 19 + 19);
        Assert.Contains(refused, l => l.StartsWith("Web view refused 4", StringComparison.Ordinal) && l.EndsWith(" more navigations or links of its page", StringComparison.Ordinal));
    }

    [Fact]
    public void One_press_in_the_view_lets_one_link_through_however_often_the_page_asks()
    {
        var (_, page) = Create();

        _host.Press(new Vector2(270, 500));
        _host.Step();
        _host.Release(new Vector2(270, 500));
        _host.Step();
        Loop(page, 3);
        Assert.Equal([Store], _host.Urls.Opened);

        // A second press, a second link.
        _host.Press(new Vector2(270, 500));
        _host.Step();
        _host.Release(new Vector2(270, 500));
        _host.Step();
        Loop(page, 1);
        Assert.Equal([Store, Store], _host.Urls.Opened);
    }

    [Fact]
    public void A_press_elsewhere_or_in_another_view_or_long_ago_lets_nothing_through()
    {
        var (_, page) = Create();
        var (other, _) = Create();
        other.SetMargins(0, 0, 0, 910);
        _host.Step();

        // In the game, below the views; then in the other view, above this one.
        foreach (var at in new[] { new Vector2(270, 900), new Vector2(270, 20) })
        {
            _host.Press(at);
            _host.Step();
            _host.Release(at);
            _host.Step();
            page.RaiseNavigation(Store);
            _host.Step();
        }
        Assert.Equal(2, _views.Pages[^1].Pointers.Count);
        // In this view, but the page asks only after the press has lapsed.
        page.View.SendPointer(new WebPointer(WebPointerKind.Down, 10, 10));
        page.View.SendPointer(new WebPointer(WebPointerKind.Up, 10, 10));
        _host.RunFrames((int)((PlayerPress.Lifetime + 0.5) * 60));
        page.RaiseNavigation(Store);
        _host.Step();

        Assert.Empty(_host.Urls.Opened);
    }

    public void Dispose() => _host.Dispose();
}
