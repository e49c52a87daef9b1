using System.Drawing;
using Trazo.Engine;
using Trazo.Engine.Scenes;

namespace Trazo.Sdks.AdNetwork;

/// <summary>
/// Where the ad SDK stand-ins meet the running game: the main-thread hand-over, the real-time
/// clock their ads count with, a tick every frame, and the screens their ads are drawn in.
/// Created on the main thread.
/// </summary>
public sealed class AdStage
{
    private readonly List<IAdTicking> _ticking = [];
    private readonly List<AdScreen> _screens = [];
    private int _mainThreadId;
    private SceneObject? _tickerObject;

    public AdStage(Game game)
    {
        Game = game;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public Game Game { get; }

    /// <summary>True on the thread that last ran a frame (the constructing thread before the first).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>True while a full-screen ad of any stand-in is on screen.</summary>
    public bool FullScreenShowing { get; internal set; }

    /// <summary>The ad screens open now, bottom to top.</summary>
    public IReadOnlyList<AdScreen> Screens => _screens;

    /// <summary>Runs the action on the main thread at the start of the next frame.</summary>
    public void ToMain(Action action) => Game.MainThread.Post(action);

    /// <summary>Runs the action now when on the main thread, else hands it over.</summary>
    public void OnMain(Action action)
    {
        if (IsMainThread) action();
        else ToMain(action);
    }

    /// <summary>Unscaled seconds: ads count down in real time, whatever the game's time scale.</summary>
    internal double Now => Game.Time.RealtimeSinceStartup;

    internal void Track(IAdTicking item)
    {
        EnsureTicker();
        if (!_ticking.Contains(item)) _ticking.Add(item);
    }

    internal void Untrack(IAdTicking item) => _ticking.Remove(item);

    internal AdScreen Open(string name, RectangleF rect, bool modal)
    {
        EnsureTicker();
        var screen = new AdScreen(this, name, rect, modal);
        _screens.Add(screen);
        return screen;
    }

    internal void Forget(AdScreen screen) => _screens.Remove(screen);

    internal void Tick()
    {
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        if (Game.Input.BackPressed)
        {
            for (var i = _screens.Count - 1; i >= 0; i--)
            {
                var s = _screens[i];
                if (!s.Visible || s.Back is null) continue;
                if (s.Back()) break;
            }
        }
        foreach (var item in _ticking.ToArray()) item.Tick();
    }

    private void EnsureTicker()
    {
        if (_tickerObject is { IsAlive: true }) return;
        _tickerObject = Game.CreateObject("Ad SDKs");
        _tickerObject.KeepAcrossScenes();
        _tickerObject.AddComponent<AdTicker>(t => t.Stage = this);
    }
}

internal interface IAdTicking
{
    void Tick();
}

/// <summary>Gives the stand-ins' ads their frame.</summary>
internal sealed class AdTicker : Component
{
    public AdStage? Stage { get; set; }

    protected override void Update() => Stage?.Tick();
}
