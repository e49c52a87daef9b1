using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Platform;
using Trazo.Tests.Analytics;

namespace Trazo.Tests;

/// <summary>
/// The game, or scenes chosen by a test, running headless with the fakes the test picked through
/// <see cref="Create"/>. This is the only way tests boot the game: building one clears every
/// class-wide instance, and so does disposing of it.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly IReadOnlyList<ITestStage> _stages;
    private readonly RecordingAnalytics? _analytics;
    private readonly RecordingSocial? _social;

    internal TestGame(HeadlessHost host, TrazoPlatform platform, RecordingAnalytics? analytics, RecordingSocial? social, IReadOnlyList<ITestStage> stages)
    {
        Host = host;
        Platform = platform;
        _analytics = analytics;
        _social = social;
        _stages = stages;
    }

    public static TestGameBuilder Create() => new();

    public HeadlessHost Host { get; }

    public Game Game => Host.Game;

    public TrazoPlatform Platform { get; }

    /// <summary>The recording event-analytics SDK (the builder must have asked for recorders).</summary>
    public RecordingAnalytics Analytics => _analytics ?? throw NoRecorders();

    /// <summary>The recording social SDK (the builder must have asked for recorders).</summary>
    public RecordingSocial Social => _social ?? throw NoRecorders();

    /// <summary>The scene the game's catalogue boots, when the game's scenes were registered.</summary>
    public string? FirstScene { get; internal set; }

    public string Scene => Game.Scenes.ActiveSceneName;

    public IEnumerable<string> Messages => Host.Log.Entries.Select(e => e.Message);

    /// <summary>The stage of type <typeparamref name="T"/> the builder was given.</summary>
    public T Stage<T>() where T : ITestStage =>
        _stages.OfType<T>().SingleOrDefault() ?? throw new InvalidOperationException($"this test game has no {typeof(T).Name}");

    /// <summary>Boots a scene (by default the catalogue's first one, else a stage's) and lets each stage finish its start.</summary>
    public TestGame Boot(string? scene = null)
    {
        scene ??= FirstScene ?? _stages.Select(s => s.FirstScene).FirstOrDefault(s => s is not null);
        Host.Boot(scene ?? throw new InvalidOperationException("no scene to boot: name one, or register the game's scenes or a stage"));
        foreach (var s in _stages) s.Booted(this);
        return this;
    }

    /// <summary>Loads a scene (booting it when none is active) and runs frames, by default up to its components' start.</summary>
    public void Load(string scene, int frames = 2)
    {
        if (Scene.Length == 0) Host.Boot(scene);
        else Game.Scenes.Load(scene);
        Host.RunFrames(frames);
    }

    public ButtonWidget Button(string name) =>
        Game.FindByName(name)?.GetComponent<ButtonWidget>() ?? throw new InvalidOperationException($"no button '{name}'");

    public ButtonWidget Button(SceneObject? obj) =>
        obj?.GetComponent<ButtonWidget>() ?? throw new InvalidOperationException("no button");

    public Vector2 Centre(Widget w)
    {
        var r = Game.Ui.ScreenRect(w);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static InvalidOperationException NoRecorders() =>
        new("this test game records no analytics: build it WithRecordedAnalytics()");

    public void Dispose()
    {
        Host.Dispose();
        ClassWideInstances.Reset();
    }
}
