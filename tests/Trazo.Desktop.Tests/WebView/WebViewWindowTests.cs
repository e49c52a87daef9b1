/*
 * Shows a real browser's page inside the game's real window, above a button that fills the rest,
 * and checks both pixels and clicks. Captured frames tell where the page is drawn; clicks made
 * with the system pointer tell whether the page or the game receives them. The browser works on
 * its own while the window needs its frames run, so waiting goes through PollUntil, which
 * alternates a check with one frame.
 */
using System.Diagnostics;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Tests.WebView;
using Trazo.Desktop.WebView;
using Trazo.Engine.Input;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Platform.WebView;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Window;

// The real browser's page in the real window: where it is drawn, and where a real click goes.
public sealed partial class RendererTests
{
    /// <summary>
    /// The first three match the colours in the page's HTML and the last is the button's face, so
    /// any pixel tells whose it is.
    /// </summary>
    private static readonly RColor PageBlue = new(0x20, 0x40, 0xe0, 255);
    private static readonly RColor PageRed = new(0xe0, 0x20, 0x20, 255);
    private static readonly RColor PageCorner = new(0x10, 0xc0, 0x40, 255);
    private static readonly RColor GameFace = new(0xF1, 0xFA, 0xEE, 255);

    // A corner mark at the page's top-left, the rest blue; a click turns it red and tells the game where it landed.
    private const string WindowPage = """
        <!DOCTYPE html><html><body style="margin:0;background:#2040e0">
        <div style="position:absolute;left:0;top:0;width:40px;height:40px;background:#10c040"></div>
        <script>
          document.addEventListener('click', function (e) {
            document.body.style.background = '#e02020';
            trazo.postMessage('clicked ' + e.clientX + ',' + e.clientY);
          });
        </script></body></html>
        """;

