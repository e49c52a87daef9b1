using System.Drawing;
using System.Numerics;
using Trazo.Engine.Input;
using Trazo.Engine.Scenes;
using Trazo.Engine.Surfaces;

namespace Trazo.Platform.WebView;

/// <summary>
/// A web view on its scene object: the game-facing state (address, margins, visibility) on the
/// main thread, its page in a browser elsewhere. The page shows while the view is visible and its
/// object is active; it goes away with the object. Everything the page reports is handed to the
/// main thread before a callback sees it.
/// On screen the page is a platform surface named <see cref="SurfaceName"/>: its rectangle from the
/// margins, its picture the page's latest frame; pointer and keys it takes go to the page. A view
/// without a page has no surface, so it never hides or blocks the game.
/// </summary>
public sealed class InAppWebView : Component, IWebView
{
    private WebViewCallbacks _callbacks = new();
    private IWebPage? _page;
    private string? _unavailable;
    private bool _destroyed;
    private bool _pageVisible;
    private Size _pageSize;
    private PendingFrame? _pendingFrame;
    private int _framePosted;
    private Surface? _surface;
    private readonly PageMessageLimiter _messages = new();
    private readonly PlayerPress _press = new();
    private readonly PageMessageLimiter _refusals = new(5);
    private readonly FrameBuffers _buffers = new();

    /// <summary>The name of every web view's surface.</summary>
    public const string SurfaceName = "WebView";

    /// <summary>Attaches a view to <paramref name="owner"/>; <paramref name="page"/> null means no browser, for <paramref name="unavailable"/>.</summary>
    public static InAppWebView Attach(SceneObject owner, WebViewCallbacks callbacks, WebViewOptions? options, Func<IWebPageEvents, IWebPage?> openPage, string? unavailable = null)
    {
        var view = owner.AddComponent<InAppWebView>();
        view._callbacks = callbacks;
        view.Options = options ?? WebViewOptions.Default;
        view._page = openPage(new Events(view));
        view._unavailable = view._page is null ? unavailable ?? "no browser" : null;
        if (view._page is null) view.Post(() => view._callbacks.OnError?.Invoke(IWebViewService.UnavailableError + view._unavailable));
        else view.OpenSurface();
        view.SyncPage();
        return view;
    }

    public WebViewOptions Options { get; private set; } = WebViewOptions.Default;

    bool IWebView.IsDestroyed => Gone;

    public bool Gone => _destroyed || IsDestroyed || !Owner.IsAlive;

    public string? Url { get; private set; }

    public bool Visible { get; private set; }

    public WebViewMargins Margins { get; private set; }

    public Func<bool>? Back { get; set; }

    /// <summary>Where the page is on the screen now.</summary>
    public RectangleF ScreenRect => Margins.Rect(Game.ScreenSize.X, Game.ScreenSize.Y);

    /// <summary>True while the page is drawn: visible, its object active, not destroyed.</summary>
    public bool Showing => !Gone && Visible && Owner.ActiveInHierarchy;

    /// <summary>
    /// The latest picture of the page handed to the main thread, or null before the first. Its
    /// pixels are the view's and are used again for a later frame once a newer one has replaced
    /// it: read them on the main thread while this is the frame, and copy them to keep them.
    /// </summary>
    public WebViewFrame? Frame { get; private set; }

    /// <summary>The buffers the page's frames come in.</summary>
    public FrameBuffers Buffers => _buffers;

    /// <summary>Where the page is drawn and takes input; null without a page or once destroyed.</summary>
    public Surface? Surface => _surface;

    /// <summary>Why there is no page, or null when there is one.</summary>
    public string? Unavailable => _unavailable;

    public void SetMargins(int left, int top, int right, int bottom)
    {
        if (Gone) return;
        Margins = new WebViewMargins(left, top, right, bottom);
        SyncPage();
    }

    public void Load(string url)
    {
        if (Gone) return;
        switch (WebViewAddress.Route(url, Game.Files.DataDir))
        {
            case WebViewRoute.Load:
                Url = url;
                _page?.Navigate(url);
                break;
            case WebViewRoute.OpenOutside:
                Game.Log.Info($"Web view hands a store link to the system: {WebViewText.ForLog(url)}");
                Game.Urls.Open(url);
                break;
            default:
                Game.Log.Warning($"Web view refused to load: {WebViewText.ForLog(url)}");
                break;
        }
    }

    public void Show()
    {
        if (Gone) return;
        Visible = true;
        SyncPage();
    }

    public void Hide()
    {
        if (Gone) return;
        Visible = false;
        SyncPage();
    }

    public void EvaluateJS(string script)
    {
        if (Gone || string.IsNullOrEmpty(script)) return;
        _page?.Evaluate(script);
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        Release();
        if (!IsDestroyed) Game.Destroy(this);
    }

