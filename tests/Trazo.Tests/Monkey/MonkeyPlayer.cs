using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Trazo.Desktop.Sdks;
using Trazo.Analytics;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Sdks.Analytics;
using Trazo.Sdks.Social;
using Trazo.Tests.Analytics;
using Trazo.Tests.Puzzle;

namespace Trazo.Tests.Monkey;

/// <summary>
/// Plays the real game headless with random input from one seed: taps (mostly on the buttons a
/// press would hit), strokes, wheel scrolls, back presses, idle stretches and screen-size changes.
/// Every frame is checked for exceptions the engine caught from game code (the host throws on them)
/// and for the runtime's own faults (a null dereferenced, an index out of range, ...) thrown on the
/// game's thread even where game code catches them. Error lines are not faults: the game logs
/// adapter and network failures at error level by design, and a dead network makes many. Each
/// failure names the seed, the frame and the last actions, so the run can be replayed.
/// </summary>
public sealed class MonkeyPlayer : IDisposable
{
    private static readonly (int W, int H)[] Screens = [(540, 960), (360, 640), (1080, 1920), (900, 600), (600, 600)];

    /// <summary>Exceptions that only a fault in the code throws; the game never raises them on purpose.</summary>
    private static readonly Type[] Faults =
    [
        typeof(NullReferenceException), typeof(IndexOutOfRangeException), typeof(ArgumentOutOfRangeException),
        typeof(InvalidCastException), typeof(KeyNotFoundException), typeof(DivideByZeroException),
        typeof(ArgumentNullException), typeof(OverflowException),
    ];

    private readonly Random _rnd;
    private readonly List<string> _faults = [];
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly Queue<string> _recent = new();
    private readonly Stopwatch _clock = new();

    public MonkeyPlayer(int seed, bool adTest, MonkeyNetwork network)
    {
        Seed = seed;
        AdTest = adTest;
        _rnd = new Random(seed);
        AppDomain.CurrentDomain.FirstChanceException += OnFirstChance;
        Session = TestGame.Create()
            .WithGameContent()
            .WithSeed(seed)
            .WithDevice(Device(_rnd))
            .WithFakeHttp(network == MonkeyNetwork.Fails ? _ => FakeResponse.Fail() : _ => null)
            .WithLaunch(new LaunchOptions { AdTest = adTest })
            .WithAnalytics(
                h => new EventAnalyticsAdapter(new EventAnalyticsSdk(h.DataDir, h.Clock)),
                h => new SocialAdapter(new SocialSdk(h.DataDir, h.Clock, h.Game.Schedule, h.Clock)))
            .WithGameScenes()
            .Build();
        FirstScene = Session.FirstScene!;
    }

    /// <summary>The player's locale, drawn from the seed: European or not, Spanish or not.</summary>
    private static DeviceInfo Device(Random rnd)
    {
        (string Language, string Country, string Code)[] locales = [("Spanish", "ES", "es"), ("English", "US", "en"), ("German", "DE", "de"), ("English", "GB", "en")];
        var (language, country, code) = locales[rnd.Next(locales.Length)];
        return new DeviceInfo { SystemLanguage = language, Country = country, LanguageCode = code };
    }

    public int Seed { get; }

    public bool AdTest { get; }

    /// <summary>The game under play, booted through the one test builder.</summary>
    public TestGame Session { get; }

    public HeadlessHost Host => Session.Host;

    public string FirstScene { get; }

    public int Frame { get; private set; }

    /// <summary>Every scene that was active at the end of some frame.</summary>
    public HashSet<string> Visited { get; } = [];

    /// <summary>What the game logged, with the run's own data folder taken out so two runs compare.</summary>
    public IEnumerable<string> LogLines => Host.Log.Entries.Select(e => e.ToString().Replace(Host.DataDir, "<data>", StringComparison.Ordinal));

