/*
 * Runs the Chromium web view service inside the test process and checks what reaches the game:
 * messages, loads, errors, frames, opened links and log lines. InitializeAsync starts the page
 * server, then the service, then boots an empty scene. Views made by Create record their callbacks
 * in _calls as prefixed strings, and tests wait on that list, on frames or on the host's log
 * through Until. DisposeAsync is itself a check: it fails the test if the browser or its profile
 * outlives the service.
 */
using Trazo.Desktop.WebView;
using Trazo.Engine.Logging;
using Trazo.Engine.Testing;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.Tests.WebView;

/// <summary>The desktop web view with the real browser, driven by the headless host, against a loopback page server.</summary>
public sealed class ChromiumWebViewTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The link comes after the box in the document, so it lies on top in the upper left 50 by 50
    /// pixels: a click at 10,10 hits the link, one at 200,250 the box. The blue background turning
    /// red makes a handled click visible in the frame.
    /// </summary>
    private const string ClickPage = """
        <!DOCTYPE html><html><body style="margin:0;background:#2040e0">
        <div id="box" style="position:absolute;left:0;top:0;width:100%;height:100%"></div>
        <a id="store" href="market://details?id=com.lumen.parade" style="position:absolute;left:0;top:0;width:50px;height:50px;background:#fff">s</a>
        <script>
          document.getElementById('box').addEventListener('click', function (e) {
            document.body.style.background = '#e02020';
            trazo.postMessage('clicked ' + e.clientX + ',' + e.clientY);
          });
        </script></body></html>
        """;

    private readonly HeadlessHost _host = new(new HeadlessOptions { Scenes = [("Empty", _ => { })] });
    /// <summary>
    /// Callbacks in order of arrival; the prefix up to the colon tells which one fired.
    /// </summary>
    private readonly List<string> _calls = [];
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private PageServer _server = null!;
    private ChromiumWebViewService _service = null!;

    public async Task InitializeAsync()
    {
        _server = await PageServer.StartAsync();
        _server.Pages["/click.html"] = ClickPage;
        _service = ChromiumWebViewService.Start(_host.Log, _host.DataDir, null, Environment.GetEnvironmentVariable("PATH"));
        // The frame size test relies on these numbers: a margin of 100 leaves 400 by 500.
        _host.SetScreenSize(400, 600);
        _host.Boot("Empty");
    }

    private InAppWebView Create() => (InAppWebView)_service.Create(_host.Game.CreateObject("View"), new WebViewCallbacks(
        m => _calls.Add("message:" + m), e => _calls.Add("error:" + e), u => _calls.Add("loaded:" + u)));

    /// <summary>
    /// Waits through the host instead of a plain delay, and returns false when Patience runs out,
    /// so callers must assert the result.
    /// </summary>
    private Task<bool> Until(Func<bool> condition) => _host.RunUntilAsync(condition, Patience);

    private static (byte R, byte G, byte B) Pixel(WebViewFrame f, int x, int y)
    {
        // Rows follow each other with four bytes a pixel: in a frame 400 wide, pixel 200,250
        // starts at (250 * 400 + 200) * 4 = 400800. The fourth byte is not compared.
        var i = (y * f.Width + x) * 4;
        return (f.Rgba[i], f.Rgba[i + 1], f.Rgba[i + 2]);
    }

    /// <summary>
    /// Allows each channel to be off by up to 11, so 0x20 (32) matches 21 to 43; rendered colours
    /// need not be exact.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) c, int r, int g, int b) => Math.Abs(c.R - r) < 12 && Math.Abs(c.G - g) < 12 && Math.Abs(c.B - b) < 12;

    [ChromiumFact]
    public async Task A_loaded_page_answers_a_script_with_its_user_agent_through_the_message_channel()
    {
        var view = Create();
        view.Load(_server.Url("click.html"));
        Assert.True(await Until(() => _calls.Any(c => c.StartsWith("loaded:", StringComparison.Ordinal))), string.Join("\n", _calls));

        view.EvaluateJS(WebViewBridge.Send("'ua=' + navigator.userAgent"));

        Assert.True(await Until(() => _calls.Any(c => c.StartsWith("message:ua=", StringComparison.Ordinal))), string.Join("\n", _calls));
        // Being first in the list also shows that no error or message came before the load.
        Assert.Equal("loaded:" + _server.Url("click.html"), _calls[0]);
        Assert.Contains("Chrome/", _calls.Single(c => c.StartsWith("message:ua=", StringComparison.Ordinal)));

        // The protocol's binding behind the channel is out of the page's reach.
        view.EvaluateJS(WebViewBridge.Send("'raw=' + typeof window.__trazoPostMessage"));
        Assert.True(await Until(() => _calls.Any(c => c.StartsWith("message:raw=", StringComparison.Ordinal))));
        Assert.Contains("message:raw=undefined", _calls);
    }

    [ChromiumFact]
    public async Task A_shown_page_sends_frames_of_its_own_size_and_a_click_reaches_its_script()
    {
        var view = Create();
        view.SetMargins(0, 100, 0, 0);
        view.Load(_server.Url("click.html"));
        view.Show();
        // Having a frame is not enough, as it may precede the page's own painting; the wait is for
        // the page's blue.
        Assert.True(await Until(() => view.Frame is { } f && Near(Pixel(f, 200, 250), 0x20, 0x40, 0xe0)), $"{string.Join("\n", _calls)} {view.Frame?.Width}");
        Assert.Equal((400, 500), (view.Frame!.Width, view.Frame.Height));

        // Positions are relative to the view, not the screen: the page reports 200,250 although
        // the view starts 100 lower. The click needs both Down and Up.
        view.SendPointer(new WebPointer(WebPointerKind.Down, 200, 250));
        view.SendPointer(new WebPointer(WebPointerKind.Up, 200, 250));

        Assert.True(await Until(() => _calls.Contains("message:clicked 200,250")), string.Join("\n", _calls));
        // The message can arrive before the repaint, so the colour gets a wait of its own.
        Assert.True(await Until(() => Near(Pixel(view.Frame!, 200, 250), 0xe0, 0x20, 0x20)), "the page did not turn red");
    }

    [ChromiumFact]
    public async Task A_store_link_the_player_follows_goes_to_the_opener_and_the_view_stays_on_its_page()
    {
        var view = Create();
        view.Load(_server.Url("click.html"));
        view.Show();
        Assert.True(await Until(() => _calls.Any(c => c.StartsWith("loaded:", StringComparison.Ordinal))));

        view.SendPointer(new WebPointer(WebPointerKind.Down, 10, 10));
        view.SendPointer(new WebPointer(WebPointerKind.Up, 10, 10));
        Assert.True(await Until(() => _host.Urls.Opened.Count > 0), string.Join("\n", _calls));

        Assert.Equal(["market://details?id=com.lumen.parade"], _host.Urls.Opened);
        // Asking the page for its address after the link was opened shows that the view did not
        // navigate away.
        view.EvaluateJS(WebViewBridge.Send("'at=' + location.href"));
        Assert.True(await Until(() => _calls.Any(c => c.StartsWith("message:at=", StringComparison.Ordinal))));
        Assert.Contains("message:at=" + _server.Url("click.html"), _calls);
    }

    [ChromiumFact]
    public async Task Pages_cannot_open_windows_read_files_outside_the_data_folder_or_get_permissions()
    {
        // The page itself lies in the data folder and may load; the iframe's target lies outside
        // and must be refused.
        File.WriteAllText(Path.Combine(_host.DataDir, "page.html"), """
            <html><body><script>
              var frame = document.createElement('iframe');
              frame.src = 'file:///etc/hostname';
              document.body.appendChild(frame);
              Notification.requestPermission().then(function (p) { trazo.postMessage('notify=' + p); });
            </script></body></html>
            """);
        var view = Create();
        view.Load(new Uri(Path.Combine(_host.DataDir, "page.html")).AbsoluteUri);
        view.Show();

        Assert.True(await Until(() => _calls.Any(c => c.StartsWith("message:notify=", StringComparison.Ordinal))), string.Join("\n", _calls));
        Assert.Contains("message:notify=denied", _calls);
        // The refusal is read from the host's log, since the page sends no message about its
        // iframe.
        Assert.True(await Until(() => _host.Log.Entries.Any(e => e.Message == "Web view refused a navigation: file:///etc/hostname")));

        var popup = _server.Url("click.html") + "?popup";
        // The message is posted after window.open, so its arrival proves that the script got past
        // that call.
        view.EvaluateJS($"window.open('{popup}'); trazo.postMessage('opened');");
        Assert.True(await Until(() => _calls.Contains("message:opened")));
        // Gives a popup's request time to reach the server; checking at once could pass too early.
        _host.RunFrames(30);
        Assert.DoesNotContain(_server.Requested, r => r.Contains("popup", StringComparison.Ordinal));
        Assert.Empty(_host.Urls.Opened);
    }

    [ChromiumFact]
    public async Task With_a_page_open_no_process_of_the_browser_listens_on_a_tcp_port()
    {
        var view = Create();
        view.Load(_server.Url("click.html"));
        view.Show();
        Assert.True(await Until(() => view.Frame is not null), string.Join("\n", _calls));

        var browser = ListeningSockets.InGroup(_service.ProcessGroup!.Value);
        // Guards the next assertion: an empty process list would have no ports either and would
        // pass for nothing.
        Assert.True(browser.Count > 2, $"the browser's processes were not found: {string.Join(", ", browser)}");
        Assert.Empty(ListeningSockets.Ports(browser));
        // The same reading finds the page server this test listens with.
        Assert.Contains(new Uri(_server.BaseUrl).Port, ListeningSockets.Ports([Environment.ProcessId]));
    }

    [ChromiumFact]
    public async Task A_page_posting_messages_in_a_loop_reaches_the_game_at_the_limit_and_leaves_log_txt_under_its_cap()
    {
        // As the house adapter does: every message the view hands over is a log line.
        const long cap = 64 * 1024;
        var logPath = Path.Combine(_host.DataDir, "log.txt");
        var heard = 0;
        // The block closes the log before the file sizes are read below.
        using (var log = new FileLog(logPath, LogLevel.Error, TextWriter.Null, maxBytes: cap))
        {
            // Each timer tick posts 2000 messages of 3001 characters, far over the limit. The last
            // character, a right-to-left override, is there to check what the log does with it.
            _server.Pages["/flood.html"] = """
                <html><body><script>
                  var big = 'x'.repeat(3000) + '\u202E';
                  setInterval(function () { for (var i = 0; i < 2000; i++) trazo.postMessage(big); }, 0);
                </script></body></html>
                """;
            var view = (InAppWebView)_service.Create(_host.Game.CreateObject("Flood"), new WebViewCallbacks(m =>
            {
                heard++;
                log.Write(LogLevel.Debug, "CallFromJS[" + m + "]");
            }));
            var start = _host.Game.Time.RealtimeSinceStartup;
            view.Load(_server.Url("flood.html"));
            view.Show();
            // Four drop warnings mean the flood lasted through several limit periods, which the
            // lower bound on heard relies on.
            Assert.True(await Until(() => _host.Log.Lines(LogLevel.Warning).Count(l => l.StartsWith("Web view dropped", StringComparison.Ordinal)) >= 4),
                string.Join("\n", _host.Log.Entries.TakeLast(5)));
            var seconds = _host.Game.Time.RealtimeSinceStartup - start;
            // The view must go before the log closes, because its callback writes to that log.
            view.Destroy();
            _host.Step();

            // With a limit of 20 and 4.2 seconds elapsed, the range is 60 to 20 * (5 + 1) = 120.
            // Rounding up and adding one leaves room for periods that were only partly covered.
            Assert.InRange(heard, PageMessageLimiter.DefaultPerSecond * 3, PageMessageLimiter.DefaultPerSecond * (Math.Ceiling(seconds) + 1));
            Assert.All(_host.Log.Lines(LogLevel.Warning).Where(l => l.StartsWith("Web view dropped", StringComparison.Ordinal)),
                l => Assert.Matches(@"^Web view dropped [1-9]\d* messages of its page \(over 20 a second\)$", l));
        }

        Assert.InRange(new FileInfo(logPath).Length, 1, cap);
        // Length throws if the file is missing, so this also proves that the log rolled over. The
        // rolled file must hold 32768 to 65536 bytes.
        Assert.InRange(new FileInfo(logPath + ".1").Length, cap / 2, cap);
        Assert.DoesNotContain('\u202E', File.ReadAllText(logPath));
    }

    [ChromiumFact]
    public async Task A_page_setting_a_store_link_every_20_ms_opens_nothing_until_a_press_and_then_once()
    {
        _server.Pages["/loop.html"] = """
            <html><body style="margin:0;background:#2040e0"><script>
              setInterval(function () { location.href = 'market://details?id=com.lumen.parade'; }, 20);
            </script></body></html>
            """;
        var view = Create();
        view.Load(_server.Url("loop.html"));
        view.Show();
        // Counts afresh on each call, so it can serve as a growing measure of the page's
        // continuing attempts.
        int Summaries() => _host.Log.Lines(LogLevel.Warning).Count(l => l.EndsWith("more navigations or links of its page", StringComparison.Ordinal));

        Assert.True(await Until(() => Summaries() >= 3), string.Join("\n", _host.Log.Entries.TakeLast(5)));
        // The summaries counted above show that the page kept trying, so an empty list means its
        // attempts were held back.
        Assert.Empty(_host.Urls.Opened);

        // The page has no link to hit here: the press alone lets one of the scripted navigations
        // through.
        view.SendPointer(new WebPointer(WebPointerKind.Down, 200, 200));
        view.SendPointer(new WebPointer(WebPointerKind.Up, 200, 200));
        Assert.True(await Until(() => _host.Urls.Opened.Count > 0));
        // Waiting for three more summaries keeps the loop running after the press, so a second
        // opening would have time to show.
        var after = Summaries();
        Assert.True(await Until(() => Summaries() >= after + 3));

        Assert.Equal(["market://details?id=com.lumen.parade"], _host.Urls.Opened);
    }

    [ChromiumFact]
    public async Task A_page_that_does_not_load_reports_an_error_and_the_view_stays_destroyable()
    {
        var view = Create();
        // Nothing listens on port 1 of the loopback.
        view.Load("http://127.0.0.1:1/nothing.html");
        view.Show();

        Assert.True(await Until(() => _calls.Any(c => c.StartsWith("error:", StringComparison.Ordinal))), string.Join("\n", _calls));
        view.Destroy();
        // Runs one more step after Destroy, so that trouble from the destroyed view would surface
        // inside the test.
        _host.Step();
        Assert.DoesNotContain(_calls, c => c.StartsWith("loaded:", StringComparison.Ordinal));
    }

    /// <summary>
    /// A plain Fact, because the case under test needs no installed browser.
    /// </summary>
    [Fact]
    public async Task Without_a_browser_a_view_reports_it_through_its_error_callback()
    {
        // The search path names a folder without chromium, so Start must return a usable service
        // even when the browser is not found.
        using var none = ChromiumWebViewService.Start(_host.Log, _host.DataDir, null, "/nonexistent");
        var view = (InAppWebView)none.Create(_host.Game.CreateObject("NoBrowser"), new WebViewCallbacks(OnError: e => _calls.Add("error:" + e)));
        view.Show();
        view.Load(_server.Url("click.html"));

        Assert.True(await Until(() => _calls.Count > 0));
        // Comparing the whole list shows that Show and Load together report the failure once, not
        // once each.
        Assert.Equal(["error:web view unavailable: chromium was not found on PATH (install the chromium package or pass --chromium PATH)"], _calls);
        view.Hide();
        view.Destroy();
        _host.Step();
    }

    public async Task DisposeAsync()
    {
        // Read before Dispose, while the service still runs; null means there is no profile to
        // check.
        var profile = _service.ProfileDir;
        // The service goes first, because it was started with the host's log and data folder.
        _service.Dispose();
        _host.Dispose();
        await _server.DisposeAsync();
        if (profile is not null)
        {
            // The profile path in the command line identifies this service's processes. Their end
            // is awaited for up to ten seconds; the folder must be gone by then, as it gets no
            // further wait.
            Assert.True(await BrowserProcesses.GoneAsync(profile, TimeSpan.FromSeconds(10)), "a browser process outlived its service");
            Assert.False(Directory.Exists(profile), "the browser profile was left behind");
        }
    }
}
