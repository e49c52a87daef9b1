/*
 * Drives InAppWebView from both ends: the test calls it as the game would, and a FakeWebPage
 * raises what a browser would report and records what it is told. Reports, navigations and frames
 * raised by the page wait until the host steps, so tests step before checking them; Show,
 * SetMargins and Destroy are checked straight after the call. The later tests cover the view as a
 * surface of the game: its rectangle, its share of the input, and the pooled buffers its frames
 * travel in.
 */
using System.Drawing;
using System.Numerics;
using Trazo.Engine.Input;
using Trazo.Engine.Logging;
using Trazo.Engine.Scenes;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Platform.WebView;

namespace Trazo.Tests.WebViews;

/// <summary>The game-side web view over the recording page: the address rule, the page's size and visibility, callbacks on the main thread.</summary>
public sealed class WebViewTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so host, views and recorded calls
    /// start out empty.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { Scenes = [("Empty", _ => { })] });
    private readonly FakeWebViewService _views = new();
    private readonly List<string> _calls = [];

    public WebViewTests()
    {
        // Set before Boot, this is the window that the expected rectangles below are worked out
        // from.
        _host.SetScreenSize(1080, 1920);
        _host.Boot("Empty");
    }

    private (InAppWebView View, FakeWebPage Page) Create(SceneObject? owner = null)
    {
        var view = (InAppWebView)_views.Create(owner ?? _host.Game.CreateObject("View"), new WebViewCallbacks(
            m => _calls.Add("message:" + m), e => _calls.Add("error:" + e), u => _calls.Add("loaded:" + u)));
        // Pages[^1] is the page just made, which holds only while the service can make one;
        // without a browser the list stays empty and Create2 is used instead.
        return (view, _views.Pages[^1]);
    }

    /// <summary>
    /// Each row pairs an address with its route. The less plain ones: the scheme is matched
    /// whatever its case (ITMS-APPS), an http address needs a host, a relative path is refused, and
    /// so is a line break inside an otherwise good https address.
    /// </summary>
    public static TheoryData<string, WebViewRoute> Addresses => new()
    {
        { "https://127.0.0.1:5080/publi/htmls/defaultInterAndroid.html?enviar_eventos=true&pais=ES", WebViewRoute.Load },
        { "http://localhost/a%20b.html", WebViewRoute.Load },
        { "about:blank", WebViewRoute.Load },
        { "market://details?id=com.lumen.parade", WebViewRoute.OpenOutside },
        { "intent://details?id=x#Intent;scheme=market;end", WebViewRoute.OpenOutside },
        { "ITMS-APPS://itunes.apple.com/app/id1", WebViewRoute.OpenOutside },
        { "javascript:alert(1)", WebViewRoute.Refuse },
        { "data:text/html,<b>hi</b>", WebViewRoute.Refuse },
        { "file:///etc/passwd", WebViewRoute.Refuse },
        { "blob:https://x/1", WebViewRoute.Refuse },
        { "ftp://example.org/x", WebViewRoute.Refuse },
        { "http:///nohost", WebViewRoute.Refuse },
        { "publi/htmls/page.html", WebViewRoute.Refuse },
        { "https://a.b/x\nGET /", WebViewRoute.Refuse },
        { "", WebViewRoute.Refuse },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Top_level_addresses_are_loaded_handed_to_the_opener_or_refused(string url, WebViewRoute route)
    {
        var (view, page) = Create();

        // No press is sent here, yet store links are opened: an address the game itself loads does
        // not need one, while a link followed by the page does.
        view.Load(url);
        _host.Step();

        Assert.Equal(route == WebViewRoute.Load ? [url] : [], page.Loads);
        Assert.Equal(route == WebViewRoute.OpenOutside ? [url] : [], _host.Urls.Opened);
        Assert.Equal(route == WebViewRoute.Refuse, _host.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Web view refused to load", StringComparison.Ordinal)));
        // An address handed outside or refused never becomes the view's own, so Url stays null.
        Assert.Equal(route == WebViewRoute.Load ? url : null, view.Url);
    }

    [Fact]
    public void File_addresses_load_only_inside_the_data_folder_and_never_through_a_link_that_leads_out()
    {
        var inside = Path.Combine(_host.DataDir, "publi", "page.html");
        Directory.CreateDirectory(Path.GetDirectoryName(inside)!);
        File.WriteAllText(inside, "<p>hi</p>");
        var outside = Directory.CreateTempSubdirectory("trazo-outside-").FullName;
        File.WriteAllText(Path.Combine(outside, "secret.html"), "x");
        // The link sits inside the data folder but leads to the other one, so a check on the text
        // of the path alone would accept secret.html below.
        Directory.CreateSymbolicLink(Path.Combine(_host.DataDir, "link"), outside);
        try
        {
            var dir = _host.DataDir;
            Assert.Equal(WebViewRoute.Load, WebViewAddress.Route(new Uri(inside).AbsoluteUri, dir));
            Assert.Equal(WebViewRoute.Load, WebViewAddress.Route("file://" + inside.Replace(" ", "%20"), dir));
            // The two steps up climb out of publi and then out of the data folder itself.
            Assert.Equal(WebViewRoute.Refuse, WebViewAddress.Route("file://" + dir + "/publi/../../x.html", dir));
            // This sibling folder begins with the same characters as the data folder, so a
            // comparison has to stop at a folder boundary.
            Assert.Equal(WebViewRoute.Refuse, WebViewAddress.Route("file://" + dir + "-other/x.html", dir));
            Assert.Equal(WebViewRoute.Refuse, WebViewAddress.Route("file://" + dir + "/link/secret.html", dir));
            // The path is a good one, but a file address naming another host is refused all the
            // same.
            Assert.Equal(WebViewRoute.Refuse, WebViewAddress.Route("file://otherhost" + inside, dir));
        }
        finally
        {
            // The outside folder is not part of the host's data, so the test removes it even when
            // an assertion fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void The_page_takes_the_size_left_by_the_margins_and_follows_the_window()
    {
        var (view, page) = Create();
        Assert.Equal((1080, 1920), page.Size);

        // Margins go left, top, right, bottom: 1920 less 120 at the top leaves 1800.
        view.SetMargins(0, 120, 0, 0);
        Assert.Equal((1080, 1800), page.Size);
        Assert.Equal(new System.Drawing.RectangleF(0, 120, 1080, 1800), view.ScreenRect);

        _host.SetScreenSize(1920, 1080);
        // A changed window reaches the page on the next step, whereas SetMargins resizes it at
        // once. Here 1080 - 120 = 960.
        _host.Step();
        Assert.Equal((1920, 960), page.Size);

        // Margins wider than the window leave an empty page, never a negative one.
        view.SetMargins(0, 2000, 0, 0);
        Assert.Equal(0, view.ScreenRect.Height);
        // The page keeps its last real size: the empty rectangle is not passed on to it.
        Assert.Equal((1920, 960), page.Size);
    }

    [Fact]
    public void A_page_is_shown_only_while_visible_and_its_object_is_active()
    {
        var overlay = _host.Game.CreateObject("Overlay");
        // The view sits on a child, so hiding the overlay tests that an inactive ancestor counts
        // too.
        var (view, page) = Create(_host.Game.CreateObject("Slot", overlay));
        Assert.False(page.Shown);

        view.Show();
        Assert.True(page.Shown);

        overlay.SetActive(false);
        Assert.False(view.Showing);
        Assert.False(page.Shown);
        view.SendPointer(new WebPointer(WebPointerKind.Down, 5, 5));
        Assert.Empty(page.Pointers);

        overlay.SetActive(true);
        // No second Show is needed: the view remembers that it was asked to be visible, and the
        // page follows once the ancestor is active again.
        Assert.True(page.Shown);
        view.SendPointer(new WebPointer(WebPointerKind.Down, 5, 5));
        view.SendKey(WebKey.Char("a"));
        Assert.Single(page.Pointers);
        Assert.Single(page.Keys);

        view.Hide();
        Assert.False(page.Shown);
    }

    [Fact]
    public async Task Page_reports_reach_the_callbacks_on_the_next_frame_from_any_thread()
    {
        var (view, page) = Create();
        view.Load("https://127.0.0.1/a.html");

        // Raised on a pool thread, the reports must wait for the main thread; the step below then
        // delivers them in the order they were raised.
        await Task.Run(() =>
        {
            page.RaiseLoaded();
            page.RaiseMessage("ua=Mozilla/5.0");
            page.RaiseError("net::ERR_CONNECTION_REFUSED");
        });
        Assert.Empty(_calls);

        _host.Step();
        Assert.Equal(["loaded:https://127.0.0.1/a.html", "message:ua=Mozilla/5.0", "error:net::ERR_CONNECTION_REFUSED"], _calls);
    }

    [Fact]
    public void A_destroyed_view_counts_as_none_at_once_and_hears_nothing_more()
    {
        var (view, page) = Create();
        view.Load("https://127.0.0.1/a.html");
        // This message is still queued when the view is destroyed, and the step after that must
        // not deliver it.
        page.RaiseMessage("late");

        view.Destroy();
        Assert.True(((IWebView)view).IsDestroyed);
        Assert.True(page.Disposed);
        // Calls on a destroyed view are ignored without throwing, so Loads keeps just the first
        // address and Scripts stays empty.
        view.Load("https://127.0.0.1/b.html");
        view.EvaluateJS("1");
        view.Show();
        _host.Step();

        Assert.Empty(_calls);
        Assert.Equal(["https://127.0.0.1/a.html"], page.Loads);
        Assert.Empty(page.Scripts);
        Assert.Empty(_views.Live);
    }

    [Fact]
    public void A_view_goes_away_with_its_scene_object()
    {
        var owner = _host.Game.CreateObject("Banner");
        var (view, page) = Create(owner);

        owner.Destroy();
        // The view counts as destroyed before a frame has run; the page's disposal is checked only
        // after the step.
        Assert.True(((IWebView)view).IsDestroyed);
        _host.Step();

        Assert.True(page.Disposed);
    }

    [Fact]
    public void Links_the_page_follows_go_by_the_same_rule()
    {
        var (view, page) = Create();
        view.Show();
        // A store link followed by the page needs a press in the view first, and a view takes
        // pointers only while shown, hence Show before this.
        view.SendPointer(new WebPointer(WebPointerKind.Down, 1, 1));

        page.RaiseNavigation("market://details?id=com.lumen.parade");
        page.RaiseNavigation("javascript:void(0)");
        page.RaiseNavigation("https://127.0.0.1/next.html");
        _host.Step();

        Assert.Equal(["market://details?id=com.lumen.parade"], _host.Urls.Opened);
        Assert.Equal(["https://127.0.0.1/next.html"], page.Loads);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Web view refused a navigation: javascript:void(0)");
    }

    [Fact]
    public void Without_a_browser_the_view_reports_why_and_can_still_be_hidden_and_destroyed()
    {
        _views.Unavailable = "chromium was not found";
        // Create would fail here, as it reads the newest page and there is none.
        var view = Create2();

        view.Show();
        view.Load("https://127.0.0.1/a.html");
        view.SetMargins(0, 10, 0, 0);
        _host.Step();
        view.Hide();
        view.Destroy();
        _host.Step();

        // One error is reported in spite of the calls that follow, and none of them throws.
        Assert.Equal(["error:web view unavailable: chromium was not found"], _calls);
        Assert.Empty(_views.Pages);
        // No surface: a view without a page neither hides nor blocks the game.
        Assert.Empty(_host.Game.Surfaces.All);
        Assert.Null(view.Surface);
    }

    [Fact]
    public void The_view_is_a_surface_placed_by_its_margins_shown_with_the_view_and_closed_with_it()
    {
        var owner = _host.Game.CreateObject("Slot");
        var (view, page) = Create(_host.Game.CreateObject("Banner", owner));
        var surface = Assert.Single(_host.Game.Surfaces.All);
        Assert.Same(surface, view.Surface);
        Assert.Equal(InAppWebView.SurfaceName, surface.Name);
        Assert.False(surface.Visible);

        view.SetMargins(10, 1600, 20, 40);
        view.Show();
        Assert.True(surface.Visible);
        // Width 1080 - 10 - 20 = 1050 and height 1920 - 1600 - 40 = 280.
        Assert.Equal(new RectangleF(10, 1600, 1050, 280), surface.Rect);

        owner.SetActive(false);
        _host.Step();
        Assert.False(surface.Visible);
        owner.SetActive(true);
        _host.Step();
        Assert.True(surface.Visible);

        // The new rectangle holds before the first frame of the new size routes its input.
        _host.SetScreenSize(1920, 1800);
        _host.Press(new Vector2(1800, 1700));
        _host.Step();
        // Width 1920 - 30 = 1890 and height 1800 - 1640 = 160. The press at (1800, 1700) therefore
        // lands at (1790, 100), counted from the view's corner.
        Assert.Equal(new RectangleF(10, 1600, 1890, 160), surface.Rect);
        Assert.Equal([new WebPointer(WebPointerKind.Down, 1790, 100)], page.Pointers);
        _host.Release(new Vector2(1800, 1700));

        // Margins that leave nothing of the window leave nothing to draw or touch.
        _host.SetScreenSize(1920, 1080);
        _host.Step();
        // The margins take 1640 of 1080, so the height is held at zero and the surface hides
        // although Show still stands.
        Assert.Equal(0, surface.Rect.Height);
        Assert.False(surface.Visible);

        view.SetMargins(0, 980, 0, 0);
        Assert.True(surface.Visible);
        view.Hide();
        Assert.False(surface.Visible);

        view.Destroy();
        Assert.True(surface.IsClosed);
        Assert.Empty(_host.Game.Surfaces.All);
        Assert.Null(view.Surface);

        var (other, _) = Create(_host.Game.CreateObject("Other"));
        var second = other.Surface!;
        // Loading a scene removes the view's object, which must close the surface without a call
        // to Destroy.
        _host.Game.Scenes.Load("Empty");
        _host.Step();
        Assert.True(second.IsClosed);
    }

    [Fact]
    public void Pointer_and_keys_inside_the_view_go_to_the_page_and_outside_it_to_the_game()
    {
        // The button stretches over the whole window and so lies under the view as well; its click
        // count shows which presses reached the game.
        var button = _host.Game.CreateObject("Play").AddComponent<ButtonWidget>(b => b.Stretch());
        var (view, page) = Create();
        view.SetMargins(100, 200, 80, 120);
        view.Show();
        _host.Step();

        _host.Press(new Vector2(150, 260));
        _host.Step();
        // This point is outside the view and the window, but the press began in the view, so the
        // page keeps the pointer until release and gets (1900, 2800).
        _host.Move(new Vector2(2000, 3000));
        _host.Scroll(new Vector2(500, 900), 2);
        _host.Step();
        _host.Release(new Vector2(2000, 3000));
        // The pointer is up by now; keys still go to the page because the last press was in it.
        _host.Type("añ");
        _host.Key(SpecialKey.Enter);
        _host.Key(SpecialKey.Backspace);
        _host.Step();

        Assert.Equal(
            [
                new WebPointer(WebPointerKind.Down, 50, 60),
                new WebPointer(WebPointerKind.Move, 1900, 2800),
                new WebPointer(WebPointerKind.Wheel, 400, 700, 2),
                new WebPointer(WebPointerKind.Up, 1900, 2800),
            ], page.Pointers);
        Assert.Equal([WebKey.Char("a"), WebKey.Char("ñ"), WebKey.Press(WebSpecialKey.Enter), WebKey.Press(WebSpecialKey.Backspace)], page.Keys);
        Assert.Equal(0, button.Clicks);

        // Outside the view the game has the pointer, and keys once the page lost the focus.
        _host.Press(new Vector2(50, 50));
        _host.Step();
        _host.Move(new Vector2(500, 900));
        _host.Step();
        _host.Release(new Vector2(500, 900));
        _host.Type("x");
        _host.Step();
        Assert.Equal(1, button.Clicks);
        Assert.Equal(4, page.Pointers.Count);
        Assert.Equal(4, page.Keys.Count);

        // A hidden view takes nothing.
        view.Hide();
        _host.Press(new Vector2(500, 900));
        _host.Step();
        _host.Release(new Vector2(500, 900));
        _host.Step();
        Assert.Equal(2, button.Clicks);
        Assert.Equal(4, page.Pointers.Count);
    }

    [Fact]
    public void The_surface_shows_white_until_the_first_frame_then_each_handed_over_frame_once()
    {
        var (view, page) = Create();
        var picture = view.Surface!.Picture!;
        // The white placeholder is a single pixel and already takes version 1, so the first real
        // frame is version 2 of the picture.
        Assert.Equal((1, 1, 1), (picture.Version, picture.Width, picture.Height));
        Assert.Equal([255, 255, 255, 255], picture.Pixels.ToArray());

        page.RaiseFrame([1, 2, 3, 255, 4, 5, 6, 255], 2, 1);
        page.RaiseFrame([7, 8, 9, 255, 1, 1, 1, 255], 2, 1);
        // A frame whose bytes do not match its size never reaches the picture.
        page.RaiseFrame([1, 2, 3], 2, 1);
        _host.Step();
        // Two valid frames came before the step, but the version rises by one and the pixels are
        // those of the second.
        Assert.Equal((2, 2, 1), (picture.Version, picture.Width, picture.Height));
        Assert.Equal(7, picture.Pixels[0]);

        _host.Step();
        // A step without a new frame leaves the version alone, so an unchanged picture can be told
        // by its number.
        Assert.Equal(2, picture.Version);

        var transparent = (InAppWebView)_views.Create(_host.Game.CreateObject("Clear"), new WebViewCallbacks(), WebViewOptions.Default with { Transparent = true });
        // A transparent view has no white placeholder: its picture is null until a frame comes.
        Assert.Null(transparent.Surface!.Picture);
    }

    private InAppWebView Create2() => (InAppWebView)_views.Create(_host.Game.CreateObject("View"), new WebViewCallbacks(
        m => _calls.Add("message:" + m), e => _calls.Add("error:" + e), u => _calls.Add("loaded:" + u)));

    [Fact]
    public void Only_the_newest_of_several_frames_is_handed_over_in_a_frame()
    {
        var (view, page) = Create();
        var seen = 0;
        view.FrameShown += _ => seen++;

        page.RaiseFrame([1, 1, 1, 255], 1, 1);
        page.RaiseFrame([2, 2, 2, 255], 1, 1);
        _host.Step();

        Assert.Equal(1, seen);
        Assert.Equal(2, view.Frame!.Rgba[0]);
        // The view's frames count from 1, unlike the surface's picture, whose version 1 is the
        // placeholder.
        Assert.Equal(1, view.Frame.Version);

        page.RaiseFrame([3, 3, 3, 255], 1, 1);
        _host.Step();
        Assert.Equal(2, view.Frame.Version);
    }

    // A decoder's frame: a buffer from the view's pool, filled with one value, opaque.
    private static byte[] Filled(InAppWebView view, int width, byte value)
    {
        // Four bytes a pixel, for a single row. A rented buffer may hold an older frame, so it is
        // filled completely before the alpha bytes are set.
        var rgba = view.Buffers.Rent(width * 4);
        Array.Fill(rgba, value);
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return rgba;
    }

    [Fact]
    public void A_steady_stream_reuses_its_buffers_and_never_writes_one_that_is_still_shown()
    {
        var (view, page) = Create();
        var made = new List<int>();
        (WebViewFrame Frame, byte[] Copy)? last = null;
        view.FrameShown += f =>
        {
            // The frame raised before stays as it was until this one replaced it.
            if (last is { } l) Assert.Equal(l.Copy, l.Frame.Rgba);
            // The copy is what makes the check work: the frame's own array could be reused, and
            // comparing it with itself would show nothing.
            last = (f, f.Rgba.ToArray());
        };

        for (var i = 1; i <= 30; i++)
        {
            page.RaiseFrame(Filled(view, 2, (byte)i), 2, 1);
            // Now and then a second frame comes before the main thread took the first.
            if (i % 3 == 0) page.RaiseFrame(Filled(view, 2, (byte)(100 + i)), 2, 1);
            _host.Step();
            // In round 3, frames of 3 and 103 are raised and 103 is shown; the overtaken buffer
            // can go back to the pool.
            Assert.Equal(i % 3 == 0 ? 100 + i : i, view.Frame!.Rgba[0]);
            Assert.Equal(view.Frame.Rgba, view.Surface!.Picture!.Pixels.ToArray());
            made.Add(view.Buffers.Made);
        }
        // 40 frames were raised in 30 steps, and the 10 overtaken ones get no version.
        Assert.Equal(30, view.Frame!.Version);
        // After the first few frames, none needs a new buffer.
        Assert.Equal(made[5], made[^1]);
        // Two buffers are the least, as one stays on show while the next is filled; a third is
        // needed when another frame is already waiting.
        Assert.InRange(made[^1], 2, 3);
    }

    [Fact]
    public void A_frame_left_out_gives_its_buffer_back_at_once_and_a_new_size_gets_new_buffers()
    {
        var (view, page) = Create();
        var shown = Filled(view, 2, 7);
        page.RaiseFrame(shown, 2, 1);
        _host.Step();

        // The same picture again is left out, and its buffer is the next one rented.
        var again = Filled(view, 2, 7);
        page.RaiseFrame(again, 2, 1);
        _host.Step();
        Assert.Equal((1, 1), (view.SameFrames, view.Frame!.Version));
        var made = view.Buffers.Made;
        // Getting the very same array back, with Made unchanged, proves that the left-out frame's
        // buffer was returned and not merely replaced by a new one.
        Assert.Same(again, view.Buffers.Rent(8));
        Assert.Equal(made, view.Buffers.Made);

        // A wider page: buffers of the new length, the shown one of the old length never handed out again.
        var wide = Filled(view, 3, 9);
        Assert.Equal(12, wide.Length);
        page.RaiseFrame(wide, 3, 1);
        _host.Step();
        Assert.Equal((3, 1), (view.Surface!.Picture!.Width, view.Surface.Picture.Height));
        var next = view.Buffers.Rent(12);
        // The old buffer holds 8 bytes and would be too short for 12; the wide one is on show and
        // must not be written to.
        Assert.NotSame(shown, next);
        Assert.NotSame(wide, next);
        Assert.Equal(12, next.Length);
    }

    public void Dispose() => _host.Dispose();
}