    /// <summary>Plays until <paramref name="frames"/> frames have run or the time bound is spent.</summary>
    public void Play(int frames, TimeSpan limit)
    {
        _clock.Start();
        Step(() => Session.Boot(), "boot " + FirstScene);
        while (Frame < frames && _clock.Elapsed < limit) Act();
        Note("quit");
        try
        {
            Host.Game.Quit();
        }
        catch (Exception e)
        {
            Fail($"an exception escaped the quit: {e}");
        }
        CheckFailures();
        CheckPrefs();
    }

    private void Act()
    {
        var r = _rnd.NextDouble();
        if (r < 0.40) PressButton();
        else if (r < 0.55) Tap(RandomPoint(), "tap");
        else if (r < 0.64) Draw();
        else if (r < 0.70) Solve();
        else if (r < 0.77) Wheel();
        else if (r < 0.82) Back();
        else if (r < 0.86) Scribble();
        else if (r < 0.97) Wait(_rnd.Next(1, 240));
        else
        {
            ChangeScreen();
            Step();
        }
    }

    private void PressButton()
    {
        var ui = Host.Game.Ui;
        var buttons = ui.DrawList().OfType<ButtonWidget>().Where(b => ui.ButtonAt(Centre(b)) == b).ToList();
        if (buttons.Count == 0)
        {
            Tap(RandomPoint(), "tap (no button)");
            return;
        }
        var b = buttons[_rnd.Next(buttons.Count)];
        Tap(Centre(b), $"button '{b.Owner.Name}'");
    }

    private void Tap(Vector2 p, string what)
    {
        Note($"{what} at {p.X:0},{p.Y:0}");
        Host.Press(p);
        Step();
        for (var i = _rnd.Next(0, 3); i > 0; i--) Step();
        Host.Release(p);
        Step();
    }

    private void Draw()
    {
        var p = RandomPoint();
        var steps = _rnd.Next(2, 90);
        var length = _rnd.NextDouble() < 0.3 ? 80 : 30;
        Note($"stroke of {steps} moves from {p.X:0},{p.Y:0}");
        Host.Press(p);
        Step();
        Vector2 Heading() => new((float)((_rnd.NextDouble() - 0.5) * length), (float)((_rnd.NextDouble() - 0.5) * length));
        var step = Heading();
        for (var i = 0; i < steps; i++)
        {
            if (_rnd.NextDouble() < 0.1) step = Heading();
            // Nothing keeps the pointer inside the window while it is held.
            p += step;
            if (_rnd.NextDouble() < 0.01) ChangeScreen();
            Host.Move(p);
            Step();
        }
        Host.Release(p);
        Step();
    }

    /// <summary>
    /// In a level, the stroke a player who knows the answer draws through the hidden points (so
    /// the run gets past the first level); elsewhere a random stroke.
    /// </summary>
    private void Solve()
    {
        var level = Host.Game.FindComponent<managergaming>()?.currentlvl;
        if (level is not { IsAlive: true } || level.Children.Count < 2)
        {
            Draw();
            return;
        }
        var targets = level.GetChild(1).Children.Where(m => m.Tag == linedraw.TargetTag).Select(m => m.Position).ToList();
        if (targets.Count == 0)
        {
            Draw();
            return;
        }
        var points = PlayerPace.Resample(targets, PlayerPace.PlayerStep).Select(Host.WorldToScreen).ToList();
        Note($"solving stroke of {points.Count} points on '{level.Name}'");
        Host.Press(points[0]);
        Step();
        foreach (var p in points.Skip(1))
        {
            Host.Move(p);
            Step();
        }
        Host.Release(points[^1]);
        Step();
    }

    /// <summary>A frame of several events at once, in any order: what a fast or confused player sends.</summary>
    private void Scribble()
    {
        var n = _rnd.Next(1, 5);
        var what = new List<string>();
        for (var i = 0; i < n; i++)
        {
            var p = RandomPoint();
            switch (_rnd.Next(5))
            {
                case 0: Host.Press(p); what.Add("down"); break;
                case 1: Host.Move(p); what.Add("move"); break;
                case 2: Host.Release(p); what.Add("up"); break;
                case 3: Host.Back(); what.Add("back"); break;
                default: Host.Scroll(p, _rnd.Next(-3, 4)); what.Add("wheel"); break;
            }
        }
        Note("one frame of " + string.Join(", ", what));
        Step();
    }

