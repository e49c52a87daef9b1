namespace Trazo.Platform.WebView;

/// <summary>
/// The browser side of one view, as a service implements it. Called on the main thread; every call
/// only queues work and returns. Commands run in the order they were given. What the page does
/// comes back through <see cref="IWebPageEvents"/>, from any thread.
/// </summary>
public interface IWebPage : IDisposable
{
    /// <summary>The page's size in pixels (its viewport).</summary>
    void Resize(int width, int height);

    /// <summary>A top-level load of an address the view has already accepted.</summary>
    void Navigate(string url);

    void Evaluate(string script);

    /// <summary>A hidden page keeps running but sends no frames.</summary>
    void SetVisible(bool visible);

    void Pointer(WebPointer pointer);

    void Key(WebKey key);
}

/// <summary>What a page reports; callable from any thread.</summary>
public interface IWebPageEvents
{
    /// <summary>
    /// A new picture of the page: RGBA bytes, row by row from the top. From here the view holds
    /// <paramref name="rgba"/> (best taken from <see cref="Buffers"/>) and the caller must not touch it again.
    /// </summary>
    void Frame(byte[] rgba, int width, int height);

    /// <summary>Where a frame's buffer comes from, and where the view gives those it is done with back.</summary>
    FrameBuffers Buffers { get; }

    void Message(string text);

    /// <summary>The page itself dropped <paramref name="count"/> messages over the view's rate, before they crossed to the game.</summary>
    void MessagesDropped(int count);

    void Error(string text);

    void Loaded(string url);

    /// <summary>The page asked to go to a store or web address that the view does not load itself (a store link, a pop-up).</summary>
    void OpenOutside(string url);

    /// <summary>The page asked for an address the view refuses.</summary>
    void Refused(string url);
}

public enum WebPointerKind
{
    Down,
    Move,
    Up,
    Wheel,
}

/// <summary>A pointer event in page pixels; <see cref="WheelNotches"/> is positive away from the user (scroll up).</summary>
public readonly record struct WebPointer(WebPointerKind Kind, float X, float Y, float WheelNotches = 0);

public enum WebSpecialKey
{
    None,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
}

/// <summary>A typed character (<see cref="Text"/>) or a special key.</summary>
public readonly record struct WebKey(string? Text, WebSpecialKey Special = WebSpecialKey.None)
{
    public static WebKey Char(string text) => new(text);

    public static WebKey Press(WebSpecialKey key) => new(null, key);
}