    /// <summary>Pointer input inside the view, in page pixels.</summary>
    public void SendPointer(WebPointer pointer)
    {
        if (!Showing || _page is null) return;
        if (pointer.Kind is WebPointerKind.Down or WebPointerKind.Up) _press.Pressed(Game.Time.RealtimeSinceStartup);
        _page.Pointer(pointer);
    }

    public void SendKey(WebKey key)
    {
        if (!Showing || _page is null) return;
        if (key.Special == WebSpecialKey.Enter) _press.Pressed(Game.Time.RealtimeSinceStartup);
        _page.Key(key);
    }

    protected override void Update()
    {
        SyncPage();
        if (_messages.TakeDropped(Game.Time.RealtimeSinceStartup) is > 0 and var dropped)
            Game.Log.Warning($"Web view dropped {dropped} messages of its page (over {_messages.PerSecond} a second)");
        if (_refusals.TakeDropped(Game.Time.RealtimeSinceStartup) is > 0 and var refused)
            Game.Log.Warning($"Web view refused {refused} more navigations or links of its page");
    }

    protected override void OnEnable() => SyncPage();

    protected override void OnDisable() => SyncPage();

    protected override void OnDestroy()
    {
        _destroyed = true;
        Release();
    }

    private void Release()
    {
        var page = _page;
        _page = null;
        Frame = null;
        if (_surface is { } surface)
        {
            _surface = null;
            Game.Surfaces.ScreenResized -= OnScreenResized;
            surface.Close();
        }
        page?.Dispose();
    }

    private void OpenSurface()
    {
        var surface = Game.Surfaces.Open(SurfaceName, ScreenRect, Options.FullScreen ? SurfaceLevel.FullScreen : SurfaceLevel.Banner);
        surface.Visible = false;
        // An opaque view shows white until the page's first frame, as a phone's does while loading.
        if (!Options.Transparent)
        {
            surface.Picture = new SurfacePicture();
            surface.Picture.Update([255, 255, 255, 255], 1, 1);
        }
        surface.Pointer = OnSurfacePointer;
        surface.Key = OnSurfaceKey;
        surface.Back = () => !Gone && Back is { } back && back();
        _surface = surface;
        Game.Surfaces.ScreenResized += OnScreenResized;
    }

    // Raised before the frame's input is routed, so presses already meet the new rectangle.
    private void OnScreenResized(Vector2 size) => SyncPage();

    // Surface pixels to the page's CSS pixels (the page's viewport over the rectangle it fills).
    private void OnSurfacePointer(SurfacePointerEvent e)
    {
        if (_surface is not { } surface || _pageSize.Width <= 0 || surface.Rect.Width <= 0 || surface.Rect.Height <= 0) return;
        var x = e.Position.X * _pageSize.Width / surface.Rect.Width;
        var y = e.Position.Y * _pageSize.Height / surface.Rect.Height;
        var kind = e.Kind switch
        {
            SurfacePointerKind.Down => WebPointerKind.Down,
            SurfacePointerKind.Up => WebPointerKind.Up,
            SurfacePointerKind.Wheel => WebPointerKind.Wheel,
            _ => WebPointerKind.Move,
        };
        SendPointer(new WebPointer(kind, x, y, kind == WebPointerKind.Wheel ? e.Wheel : 0));
    }

    private void OnSurfaceKey(SurfaceKeyEvent e)
    {
        if (e.IsText)
        {
            if (!string.IsNullOrEmpty(e.Text)) SendKey(WebKey.Char(e.Text));
        }
        else if (ToWebKey(e.Key) is { } special)
        {
            SendKey(WebKey.Press(special));
        }
    }

    public static WebSpecialKey? ToWebKey(SpecialKey key) => key switch
    {
        SpecialKey.Enter => WebSpecialKey.Enter,
        SpecialKey.Backspace => WebSpecialKey.Backspace,
        SpecialKey.Delete => WebSpecialKey.Delete,
        SpecialKey.Tab => WebSpecialKey.Tab,
        SpecialKey.Left => WebSpecialKey.Left,
        SpecialKey.Right => WebSpecialKey.Right,
        SpecialKey.Up => WebSpecialKey.Up,
        SpecialKey.Down => WebSpecialKey.Down,
        SpecialKey.Home => WebSpecialKey.Home,
        SpecialKey.End => WebSpecialKey.End,
        _ => null,
    };