    private void Wheel()
    {
        var p = RandomPoint();
        var notches = (float)(_rnd.Next(1, 6) * (_rnd.Next(2) == 0 ? -1 : 1));
        Note($"wheel {notches} at {p.X:0},{p.Y:0}");
        Host.Scroll(p, notches);
        Step();
    }

    private void Back()
    {
        Note("back");
        Host.Back();
        Step();
    }

    private void Wait(int frames)
    {
        // Now and then the frames are long, as when the window is dragged or the machine stalls.
        var dt = _rnd.NextDouble() < 0.15 ? (float)(0.1 + _rnd.NextDouble()) : HeadlessHost.DefaultDelta;
        Note($"idle {frames} frames of {dt:0.000} s");
        for (var i = 0; i < frames; i++) Step(() => Host.Step(dt), null);
    }

    private void ChangeScreen()
    {
        var (w, h) = Screens[_rnd.Next(Screens.Length)];
        Note($"screen {w}x{h}");
        Host.SetScreenSize(w, h);
    }

    private Vector2 RandomPoint()
    {
        var s = Host.Game.ScreenSize;
        return new Vector2((float)(_rnd.NextDouble() * s.X), (float)(_rnd.NextDouble() * s.Y));
    }

    private Vector2 Centre(Widget w)
    {
        var r = Host.Game.Ui.ScreenRect(w);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void Step() => Step(() => Host.Step(), null);

    private void Step(Action step, string? what)
    {
        if (what is not null) Note(what);
        Frame++;
        try
        {
            step();
        }
        catch (Exception e)
        {
            Fail($"an exception escaped: {e}");
        }
        Visited.Add(Host.Game.Scenes.ActiveSceneName);
        CheckFailures();
    }

    private void CheckFailures()
    {
        lock (_faults)
        {
            if (_faults.Count > 0) Fail($"the code faulted, caught or not: {_faults[0]}");
        }
    }

    // Other tests run on other threads at the same time: only the game's thread counts.
    private void OnFirstChance(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (Environment.CurrentManagedThreadId != _thread || !Faults.Contains(e.Exception.GetType())) return;
        lock (_faults) _faults.Add($"{e.Exception.GetType().Name}: {e.Exception.Message}\n{Environment.StackTrace}");
    }

    private void CheckPrefs()
    {
        var path = Path.Combine(Host.DataDir, PreferenceStore.FileName);
        if (!File.Exists(path)) Fail("prefs.json was not written");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) Fail("prefs.json is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
                    Fail($"prefs.json key '{p.Name}' holds a {p.Value.ValueKind}");
        }
        catch (JsonException e)
        {
            Fail($"prefs.json does not read: {e.Message}");
        }
        var log = new MemoryLog();
        var reread = new PreferenceStore(Host.DataDir, log);
        if (log.Entries.Any(e => e.Level != LogLevel.Info)) Fail("prefs.json reloads with: " + string.Join(" | ", log.Entries));
        if (File.Exists(path + ".corrupt")) Fail("prefs.json was set aside as corrupt");
        Assert.Equal(Host.Game.Prefs.Snapshot().OrderBy(k => k.Key).Select(k => $"{k.Key}={k.Value}"),
            reread.Snapshot().OrderBy(k => k.Key).Select(k => $"{k.Key}={k.Value}"));
    }

    private void Note(string what)
    {
        _recent.Enqueue($"frame {Frame}: {what} [{Host.Game.Scenes.ActiveSceneName}]");
        while (_recent.Count > 12) _recent.Dequeue();
    }

    private void Fail(string what) =>
        Assert.Fail($"monkey (seed {Seed}{(AdTest ? ", --ad-test" : "")}) at frame {Frame}: {what}\nlast actions:\n  {string.Join("\n  ", _recent)}");

    public void Dispose()
    {
        AppDomain.CurrentDomain.FirstChanceException -= OnFirstChance;
        Session.Dispose();
    }
}
