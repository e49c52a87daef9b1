/*
 * Drives one browser page from a queue of delegates: each public call except Dispose wraps its
 * work as a command, and RunAsync opens the page, then awaits the commands one at a time. The size
 * and visibility fields change only inside commands, so they need no lock. What the browser
 * reports comes in beside the queue, through the handlers OpenAsync attaches, and goes out through
 * IWebPageEvents. Dispose cancels the token, shuts the queue and closes the page; if the page is
 * still opening then, RunAsync closes it instead.
 */
using System.Text.Json;
using System.Threading.Channels;
using PuppeteerSharp;
using PuppeteerSharp.Input;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.WebView;

/// <summary>
/// One view's page in the shared browser. The main thread only queues commands; one worker runs
/// them in order. Frames come from the browser's screencast, are decoded off the main thread and
/// offered to the view; the page's navigations pass the view's address rule first.
/// </summary>
internal sealed class ChromiumPage : IWebPage
{
    private const int WheelPixelsPerNotch = 100;

    // Text and edges of the house pages look clean at this quality at the window's own size.
    private const int JpegQuality = 90;

    private readonly ChromiumWebViewService _service;
    private readonly IWebPageEvents _events;
    private readonly WebViewOptions _options;
    private readonly string _dataDir;
    /// <summary>
    /// Unbounded, so a write from the main thread never waits for room. SingleReader holds because
    /// only RunAsync reads.
    /// </summary>
    private readonly Channel<Func<IPage, Task>> _commands = Channel.CreateUnbounded<Func<IPage, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _closed = new();
    private IPage? _page;
    /// <summary>
    /// Whether the screencast was last told to run; _wantVisible is what the view asked for.
    /// ApplyCastAsync brings the two together.
    /// </summary>
    private bool _casting;
    private bool _wantVisible;
    /// <summary>
    /// The page opens at 1 by 1, since a Resize, however early, runs only after OpenAsync.
    /// </summary>
    private (int Width, int Height) _size = (1, 1);
    private readonly ScreencastFrames _frames;
    private readonly PageNavigationGuard _guard;

    public ChromiumPage(ChromiumWebViewService service, IWebPageEvents events, WebViewOptions options, string dataDir)
    {
        _service = service;
        _events = events;
        _options = options;
        _dataDir = dataDir;
        _frames = new ScreencastFrames(events, _closed.Token);
        _guard = new PageNavigationGuard(events, dataDir);
        // Started last: the worker and the handlers it attaches use the fields set above.
        _ = Task.Run(RunAsync);
    }

    public void Resize(int width, int height) => Queue(p =>
    {
        _size = (width, height);
        return ApplySizeAsync(p);
    });

    /// <summary>
    /// The worker awaits the load event, so commands queued behind a navigation, input and resizes
    /// included, can wait up to 60 seconds.
    /// </summary>
    public void Navigate(string url) => Queue(async p =>
    {
        try
        {
            await p.GoToAsync(url, new NavigationOptions { WaitUntil = [WaitUntilNavigation.Load], Timeout = 60_000 }).ConfigureAwait(false);
        }
        catch (NavigationException e)
        {
            _events.Error(e.Message);
        }
        catch (TimeoutException e)
        {
            // The worker loop's filter does not list TimeoutException; uncaught here, it would end
            // the worker and no later command would run.
            _events.Error(e.Message);
        }
    });

    public void Evaluate(string script) => Queue(async p =>
    {
        try
        {
            await p.EvaluateExpressionAsync(script).ConfigureAwait(false);
        }
        catch (EvaluationFailedException e)
        {
            _events.Error("script failed: " + e.Message);
        }
    });

    public void SetVisible(bool visible) => Queue(p =>
    {
        _wantVisible = visible;
        return ApplyCastAsync(p);
    });

