using System.Diagnostics;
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
    private const string BridgeFunction = "__trazoPostMessage";
    private const int WheelPixelsPerNotch = 100;

    // The browser sends the next frame only once the last is acknowledged; acknowledging at most
    // this often keeps an animated page near 30 frames a second. At every frame, a full-window
    // animation cost the game's 60 fps window about a fifth of its frames on a busy machine. A
    // page that stops changing still gets its last frame, and a page that never changes its first.
    private static readonly TimeSpan FrameInterval = TimeSpan.FromMilliseconds(33);

    // Runs before every document's own scripts: the message channel, and no pop-up windows (links
    // meant for a new window open in the view itself, under its address rule).
    private static readonly string BridgeScript = $$"""
        (function () {
          var send = window.{{BridgeFunction}};
          // Only the frozen object below reaches the game.
          delete window.{{BridgeFunction}};
          // The game passes {{PageMessageLimiter.DefaultPerSecond}} a second; the excess is dropped here, before it
          // crosses to the game, and only its count goes, with the next message that passes.
          // Taken before the page's scripts run, so a page cannot change them under the bridge.
          var clock = Date.now.bind(Date), stringify = JSON.stringify, str = String;
          var start = -Infinity, passed = 0, dropped = 0;
          var post = function (t) {
            var now = clock();
            if (now - start >= 1000) { start = now; passed = 0; }
            if (passed >= {{PageMessageLimiter.DefaultPerSecond}}) { dropped++; return; }
            passed++;
            var m = { type: 'trazo', text: str(t) };
            if (dropped > 0) { m.dropped = dropped; dropped = 0; }
            send(stringify(m));
          };
          Object.defineProperty(window, '{{WebViewBridge.ObjectName}}', { value: Object.freeze({ postMessage: post }) });
          Object.defineProperty(window, 'open', { value: function () { return null; }, writable: false, configurable: false });
          var same = function (e) {
            var el = e.target && e.target.closest ? e.target.closest('a[target], area[target], form[target]') : null;
            if (el && el.target !== '_self') el.target = '_self';
          };
          document.addEventListener('click', same, true);
          document.addEventListener('submit', same, true);
        })();
        """;

    private readonly ChromiumWebViewService _service;
    private readonly IWebPageEvents _events;
    private readonly WebViewOptions _options;
    private readonly string _dataDir;
    private readonly Channel<Func<IPage, Task>> _commands = Channel.CreateUnbounded<Func<IPage, Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _closed = new();
    private IPage? _page;
    private bool _casting;
    private bool _wantVisible;
    private (int Width, int Height) _size = (1, 1);
    private int _decoding;
    private EncodedFrame? _pendingFrame;
    private TimeSpan _lastAck;

    public ChromiumPage(ChromiumWebViewService service, IWebPageEvents events, WebViewOptions options, string dataDir)
    {
        _service = service;
        _events = events;
        _options = options;
        _dataDir = dataDir;
        _ = Task.Run(RunAsync);
    }

    public void Resize(int width, int height) => Queue(p =>
    {
        _size = (width, height);
        return ApplySizeAsync(p);
    });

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
                await p.Mouse.WheelAsync(0, (decimal)(-e.WheelNotches * WheelPixelsPerNotch)).ConfigureAwait(false);
                break;
        }
    });

    public void Key(WebKey key) => Queue(async p =>
    {
        if (!string.IsNullOrEmpty(key.Text)) await p.Keyboard.SendCharacterAsync(key.Text).ConfigureAwait(false);
        else if (KeyName(key.Special) is { } name) await p.Keyboard.PressAsync(name).ConfigureAwait(false);
    });

    public void Dispose()
    {
        if (_closed.IsCancellationRequested) return;
        _closed.Cancel();
        _commands.Writer.TryComplete();
        _service.Forget(this);
        var page = _page;
        if (page is not null) _ = Task.Run(() => ClosePageAsync(page));
    }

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
            _events.Error("web view unavailable: " + e.Message);
            return;
        }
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
                    if (_closed.IsCancellationRequested) return;
                    _events.Error(e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task<IPage> OpenAsync(IBrowser browser)
    {
        var page = await browser.NewPageAsync().ConfigureAwait(false);
        await page.SetViewportAsync(new ViewPortOptions { Width = _size.Width, Height = _size.Height }).ConfigureAwait(false);
        if (_options.UserAgent is { } ua) await page.SetUserAgentAsync(ua).ConfigureAwait(false);
        await page.Client.SendAsync("Page.setDownloadBehavior", new Dictionary<string, object> { ["behavior"] = "deny" }).ConfigureAwait(false);
        // A bare binding: each call is one event to us and nothing back. (An exposed function would
        // answer every call and keep a promise in the page until then: a page posting in a loop
        // grew the browser by hundreds of megabytes.)
        await page.Client.SendAsync("Runtime.addBinding", new Dictionary<string, object> { ["name"] = BridgeFunction }).ConfigureAwait(false);
        await page.EvaluateExpressionOnNewDocumentAsync(BridgeScript).ConfigureAwait(false);
        await page.SetRequestInterceptionAsync(true).ConfigureAwait(false);
        page.Request += (_, e) => _ = Task.Run(() => VetAsync(page, e.Request));
        page.Popup += (_, e) => _ = Task.Run(() => ClosePageAsync(e.PopupPage));
        page.Load += (_, _) =>
        {
            var url = page.Url;
            if (WebViewAddress.Route(url, _dataDir) == WebViewRoute.Load && url != "about:blank") _events.Loaded(url);
        };
        page.Client.MessageReceived += (_, e) => OnMessage(page, e.MessageID, e.MessageData);
        return page;
    }

    // Top-level navigations follow the view's rule; files outside the data folder are never read.
    private async Task VetAsync(IPage page, IRequest request)
    {
        try
        {
            var url = request.Url;
            var route = WebViewAddress.Route(url, _dataDir);
            var topLevel = request.IsNavigationRequest && request.Frame == page.MainFrame;
            var isFile = url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
            if ((topLevel || isFile) && route != WebViewRoute.Load)
            {
                await request.AbortAsync(RequestAbortErrorCode.BlockedByClient).ConfigureAwait(false);
                if (route == WebViewRoute.OpenOutside) _events.OpenOutside(url);
                else _events.Refused(url);
                return;
            }
            await request.ContinueAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or InvalidOperationException)
        {
            // The page went away meanwhile.
        }
    }

    private void OnMessage(IPage page, string id, JsonElement data)
    {
        switch (id)
        {
            case "Page.screencastFrame":
                var session = data.GetProperty("sessionId").GetInt32();
                OfferFrame(EncodedFrame.From(data.GetProperty("data")));
                _ = AckAsync(page, session, NextAckDelay());
                break;
            case "Runtime.bindingCalled":
                if (data.GetProperty("name").GetString() == BridgeFunction && PageText(data.GetProperty("payload").GetString(), out var dropped) is { } text)
                {
                    _events.MessagesDropped(dropped);
                    _events.Message(text);
                }
                break;
            case "Page.frameRequestedNavigation":
                // Schemes that never reach the network (store links) are only seen here.
                var url = data.GetProperty("url").GetString() ?? "";
                var newWindow = data.TryGetProperty("disposition", out var d) && d.GetString() != "currentTab";
                var network = url.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https:", StringComparison.OrdinalIgnoreCase)
                    || url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
                if (data.GetProperty("frameId").GetString() != page.MainFrame.Id && !newWindow) break;
                var route = WebViewAddress.Route(url, _dataDir);
                if (newWindow)
                {
                    // No pop-up windows; a store link still goes to the game's rules.
                    if (route == WebViewRoute.OpenOutside) _events.OpenOutside(url);
                    else _events.Refused(url);
                }
                else if (!network && route != WebViewRoute.Load)
                {
                    if (route == WebViewRoute.OpenOutside) _events.OpenOutside(url);
                    else _events.Refused(url);
                }
                break;
        }
    }

    // The bridge sends {"type":"trazo","text":...,"dropped":n}: JSON, as PuppeteerSharp reads every
    // binding's payload; "dropped" counts what the page held back since its last message.
    private static string? PageText(string? payload, out int dropped)
    {
        dropped = 0;
        try
        {
            using var json = JsonDocument.Parse(payload ?? "");
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (root.TryGetProperty("dropped", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out var n) && n > 0) dropped = n;
            return root.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private TimeSpan NextAckDelay()
    {
        var now = Stopwatch.GetElapsedTime(0);
        var due = _lastAck + FrameInterval;
        _lastAck = due > now ? due : now;
        return due > now ? due - now : TimeSpan.Zero;
    }

    private static async Task AckAsync(IPage page, int session, TimeSpan delay)
    {
        try
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            await page.Client.SendAsync("Page.screencastFrameAck", new Dictionary<string, object> { ["sessionId"] = session }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or InvalidOperationException)
        {
        }
    }

    // One decode at a time; frames arriving meanwhile replace each other.
    private void OfferFrame(EncodedFrame? frame)
    {
        if (frame is null) return;
        Interlocked.Exchange(ref _pendingFrame, frame)?.Return();
        if (Interlocked.Exchange(ref _decoding, 1) == 1) return;
        _ = Task.Run(() =>
        {
            while (true)
            {
                var next = Interlocked.Exchange(ref _pendingFrame, null);
                if (next is not null)
                {
                    try
                    {
                        if (!_closed.IsCancellationRequested && FrameDecoder.Decode(next.Bytes) is { } f) _events.Frame(f.Rgba, f.Width, f.Height);
                    }
                    finally
                    {
                        next.Return();
                    }
                }
                Volatile.Write(ref _decoding, 0);
                if (Volatile.Read(ref _pendingFrame) is null || Interlocked.Exchange(ref _decoding, 1) == 1) return;
            }
        });
    }

    /// <summary>
    /// A screencast frame's encoded bytes in a pooled buffer, taken straight from the message's base64
    /// text: frames come 30 times a second, and a string of each (twice the text's size) plus its
    /// bytes would be large-object garbage that costs the game full collections.
    /// </summary>
    private sealed class EncodedFrame
    {
        private byte[]? _buffer;
        private readonly int _length;

        private EncodedFrame(byte[] buffer, int length)
        {
            _buffer = buffer;
            _length = length;
        }

        public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, _length);

        public static EncodedFrame? From(JsonElement data)
        {
            if (data.ValueKind != JsonValueKind.String) return null;
            // The value as it stands in the message, quotes included; base64 needs no escapes.
            var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(data);
            if (raw.Length < 2 || raw.IndexOf((byte)'\\') >= 0) return FromText(data.GetString());
            var text = raw[1..^1];
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(System.Buffers.Text.Base64.GetMaxDecodedFromUtf8Length(text.Length));
            if (System.Buffers.Text.Base64.DecodeFromUtf8(text, buffer, out _, out var written) == System.Buffers.OperationStatus.Done)
                return new EncodedFrame(buffer, written);
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            return null;
        }

        private static EncodedFrame? FromText(string? base64)
        {
            if (base64 is null) return null;
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(base64.Length / 4 * 3 + 3);
            if (Convert.TryFromBase64String(base64, buffer, out var written)) return new EncodedFrame(buffer, written);
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            return null;
        }

        /// <summary>Gives the buffer back (once; later calls do nothing).</summary>
        public void Return()
        {
            if (Interlocked.Exchange(ref _buffer, null) is { } buffer) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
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
        if (_wantVisible == _casting) return;
        _casting = _wantVisible;
        if (_casting)
        {
            await page.Client.SendAsync("Page.startScreencast", new Dictionary<string, object>
            {
                ["format"] = "png",
                ["maxWidth"] = _size.Width,
                ["maxHeight"] = _size.Height,
                ["everyNthFrame"] = 1,
            }).ConfigureAwait(false);
        }
        else
        {
            await page.Client.SendAsync("Page.stopScreencast").ConfigureAwait(false);
        }
    }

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

    private static string? KeyName(WebSpecialKey key) => key switch
    {
        WebSpecialKey.Enter => "Enter",
        WebSpecialKey.Backspace => "Backspace",
        WebSpecialKey.Delete => "Delete",
        WebSpecialKey.Tab => "Tab",
        WebSpecialKey.Left => "ArrowLeft",
        WebSpecialKey.Right => "ArrowRight",
        WebSpecialKey.Up => "ArrowUp",
        WebSpecialKey.Down => "ArrowDown",
        WebSpecialKey.Home => "Home",
        WebSpecialKey.End => "End",
        _ => null,
    };
}
