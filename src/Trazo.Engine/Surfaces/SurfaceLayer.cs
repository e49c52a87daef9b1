using System.Drawing;
using System.Numerics;
using Trazo.Engine.Input;
using Trazo.Engine.Scenes;

namespace Trazo.Engine.Surfaces;

/// <summary>
/// The platform surfaces of the run: what a phone shows as native views above the game.
/// <list type="bullet">
/// <item>Stacking: by <see cref="SurfaceLevel"/>, then in opening order within a level
/// (<see cref="All"/>, bottom to top). Drawing, the pointer and the back key all follow it.</item>
/// <item>Drawing: after every widget of the scene, dialogs included, surface by surface bottom to
/// top; each its picture, then its content's widgets.</item>
/// <item>Pointer: at the start of a frame, before the game sees any input, a press goes to the
/// topmost visible surface whose rectangle holds it, or to the topmost visible modal one; that
/// surface keeps the pointer (moves and the release) until it is released, even when it closes
/// meanwhile. A press the surfaces leave goes to the game, which likewise keeps the pointer until
/// the release. Moves without a press and the wheel go by position. The game's input state and
/// buttons never see what a surface took.</item>
/// <item>Back key: offered to the visible surfaces with a handler, top to bottom, until one consumes it.</item>
/// <item>Keys: to the surface that took the last press, while it is open and visible.</item>
/// <item>Threads: everything here is main-thread only. Owners on other threads hand work over with
/// <see cref="Game.MainThread"/>.</item>
/// </list>
/// </summary>
public sealed class SurfaceLayer
{
    private readonly Game _game;
    private readonly Dictionary<SceneObject, Surface> _byContent = [];

    // Replaced, never changed in place, so a caller may close surfaces while walking All.
    private Surface[] _open = [];
    private Surface? _captor;
    private bool _gameHasPointer;
    private Vector2 _screen;

    internal SurfaceLayer(Game game)
    {
        _game = game;
        _screen = game.ScreenSize;
    }

    /// <summary>Open surfaces, bottom to top: by level, then in opening order.</summary>
    public IReadOnlyList<Surface> All => _open;

    /// <summary>The surface that takes typed keys: the one that took the last press.</summary>
    public Surface? Focused { get; private set; }

    /// <summary>Raised at the start of the first frame that sees a new screen size, before input is routed.</summary>
    public event Action<Vector2>? ScreenResized;