    public void Pointer(WebPointer e) => Queue(async p =>
    {
        // Every kind moves first, so a press, release or wheel turn lands at the event's own
        // position.
        await p.Mouse.MoveAsync((decimal)e.X, (decimal)e.Y).ConfigureAwait(false);
        switch (e.Kind)
        {
            case WebPointerKind.Down:
                await p.Mouse.DownAsync().ConfigureAwait(false);
                break;
            case WebPointerKind.Up:
                await p.Mouse.UpAsync().ConfigureAwait(false);
                break;
            case WebPointerKind.Wheel:
                // Positive notches scroll up while a positive browser delta scrolls down, hence
                // the sign: 2 notches give -200.
                await p.Mouse.WheelAsync(0, (decimal)(-e.WheelNotches * WheelPixelsPerNotch)).ConfigureAwait(false);
                break;
        }
    });

    public void Key(WebKey key) => Queue(async p =>
    {
        // Text wins over a special key; a key with neither text nor a known name sends nothing.
        if (!string.IsNullOrEmpty(key.Text)) await p.Keyboard.SendCharacterAsync(key.Text).ConfigureAwait(false);
        else if (WebKeyNames.Of(key.Special) is { } name) await p.Keyboard.PressAsync(name).ConfigureAwait(false);
    });

    public void Dispose()
    {
        // A second call returns here, so the page is forgotten and closed once from this method.
        if (_closed.IsCancellationRequested) return;
        _closed.Cancel();
        _commands.Writer.TryComplete();
        _service.Forget(this);
        var page = _page;
        // Closed in the background, so the caller does not wait for the browser.
        if (page is not null) _ = Task.Run(() => ClosePageAsync(page));
    }

    /// <summary>
    /// After Dispose completes the channel, TryWrite returns false and the command is silently
    /// dropped.
    /// </summary>
    private void Queue(Func<IPage, Task> command) => _commands.Writer.TryWrite(command);

