using System.Drawing;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Surfaces;

namespace Trazo.Sdks.AdNetwork;

/// <summary>
/// Where the ad SDK stand-ins meet the running game: the main-thread hand-over, the real-time
/// clock their ads count with, a tick every frame, and the platform surfaces their ads are drawn
/// on. Input, the back key and drawing are the surface layer's; this only remembers which
/// surfaces are ads. Created on the main thread.
/// </summary>
public sealed class AdStage
{
    private readonly List<IAdTicking> _ticking = [];
    private readonly List<Surface> _surfaces = [];
    private SceneObject? _tickerObject;

    public AdStage(Game game)
    {
        Game = game;
    }

    public Game Game { get; }

    /// <summary>Where the stand-ins report what their ads did on screen; null reports nothing.</summary>
    public AdReporter? Reporter { get; set; }

    /// <summary>True while a full-screen ad of any stand-in is on screen.</summary>
    public bool FullScreenShowing { get; internal set; }

    /// <summary>The ads' surfaces open now, bottom to top (main thread).</summary>
    public IReadOnlyList<Surface> Screens => [.. Game.Surfaces.All.Where(_surfaces.Contains)];

    /// <summary>Runs the action on the main thread at the start of the next frame.</summary>
    public void ToMain(Action action) => Game.Schedule(action);

    /// <summary>
    /// Calls back into the game: an exception it lets escape is reported as the game's error (on
    /// the main thread) and does not stop the SDK's own work.
    /// </summary>
    public void Notify(string what, Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Report(what, e);
        }
    }

    /// <summary>Reports an exception from the game's listener as the game's error; callable from any thread.</summary>
    public void Report(string what, Exception e)
    {
        Game.RunOnMainThread(() => Game.ReportError(GameErrorSource.Callback, what, e));
    }

    /// <summary>Unscaled seconds: ads count down in real time, whatever the game's time scale.</summary>
    internal double Now => Game.Time.RealtimeSinceStartup;

    internal void Track(IAdTicking item)
    {
        EnsureTicker();
        if (!_ticking.Contains(item)) _ticking.Add(item);
    }

    internal void Untrack(IAdTicking item) => _ticking.Remove(item);

    /// <summary>
    /// A new ad surface on top of the others of its level: a banner stays below every full-screen ad
    /// and page, whenever it opens. A full-screen ad is modal.
    /// </summary>
    internal Surface Open(string name, RectangleF rect, SurfaceLevel level)
    {
        EnsureTicker();
        _surfaces.RemoveAll(s => s.IsClosed);
        var surface = Game.Surfaces.Open(name, rect, level);
        surface.Modal = level == SurfaceLevel.FullScreen;
        _surfaces.Add(surface);
        return surface;
    }

    internal void Tick()
    {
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