    /// <summary>
    /// The body given to InProcessWindow.Run is synchronous, which is why the server's start and
    /// disposal are blocked on and not awaited.
    /// </summary>
    [ChromiumWindowFact(NeedsPointerTool = true)]
    public void A_page_in_a_view_shows_inside_its_margins_and_a_real_click_reaches_its_script_or_outside_it_the_game() => InProcessWindow.Run(() =>
    {
        ButtonWidget gameButton = null!;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Scenes =
            [
                ("Game", game => gameButton = game.CreateObject("Play").AddComponent<ButtonWidget>(b =>
                {
                    // Stretched over the whole window with square corners, the button lies behind
                    // and around the view: a click the view does not take lands on it.
                    b.Stretch();
                    b.CornerRadius = 0;
                    b.Face = Trazo.Engine.Widgets.Color.Hex("#F1FAEE");
                })),
            ],
        });
        var server = PageServer.StartAsync().GetAwaiter().GetResult();
        using var views = ChromiumWebViewService.Start(host.Log, host.DataDir, null, Environment.GetEnvironmentVariable("PATH"));
        try
        {
            server.Pages["/window.html"] = WindowPage;
            TestWindow.Boot(xvfb, host, "Game");
            using var window = new TestWindow(host);
            var renderer = window.Renderer;
            var input = new RaylibInput();
            var messages = new List<string>();
            var view = (InAppWebView)views.Create(host.Game.CreateObject("House"), new WebViewCallbacks(messages.Add, e => messages.Add("error:" + e)));

            // The page fills 40..480 x 300..760 of the 540 x 960 window.
            view.SetMargins(40, 300, 60, 200);
            view.Load(server.Url("window.html"));
            view.Show();
            // Declared outside the wait so that the last capture serves the failure message and
            // then the pixel checks.
            Screenshot? shot = null;
            Assert.True(PollUntil(host, renderer, input, () =>
            {
                shot = Capture(renderer);
                return Screenshot.Near(shot[260, 500], PageBlue, 12);
            }), $"no page in the window: {shot?[260, 500]} {string.Join("; ", messages)}");
            Assert.NotNull(shot);

            // The mark is 40 px square at the page's corner, so it covers 40..80 x 300..340 of the
            // window. The first two points lie just inside its opposite corners, the third just
            // beyond it; a shifted or scaled page would miss one of them.
            Assert.True(Screenshot.Near(shot[45, 305], PageCorner, 12), $"{shot[45, 305]}");
            Assert.True(Screenshot.Near(shot[75, 335], PageCorner, 12), $"{shot[75, 335]}");
            Assert.True(Screenshot.Near(shot[85, 345], PageBlue, 12), $"{shot[85, 345]}");
            Assert.True(Screenshot.Near(shot[475, 755], PageBlue, 12), $"{shot[475, 755]}");
            // The four strips around the view stop 5 px short of its edges and must hold nothing
            // of the page. The tolerance of 40 is wider than the 12 used inside, so that a faint
            // trace of the page is caught as well.
            Assert.Equal(0, shot.Count(0, 0, 540, 295, c => Screenshot.Near(c, PageBlue, 40) || Screenshot.Near(c, PageCorner, 40)));
            Assert.Equal(0, shot.Count(0, 765, 540, 960, c => Screenshot.Near(c, PageBlue, 40)));
            Assert.Equal(0, shot.Count(0, 300, 35, 760, c => Screenshot.Near(c, PageBlue, 40) || Screenshot.Near(c, PageCorner, 40)));
            Assert.Equal(0, shot.Count(485, 300, 540, 760, c => Screenshot.Near(c, PageBlue, 40)));
            Assert.True(Screenshot.Near(shot[270, 150], GameFace, 4), $"{shot[270, 150]}");

            // A real click inside the view: the page's own script sees it at its CSS pixels and answers.
            ClickAt(host, renderer, input, 240, 500);
            // The click at 240,500 in the window, less the left margin of 40 and the top margin of
            // 300, is 200,200 in the page.
            Assert.True(PollUntil(host, renderer, input, () => messages.Contains("clicked 200,200")), string.Join("; ", messages));
            Assert.True(PollUntil(host, renderer, input, () => Screenshot.Near(Capture(renderer)[260, 500], PageRed, 12)), "the page did not turn red in the window");
            // The button also lies under that point, so zero shows that the view kept the click
            // from the game.
            Assert.Equal(0, gameButton.Clicks);

            // The same click outside the view is the game's.
            ClickAt(host, renderer, input, 270, 150);
            Assert.True(PollUntil(host, renderer, input, () => gameButton.Clicks == 1));
            // Gives a message wrongly sent by the page time to arrive before the list is compared.
            RunPolled(host, renderer, input, 10);
            Assert.Equal(["clicked 200,200"], messages);
        }
        finally
        {
            // Runs after the test window is disposed but before the browser service, which is
            // declared outside the try.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    });

    /// <summary>
    /// Takes window coordinates and adds the window's position, as the pointer tool works on the
    /// whole screen. Frames run between move, press and release so that the game polls each as a
    /// separate state; a press and release within one frame could be missed.
    /// </summary>
    private void ClickAt(HeadlessHost host, RaylibRenderer renderer, RaylibInput input, int x, int y)
    {
        var window = GetWindowPosition();
        Pointer("mousemove", "--sync", Screen(window.X + x), Screen(window.Y + y));
        RunPolled(host, renderer, input, 3);
        Pointer("mousedown", "1");
        RunPolled(host, renderer, input, 3);
        Pointer("mouseup", "1");
        RunPolled(host, renderer, input, 3);
    }

    // Frames of the window and the game, while the browser works on its own threads.
    private static bool PollUntil(HeadlessHost host, RaylibRenderer renderer, RaylibInput input, Func<bool> condition)
    {
        // Allows 30 seconds, checking before each frame and once more at the end, so the last
        // frame's effect still counts.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (condition()) return true;
            RunPolled(host, renderer, input, 1);
        }
        return condition();
    }
}