    private async Task RunAsync()
    {
        IPage page;
        try
        {
            var browser = await _service.Browser.ConfigureAwait(false);
            if (browser is null)
            {
                _events.Error("web view unavailable: " + (_service.UnavailableReason ?? "the browser did not start"));
                return;
            }
            page = await OpenAsync(browser).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Nothing awaits this task, so a failure to connect or open has to be reported to the
            // view here.
            _events.Error("web view unavailable: " + e.Message);
            return;
        }
        // Stored before the token is tested: the other way round, a Dispose between the two steps
        // would find no page and nobody would close it. Both sides may close it, which
        // ClosePageAsync tolerates.
        _page = page;
        if (_closed.IsCancellationRequested)
        {
            await ClosePageAsync(page).ConfigureAwait(false);
            return;
        }
        try
        {
            await foreach (var command in _commands.Reader.ReadAllAsync(_closed.Token).ConfigureAwait(false))
            {
                try
                {
                    await command(page).ConfigureAwait(false);
                }
                catch (Exception e) when (e is PuppeteerException or InvalidOperationException or ObjectDisposedException)
                {
                    // Commands left in the queue can still run against a closing page; their
                    // failures then end the worker without an error to the view.
                    if (_closed.IsCancellationRequested) return;
                    _events.Error(e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Finishes before the first command runs, so the bridge, the request check and the handlers
    /// are in place before any Navigate.
    /// </summary>
    private async Task<IPage> OpenAsync(IBrowser browser)
    {
        var page = await browser.NewPageAsync().ConfigureAwait(false);
        await page.SetViewportAsync(new ViewPortOptions { Width = _size.Width, Height = _size.Height }).ConfigureAwait(false);
        if (_options.UserAgent is { } ua) await page.SetUserAgentAsync(ua).ConfigureAwait(false);
        await page.Client.SendAsync("Page.setDownloadBehavior", new Dictionary<string, object> { ["behavior"] = "deny" }).ConfigureAwait(false);
        // A bare binding: each call is one event to us and nothing back. (An exposed function would
        // answer every call and keep a promise in the page until then: a page posting in a loop
        // grew the browser by hundreds of megabytes.)
        await page.Client.SendAsync("Runtime.addBinding", new Dictionary<string, object> { ["name"] = PageBridge.FunctionName }).ConfigureAwait(false);
        // The script picks up the binding added above and then deletes it from the window, so it
        // depends on that binding being there.
        await page.EvaluateExpressionOnNewDocumentAsync(PageBridge.Script).ConfigureAwait(false);
        // From here each request is held until it is continued or aborted, which VetAsync does.
        await page.SetRequestInterceptionAsync(true).ConfigureAwait(false);
        page.Request += (_, e) => _ = Task.Run(() => _guard.VetAsync(page, e.Request));
        page.Popup += (_, e) => _ = Task.Run(() => ClosePageAsync(e.PopupPage));
        page.Load += (_, _) =>
        {
            var url = page.Url;
            // about:blank, where a new page starts, is never reported, even if the view navigated
            // there.
            if (WebViewAddress.Route(url, _dataDir) == WebViewRoute.Load && url != "about:blank") _events.Loaded(url);
        };
        page.Client.MessageReceived += (_, e) => OnMessage(page, e.MessageID, e.MessageData);
        return page;
    }

    /// <summary>
    /// Takes raw protocol events, where id is the event's name; names not listed are ignored.
    /// </summary>
    private void OnMessage(IPage page, string id, JsonElement data)
    {
        switch (id)
        {
            case "Page.screencastFrame":
                _frames.Received(page, data);
                break;
            case "Runtime.bindingCalled":
                if (data.GetProperty("name").GetString() == PageBridge.FunctionName && PageBridge.Text(data.GetProperty("payload").GetString(), out var dropped) is { } text)
                {
                    // The count goes first and is sent even when it is 0. A payload without a
                    // string "text" raises neither event.
                    _events.MessagesDropped(dropped);
                    _events.Message(text);
                }
                break;
            case "Page.frameRequestedNavigation":
                _guard.Requested(page, data);
                break;
        }
    }

    private async Task ApplySizeAsync(IPage page)
    {
        await page.SetViewportAsync(new ViewPortOptions { Width = _size.Width, Height = _size.Height }).ConfigureAwait(false);
        if (_casting)
        {
            // The screencast keeps its size; start it again at the new one.
            _casting = false;
            await page.Client.SendAsync("Page.stopScreencast").ConfigureAwait(false);
            await ApplyCastAsync(page).ConfigureAwait(false);
        }
    }

    private async Task ApplyCastAsync(IPage page)
    {
        // Repeated requests stop here. A view shown before its first Resize casts at 1 by 1 until
        // ApplySizeAsync restarts it, say at 800 by 600.
        if (_wantVisible == _casting) return;
        _casting = _wantVisible;
        if (_casting)
        {
            await page.Client.SendAsync("Page.startScreencast", CastParameters(_options.Transparent, _size.Width, _size.Height)).ConfigureAwait(false);
        }
        else
        {
            await page.Client.SendAsync("Page.stopScreencast").ConfigureAwait(false);
        }
    }

    /// <summary>
    /// An opaque view's frames come as JPEG: for a browser on the same busy machine as the game,
    /// encoding PNG 30 times a second costs it more, and decoding it again costs us more. A
    /// transparent view needs PNG's alpha.
    /// </summary>
    internal static Dictionary<string, object> CastParameters(bool transparent, int width, int height)
    {
        var cast = new Dictionary<string, object>
        {
            ["format"] = transparent ? "png" : "jpeg",
            ["maxWidth"] = width,
            ["maxHeight"] = height,
            ["everyNthFrame"] = 1,
        };
        // Only JPEG takes a quality; PNG is lossless.
        if (!transparent) cast["quality"] = JpegQuality;
        return cast;
    }

    /// <summary>
    /// Shared by Dispose, the worker and the pop-up handler. The page may already be gone, so those
    /// failures are swallowed.
    /// </summary>
    private static async Task ClosePageAsync(IPage page)
    {
        try
        {
            await page.CloseAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or InvalidOperationException or ObjectDisposedException)
        {
        }
    }
}
