using System.Collections.Concurrent;
using Trazo.Engine.Scenes;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.Tests.WebView;

/// <summary>
/// The game's web views as a player's device makes them, with what each page told the game on the
/// way: the addresses loaded, the errors and the messages a page sent, in the order they came.
/// </summary>
public sealed class WatchedWebViews(IWebViewService inner) : IWebViewService
{
    private readonly ConcurrentQueue<string> _loaded = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly ConcurrentQueue<string> _messages = new();

    public IReadOnlyList<string> Loaded => [.. _loaded];

    public IReadOnlyList<string> Errors => [.. _errors];

    public IReadOnlyList<string> Messages => [.. _messages];

    public string? UnavailableReason => inner.UnavailableReason;

    public IWebView Create(SceneObject owner, WebViewCallbacks callbacks, WebViewOptions? options = null) =>
        inner.Create(owner, new WebViewCallbacks(
            OnMessage: m =>
            {
                _messages.Enqueue(m);
                callbacks.OnMessage?.Invoke(m);
            },
            OnError: e =>
            {
                _errors.Enqueue(e);
                callbacks.OnError?.Invoke(e);
            },
            OnLoaded: u =>
            {
                _loaded.Enqueue(u);
                callbacks.OnLoaded?.Invoke(u);
            }), options);
}
