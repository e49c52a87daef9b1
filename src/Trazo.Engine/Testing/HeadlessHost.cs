using System.Diagnostics;
using System.Numerics;
using Trazo.Engine.Http;
using Trazo.Engine.Input;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using Trazo.Engine.Scenes;
using Trazo.Engine.Timing;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Testing;

/// <summary>
/// Runs a game without a window: frames step with a chosen delta, input is scripted, clocks are
/// set by hand, HTTP is a fake the test answers (or real, when given).
/// <para>An exception that the game catches from a hook, task, click or callback fails the test:
/// <see cref="Step"/> (or <see cref="Boot"/>) throws a <see cref="GameErrorException"/> at the end of
/// that frame, unless the test declared it with <see cref="ExpectErrors"/>.</para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private readonly List<InputEvent> _queued = [];
    private readonly bool _ownsDataDir;
    private readonly List<GameError> _errors = [];
    private readonly List<GameError> _unexpected = [];
    private readonly List<ExpectedErrors> _expecting = [];
    private long? _drawnVersion;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        _ownsDataDir = options.DataDir is null;
        DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "trazo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log = new MemoryLog(options.EchoLog ? new FileLog(null, LogLevel.Debug) : null);
        Clock = new ManualClock(options.WallClock);
        MainThread = new MainThreadQueue();
        FakeHttp = new FakeHttp(MainThread);
        Clipboard = new MemoryClipboard();
        Urls = new RecordingUrlOpener();
        Device = options.Device ?? new DeviceInfo();
        Files = new GameFiles(options.AssetsDir ?? AppContext.BaseDirectory, DataDir);
        var services = new GameServices
        {
            Log = Log,
            Prefs = new PreferenceStore(DataDir, Log),
            Http = options.Http?.Invoke(MainThread) ?? FakeHttp,
            Files = Files,
            MainThread = MainThread,
            Device = Device,
            Clipboard = Clipboard,
            Urls = Urls,
            RealClock = Clock,
            WallClock = Clock,
            Random = new GameRandom(options.Seed),
        };
        Game = new Game(services);
        Game.ErrorRaised += OnErrorRaised;
        foreach (var (name, builder) in options.Scenes) Game.Scenes.Register(name, builder);
    }

    public Game Game { get; }

    public MemoryLog Log { get; }

    public ManualClock Clock { get; }

    public MainThreadQueue MainThread { get; }

    /// <summary>The HTTP fake, unless the options gave a real client.</summary>
    public FakeHttp FakeHttp { get; }

    public MemoryClipboard Clipboard { get; }

    public RecordingUrlOpener Urls { get; }

    public DeviceInfo Device { get; }

    public GameFiles Files { get; }

    public string DataDir { get; }

    /// <summary>Real time moves with each frame's delta; set false to hold it and move it by hand.</summary>
    public bool RealTimeFollowsFrames { get; set; } = true;

    /// <summary>Every error the game caught so far, expected or not.</summary>
    public IReadOnlyList<GameError> Errors => _errors;

    /// <summary>
    /// Until disposed, errors the game catches are collected in the returned scope instead of
    /// failing the test; for tests that provoke them on purpose.
    /// </summary>
    public ExpectedErrors ExpectErrors()
    {
        var scope = new ExpectedErrors(this);
        _expecting.Add(scope);
        return scope;
    }

    internal void EndExpecting(ExpectedErrors scope) => _expecting.Remove(scope);

    public void Boot(string scene)
    {
        Game.Boot(scene);
        ThrowOnUnexpectedErrors();
    }

    public void Step(float dt = DefaultDelta)
    {
        if (RealTimeFollowsFrames) Clock.Advance(dt);
        var input = _queued.ToArray();
        _queued.Clear();
        Game.Step(dt, input);
        if (_drawnVersion != Game.DrawVersion)
        {
            _drawnVersion = Game.DrawVersion;
            FramesDrawn++;
        }
        ThrowOnUnexpectedErrors();
    }

    /// <summary>
    /// Frames a window would have drawn anew so far: those that end with <see cref="Game.DrawVersion"/>
    /// moved on from the last frame drawn. A window shows the others again as they were.
    /// </summary>
    public int FramesDrawn { get; private set; }

    private void OnErrorRaised(GameError error)
    {
        _errors.Add(error);
        if (_expecting.Count > 0)
            foreach (var scope in _expecting) scope.Add(error);
        else _unexpected.Add(error);
    }

    private void ThrowOnUnexpectedErrors()
    {
        if (_unexpected.Count == 0) return;
        var errors = _unexpected.ToArray();
        _unexpected.Clear();
        throw new GameErrorException(errors);
    }

    public void RunFrames(int frames, float dt = DefaultDelta)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(double seconds, float dt = DefaultDelta) => RunFrames((int)Math.Ceiling(seconds / dt), dt);

    /// <summary>Steps until the condition holds; false if it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float dt = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Steps until the condition holds, letting real worker threads (real HTTP) finish in between.</summary>
    public async Task<bool> RunUntilAsync(Func<bool> condition, TimeSpan timeout, float dt = DefaultDelta)
    {
        var elapsed = Stopwatch.StartNew();
        while (elapsed.Elapsed < timeout)
        {
            if (condition()) return true;
            Step(dt);
            await Task.Delay(1).ConfigureAwait(false);
        }
        return condition();
    }

    public void SetWallClock(DateTimeOffset utc) => Clock.SetWall(utc);

    public void AdvanceRealTime(double seconds) => Clock.Advance(seconds);

    public void SetScreenSize(int width, int height)
    {
        Device.ScreenWidth = width;
        Device.ScreenHeight = height;
    }

    // Scripted input, delivered with the next frame.
    public void Press(Vector2 screen) => _queued.Add(InputEvent.Down(screen.X, screen.Y));

    public void Move(Vector2 screen) => _queued.Add(InputEvent.Move(screen.X, screen.Y));

    public void Release(Vector2 screen) => _queued.Add(InputEvent.Up(screen.X, screen.Y));

    public void Back() => _queued.Add(InputEvent.BackKey());

    public void Scroll(Vector2 screen, float notches) => _queued.Add(InputEvent.Wheel(screen.X, screen.Y, notches));

    public void Queue(InputEvent e) => _queued.Add(e);

    /// <summary>Types text, one key event per character (whole code points), delivered with the next frame.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) _queued.Add(InputEvent.Typed(rune.ToString()));
    }

    public void Key(SpecialKey key) => _queued.Add(InputEvent.KeyDown(key));

    /// <summary>
    /// The first live, active button at or below <paramref name="root"/> that shows <paramref name="text"/>
    /// on its own object or below it (a surface's close button, a dialog's Yes).
    /// </summary>
    public static ButtonWidget? FindButton(SceneObject root, string text) =>
        root.SelfAndDescendants()
            .Select(o => o.GetComponent<ButtonWidget>())
            .FirstOrDefault(b => b is { IsActiveAndEnabled: true } && b.Owner.IsAlive
                && b.Owner.SelfAndDescendants().Any(o => o.GetComponent<TextWidget>()?.Text == text));

    public Vector2 WorldToScreen(Vector3 world) => Game.Camera.WorldToScreen(world);

    /// <summary>Presses a world point in one frame and releases it in the next.</summary>
    public void TapWorld(Vector3 world)
    {
        var p = WorldToScreen(world);
        Press(p);
        Step();
        Release(p);
        Step();
    }

    /// <summary>Draws a stroke through world points, one point per frame, then lifts the pointer.</summary>
    public void DrawStroke(IReadOnlyList<Vector3> worldPoints)
    {
        if (worldPoints.Count == 0) return;
        Press(WorldToScreen(worldPoints[0]));
        Step();
        for (var i = 1; i < worldPoints.Count; i++)
        {
            Move(WorldToScreen(worldPoints[i]));
            Step();
        }
        Release(WorldToScreen(worldPoints[^1]));
        Step();
    }

    /// <summary>Clicks a button at its centre: press in one frame, release in the next.</summary>
    public void Click(ButtonWidget button)
    {
        var r = Game.Ui.ScreenRect(button);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Press(c);
        Step();
        Release(c);
        Step();
    }

    public void Dispose()
    {
        Game.Quit();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

public sealed class HeadlessOptions
{
    public string? DataDir { get; init; }

    public string? AssetsDir { get; init; }

    public DateTimeOffset? WallClock { get; init; }

    public DeviceInfo? Device { get; init; }

    public int? Seed { get; init; } = 1234;

    /// <summary>Echo every log line, traces included, to standard error (for looking into a test).</summary>
    public bool EchoLog { get; init; }

    /// <summary>Supplies a real HTTP client (e.g. <see cref="SystemHttp"/>) instead of the fake.</summary>
    public Func<MainThreadQueue, IHttp>? Http { get; init; }

    public List<(string Name, Action<Game> Builder)> Scenes { get; init; } = [];
}