    // The page follows the view: its size from the margins and the window, frames only while shown.
    private void SyncPage()
    {
        if (_page is null || Gone) return;
        var rect = ScreenRect;
        var size = new Size((int)rect.Width, (int)rect.Height);
        if (size != _pageSize && size.Width > 0 && size.Height > 0)
        {
            _pageSize = size;
            _page.Resize(size.Width, size.Height);
        }
        var showing = Showing;
        if (_surface is { } surface)
        {
            surface.Rect = rect;
            // An empty rectangle (margins wider than the window) has nothing to draw or touch.
            surface.Visible = showing && rect.Width > 0 && rect.Height > 0;
        }
        if (showing != _pageVisible)
        {
            _pageVisible = showing;
            _page.SetVisible(showing);
        }
    }

    // A page can ask in a loop: a few lines a second, the rest counted.
    private void Refuse(string what, string url)
    {
        if (_refusals.Admit(Game.Time.RealtimeSinceStartup)) Game.Log.Warning($"Web view refused {what}: {WebViewText.ForLog(url)}");
    }

    private void Post(Action action) => Schedule(() =>
    {
        if (!Gone) action();
    });

    // Frames can come faster than the game draws: keep the newest, hand over once per frame.
    // Buffers of frames left out go back to the pool at once; the shown one once a newer replaces it.
    private void OfferFrame(byte[] rgba, int width, int height)
    {
        if (rgba is null || width <= 0 || height <= 0 || (long)width * height * 4 != rgba.Length)
        {
            // Not a frame of the size it claims: nothing to use again either.
            return;
        }
        _buffers.Return(Interlocked.Exchange(ref _pendingFrame, new PendingFrame(rgba, width, height))?.Rgba);
        if (Interlocked.Exchange(ref _framePosted, 1) == 1) return;
        Schedule(() =>
        {
            Volatile.Write(ref _framePosted, 0);
            var f = Interlocked.Exchange(ref _pendingFrame, null);
            if (f is null) return;
            if (Gone || _page is null)
            {
                _buffers.Return(f.Rgba);
                return;
            }
            // The browser sends frames at its pace whether or not the page changed; one that shows
            // what the surface shows already is no new picture, to upload and draw again.
            if (_surface?.Picture is { } shown && shown.Width == f.Width && shown.Height == f.Height && shown.Pixels.SequenceEqual(f.Rgba))
            {
                SameFrames++;
                _buffers.Return(f.Rgba);
                return;
            }
            var replaced = Frame;
            Frame = new WebViewFrame(f.Rgba, f.Width, f.Height, (replaced?.Version ?? 0) + 1);
            if (_surface is { } surface)
            {
                surface.Picture ??= new SurfacePicture();
                surface.Picture.Update(f.Rgba, f.Width, f.Height);
            }
            FrameShown?.Invoke(Frame);
            // Nothing shows the replaced frame now: neither the picture nor the view's Frame.
            _buffers.Return(replaced?.Rgba);
        });
    }

    /// <summary>
    /// Raised on the main thread when a new picture of the page has arrived. The frame's pixels
    /// stay as they are until the next one is raised (see <see cref="Frame"/>): a handler that keeps
    /// them longer copies them.
    /// </summary>
    public event Action<WebViewFrame>? FrameShown;

    /// <summary>Frames from the page that showed what the surface showed already, and were left out.</summary>
    public int SameFrames { get; private set; }

    private sealed record PendingFrame(byte[] Rgba, int Width, int Height);

    private sealed class Events(InAppWebView view) : IWebPageEvents
    {
        public void Frame(byte[] rgba, int width, int height) => view.OfferFrame(rgba, width, height);

        public FrameBuffers Buffers => view._buffers;

        public void Message(string text)
        {
            if (view._messages.Admit(view.Game.Time.RealtimeSinceStartup)) view.Post(() => view._callbacks.OnMessage?.Invoke(text ?? ""));
        }

        public void MessagesDropped(int count) => view._messages.AddDropped(count, view.Game.Time.RealtimeSinceStartup);

        public void Error(string text) => view.Post(() => view._callbacks.OnError?.Invoke(text ?? ""));

        public void Loaded(string url) => view.Post(() => view._callbacks.OnLoaded?.Invoke(url ?? ""));

        public void OpenOutside(string url) => view.Post(() =>
        {
            if (view._press.TryUse(view.Game.Time.RealtimeSinceStartup))
            {
                view.Game.Log.Info($"Web view hands a link to the system: {WebViewText.ForLog(url)}");
                view.Game.Urls.Open(url);
            }
            else
            {
                view.Refuse("a link without a press of the player's", url);
            }
        });

        public void Refused(string url) => view.Post(() => view.Refuse("a navigation", url));
    }
}

/// <summary>A picture of a page: RGBA rows from the top; <see cref="Version"/> rises with each new one.</summary>
public sealed record WebViewFrame(byte[] Rgba, int Width, int Height, int Version);