    /// <summary>
    /// A new surface on top of the others of its level and below every surface of a higher one:
    /// a banner that opens while a full-screen ad is up stays under the ad.
    /// </summary>
    public Surface Open(string name, RectangleF screenRect, SurfaceLevel level = SurfaceLevel.FullScreen)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var content = new SceneObject(_game, name, isTemplate: false);
        content.KeepAcrossScenes();
        var surface = new Surface(this, name, screenRect, level, content);
        _byContent[content] = surface;
        var at = Array.FindIndex(_open, s => s.Level > level);
        _open = at < 0 ? [.. _open, surface] : [.. _open[..at], surface, .. _open[at..]];
        PictureChanged();
        return surface;
    }

    /// <summary>The topmost open surface of that name.</summary>
    public Surface? Find(string name)
    {
        for (var i = _open.Length - 1; i >= 0; i--)
            if (_open[i].Name == name) return _open[i];
        return null;
    }

    /// <summary>The topmost visible surface whose rectangle holds the point.</summary>
    public Surface? TopAt(Vector2 screenPoint)
    {
        for (var i = _open.Length - 1; i >= 0; i--)
            if (_open[i].Visible && _open[i].Contains(screenPoint)) return _open[i];
        return null;
    }

    /// <summary>The surface a press at this point goes to (a visible one holding it or a modal one), or null for the game.</summary>
    public Surface? TargetAt(Vector2 screenPoint)
    {
        for (var i = _open.Length - 1; i >= 0; i--)
        {
            var s = _open[i];
            if (s.Visible && (s.Modal || s.Contains(screenPoint))) return s;
        }
        return null;
    }

    /// <summary>
    /// Goes up, with <see cref="Game.DrawVersion"/>, at every change of the surfaces alone: one
    /// opened, closed, moved, shown or hidden, or a picture updated. While the draw version has
    /// moved no further than this, the game beneath the surfaces looks as it did, and a window
    /// that kept it need draw only the surfaces again.
    /// </summary>
    public long Version { get; private set; }

    internal void PictureChanged()
    {
        Version++;
        _game.MarkPictureChanged();
    }

    /// <summary>The surface whose content tree <paramref name="root"/> heads, if any.</summary>
    internal Surface? OwnerOf(SceneObject root) =>
        _byContent.Count != 0 && _byContent.TryGetValue(root, out var s) ? s : null;

    internal void Close(Surface surface)
    {
        if (surface.IsClosed) return;
        surface.MarkClosed();
        _open = [.. _open.Where(s => s != surface)];
        PictureChanged();
        _byContent.Remove(surface.Content);
        surface.Pending.Clear();
        if (surface.PressedButton is { } pressed) pressed.IsPressed = false;
        surface.PressedButton = null;
        if (Focused == surface) Focused = null;
        // A held pointer stays with the closed surface until released, so the game never sees a
        // release (or a stroke's middle) without its press.
        _game.Destroy(surface.Content);
    }

    /// <summary>Takes this frame's events meant for surfaces and returns the rest, for the game.</summary>
    internal IReadOnlyList<InputEvent> Route(IReadOnlyList<InputEvent> events)
    {
        var screen = _game.ScreenSize;
        if (screen != _screen)
        {
            _screen = screen;
            // The whole game is laid out again, not the surfaces alone.
            _game.MarkPictureChanged();
            Raise(() => ScreenResized?.Invoke(screen), "screen-resized handler");
        }
        if (events.Count == 0 || (_open.Length == 0 && _captor is null)) return events;

        var game = new List<InputEvent>(events.Count);
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputKind.PointerDown:
                    _captor = TargetAt(e.Position);
                    _gameHasPointer = _captor is null;
                    Focused = _captor;
                    Send(_captor, e, game);
                    break;
                case InputKind.PointerMove:
                case InputKind.PointerUp:
                    if (_captor is not null) Send(_captor, e, game);
                    else if (_gameHasPointer) game.Add(e);
                    else Send(TargetAt(e.Position), e, game);
                    if (e.Kind == InputKind.PointerUp)
                    {
                        _captor = null;
                        _gameHasPointer = false;
                    }
                    break;
                case InputKind.Scroll:
                    Send(TargetAt(e.Position), e, game);
                    break;
                case InputKind.Back:
                    if (!OfferBack()) game.Add(e);
                    break;
                case InputKind.Key:
                    if (Focused is { IsClosed: false, Visible: true } focused) focused.Pending.Add(e);
                    else game.Add(e);
                    break;
            }
        }
        return game;
    }

    /// <summary>Gives each surface what it took this frame: first to its content's buttons, then to its handlers.</summary>
    internal void Deliver()
    {
        foreach (var s in _open)
        {
            if (s.IsClosed) continue;
            s.Input.Apply(s.Pending);
            _game.Ui.ProcessSurfacePointer(s);
            if (s.Pending.Count == 0) continue;
            var events = s.Pending.ToArray();
            s.Pending.Clear();
            foreach (var e in events)
            {
                if (s.IsClosed) break;
                if (e.Kind == InputKind.Key)
                {
                    if (s.Key is { } key) Raise(() => key(new SurfaceKeyEvent(e.Text, e.Key)), $"surface '{s.Name}' key handler");
                    continue;
                }
                if (s.Pointer is not { } pointer) continue;
                var kind = e.Kind switch
                {
                    InputKind.PointerDown => SurfacePointerKind.Down,
                    InputKind.PointerUp => SurfacePointerKind.Up,
                    InputKind.Scroll => SurfacePointerKind.Wheel,
                    _ => SurfacePointerKind.Move,
                };
                Raise(() => pointer(new SurfacePointerEvent(kind, s.ToLocal(e.Position), e.Amount)), $"surface '{s.Name}' pointer handler");
            }
        }
    }

    // A closed captor swallows the rest of its press.
    private static void Send(Surface? to, InputEvent e, List<InputEvent> game)
    {
        if (to is null) game.Add(e);
        else if (!to.IsClosed) to.Pending.Add(e);
    }

    private bool OfferBack()
    {
        var open = _open;
        for (var i = open.Length - 1; i >= 0; i--)
        {
            var s = open[i];
            if (s.IsClosed || !s.Visible || s.Back is not { } back) continue;
            var taken = false;
            Raise(() => taken = back(), $"surface '{s.Name}' back handler");
            if (taken) return true;
        }
        return false;
    }

    private void Raise(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _game.ReportError(GameErrorSource.Surface, what, e);
        }
    }
}
