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

    public MonkeyPlayer(int semilla, bool adTest, MonkeyNetwork red)
    {
        Seed = semilla;
        AdTest = adTest;
        _rnd = new Random(semilla);
        AppDomain.CurrentDomain.FirstChanceException += AlLanzarse;
        Session = TestGame.Create()
            .WithGameContent()
            .WithSeed(semilla)
            .WithDevice(Device(_rnd))
            .WithFakeHttp(red == MonkeyNetwork.Fails ? _ => FakeResponse.Fail() : _ => null)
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
        (string Idioma, string Pais, string Codigo)[] locales = [("Spanish", "ES", "es"), ("English", "US", "en"), ("German", "DE", "de"), ("English", "GB", "en")];
        var (idioma, pais, codigo) = locales[rnd.Next(locales.Length)];
        return new DeviceInfo { SystemLanguage = idioma, Country = pais, LanguageCode = codigo };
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
    public void Play(int frames, TimeSpan limite)
    {
        _clock.Start();
        Paso(() => Session.Boot(), "boot " + FirstScene);
        while (Frame < frames && _clock.Elapsed < limite) Act();
        Nota("quit");
        try
        {
            Host.Game.Quit();
        }
        catch (Exception e)
        {
            Fallar($"an exception escaped the quit: {e}");
        }
        RevisarFallos();
        ComprobarPrefs();
    }

    private void Act()
    {
        var r = _rnd.NextDouble();
        if (r < 0.40) PressButton();
        else if (r < 0.55) Tap(PuntoAlAzar(), "tap");
        else if (r < 0.64) Draw();
        else if (r < 0.70) Solve();
        else if (r < 0.77) Wheel();
        else if (r < 0.82) Back();
        else if (r < 0.86) Scribble();
        else if (r < 0.97) Wait(_rnd.Next(1, 240));
        else
        {
            ChangeScreen();
            Paso();
        }
    }

    private void PressButton()
    {
        var ui = Host.Game.Ui;
        var botones = ui.DrawList().OfType<ButtonWidget>().Where(b => ui.ButtonAt(Centro(b)) == b).ToList();
        if (botones.Count == 0)
        {
            Tap(PuntoAlAzar(), "tap (no button)");
            return;
        }
        var b = botones[_rnd.Next(botones.Count)];
        Tap(Centro(b), $"button '{b.Owner.Name}'");
    }

    private void Tap(Vector2 p, string que)
    {
        Nota($"{que} at {p.X:0},{p.Y:0}");
        Host.Press(p);
        Paso();
        for (var i = _rnd.Next(0, 3); i > 0; i--) Paso();
        Host.Release(p);
        Paso();
    }

    private void Draw()
    {
        var p = PuntoAlAzar();
        var pasos = _rnd.Next(2, 90);
        var largo = _rnd.NextDouble() < 0.3 ? 80 : 30;
        Nota($"stroke of {pasos} moves from {p.X:0},{p.Y:0}");
        Host.Press(p);
        Paso();
        Vector2 Rumbo() => new((float)((_rnd.NextDouble() - 0.5) * largo), (float)((_rnd.NextDouble() - 0.5) * largo));
        var paso = Rumbo();
        for (var i = 0; i < pasos; i++)
        {
            if (_rnd.NextDouble() < 0.1) paso = Rumbo();
            // Nothing keeps the pointer inside the window while it is held.
            p += paso;
            if (_rnd.NextDouble() < 0.01) ChangeScreen();
            Host.Move(p);
            Paso();
        }
        Host.Release(p);
        Paso();
    }

    /// <summary>
    /// In a level, the stroke a player who knows the answer draws through the hidden points (so
    /// the run gets past the first level); elsewhere a random stroke.
    /// </summary>
    private void Solve()
    {
        var nivel = Host.Game.FindComponent<managergaming>()?.currentlvl;
        if (nivel is not { IsAlive: true } || nivel.Children.Count < 2)
        {
            Draw();
            return;
        }
        var objetivos = nivel.GetChild(1).Children.Where(m => m.Tag == linedraw.TargetTag).Select(m => m.Position).ToList();
        if (objetivos.Count == 0)
        {
            Draw();
            return;
        }
        var puntos = PlayerPace.Resample(objetivos, PlayerPace.PlayerStep).Select(Host.WorldToScreen).ToList();
        Nota($"solving stroke of {puntos.Count} points on '{nivel.Name}'");
        Host.Press(puntos[0]);
        Paso();
        foreach (var p in puntos.Skip(1))
        {
            Host.Move(p);
            Paso();
        }
        Host.Release(puntos[^1]);
        Paso();
    }

    /// <summary>A frame of several events at once, in any order: what a fast or confused player sends.</summary>
    private void Scribble()
    {
        var n = _rnd.Next(1, 5);
        var que = new List<string>();
        for (var i = 0; i < n; i++)
        {
            var p = PuntoAlAzar();
            switch (_rnd.Next(5))
            {
                case 0: Host.Press(p); que.Add("down"); break;
                case 1: Host.Move(p); que.Add("move"); break;
                case 2: Host.Release(p); que.Add("up"); break;
                case 3: Host.Back(); que.Add("back"); break;
                default: Host.Scroll(p, _rnd.Next(-3, 4)); que.Add("wheel"); break;
            }
        }
        Nota("one frame of " + string.Join(", ", que));
        Paso();
    }

    private void Wheel()
    {
        var p = PuntoAlAzar();
        var muescas = (float)(_rnd.Next(1, 6) * (_rnd.Next(2) == 0 ? -1 : 1));
        Nota($"wheel {muescas} at {p.X:0},{p.Y:0}");
        Host.Scroll(p, muescas);
        Paso();
    }

    private void Back()
    {
        Nota("back");
        Host.Back();
        Paso();
    }

    private void Wait(int frames)
    {
        // Now and then the frames are long, as when the window is dragged or the machine stalls.
        var dt = _rnd.NextDouble() < 0.15 ? (float)(0.1 + _rnd.NextDouble()) : HeadlessHost.DefaultDelta;
        Nota($"idle {frames} frames of {dt:0.000} s");
        for (var i = 0; i < frames; i++) Paso(() => Host.Step(dt), null);
    }

    private void ChangeScreen()
    {
        var (w, h) = Screens[_rnd.Next(Screens.Length)];
        Nota($"screen {w}x{h}");
        Host.SetScreenSize(w, h);
    }

    private Vector2 PuntoAlAzar()
    {
        var s = Host.Game.ScreenSize;
        return new Vector2((float)(_rnd.NextDouble() * s.X), (float)(_rnd.NextDouble() * s.Y));
    }

    private Vector2 Centro(Widget w)
    {
        var r = Host.Game.Ui.ScreenRect(w);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void Paso() => Paso(() => Host.Step(), null);

    private void Paso(Action paso, string? que)
    {
        if (que is not null) Nota(que);
        Frame++;
        try
        {
            paso();
        }
        catch (Exception e)
        {
            Fallar($"an exception escaped: {e}");
        }
        Visited.Add(Host.Game.Scenes.ActiveSceneName);
        RevisarFallos();
    }

    private void RevisarFallos()
    {
        lock (_faults)
        {
            if (_faults.Count > 0) Fallar($"the code faulted, caught or not: {_faults[0]}");
        }
    }

    // Other tests run on other threads at the same time: only the game's thread counts.
    private void AlLanzarse(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (Environment.CurrentManagedThreadId != _thread || !Faults.Contains(e.Exception.GetType())) return;
        lock (_faults) _faults.Add($"{e.Exception.GetType().Name}: {e.Exception.Message}\n{Environment.StackTrace}");
    }

    private void ComprobarPrefs()
    {
        var ruta = Path.Combine(Host.DataDir, PreferenceStore.FileName);
        if (!File.Exists(ruta)) Fallar("prefs.json was not written");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(ruta));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) Fallar("prefs.json is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
                    Fallar($"prefs.json key '{p.Name}' holds a {p.Value.ValueKind}");
        }
        catch (JsonException e)
        {
            Fallar($"prefs.json does not read: {e.Message}");
        }
        var log = new MemoryLog();
        var leidas = new PreferenceStore(Host.DataDir, log);
        if (log.Entries.Any(e => e.Level != LogLevel.Info)) Fallar("prefs.json reloads with: " + string.Join(" | ", log.Entries));
        if (File.Exists(ruta + ".corrupt")) Fallar("prefs.json was set aside as corrupt");
        Assert.Equal(Host.Game.Prefs.Snapshot().OrderBy(k => k.Key).Select(k => $"{k.Key}={k.Value}"),
            leidas.Snapshot().OrderBy(k => k.Key).Select(k => $"{k.Key}={k.Value}"));
    }

    private void Nota(string que)
    {
        _recent.Enqueue($"frame {Frame}: {que} [{Host.Game.Scenes.ActiveSceneName}]");
        while (_recent.Count > 12) _recent.Dequeue();
    }

    private void Fallar(string que) =>
        Assert.Fail($"monkey (seed {Seed}{(AdTest ? ", --ad-test" : "")}) at frame {Frame}: {que}\nlast actions:\n  {string.Join("\n  ", _recent)}");

    public void Dispose()
    {
        AppDomain.CurrentDomain.FirstChanceException -= AlLanzarse;
        Session.Dispose();
    }
}
