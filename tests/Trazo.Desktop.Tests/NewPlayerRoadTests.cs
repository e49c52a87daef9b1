using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Trazo.Desktop.Tests.Window;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Tests;
using RColor = Raylib_cs.Color;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;
using Trazo.Ui;

namespace Trazo.Desktop.Tests;

/// <summary>
/// The road a new player takes, played in the real window with scripted input: start-up, splash,
/// level select (level 1 locked), level 0, solve it, Next, level 1, menu, level select (level 1
/// open). The input script is planned on a headless copy of the game at the same fixed step, which
/// gives the buttons' places and the frames at which each scene is up. The class's tests look at
/// one running game, a first start on a fresh data folder, checkpoint by checkpoint.
/// </summary>
[Collection(HostProcessCollection.Name)]
[TestCaseOrderer(DeclarationOrder.Name, DeclarationOrder.Assembly)]
public sealed class NewPlayerRoadTests(XvfbDisplay xvfb, NewPlayerRoadTests.RoadGame game) : IClassFixture<NewPlayerRoadTests.RoadGame>
{
    [WindowFact]
    public void A_new_player_solves_level_0_and_finds_level_1_open_in_level_select()
    {
        var road = game.Road;
        // The screenshot script replays the same road; it must follow the layout too.
        var committed = Path.Combine(RepoRoot(), "tools", "screenshots", "road.txt");
        if (!File.Exists(committed) || File.ReadAllText(committed) != road.Script)
        {
            var planned = Path.Combine(Path.GetTempPath(), "trazo-road-planned.txt");
            File.WriteAllText(planned, road.Script);
            Assert.Fail($"{committed} is not the road the game's layout gives now; copy {planned} over it");
        }
        // The road's checkpoints from its first: a game run past it by the class's other test starts again.
        var run = game.Session(xvfb, fresh: game.Current?.Frame > road.HouseClosePress);

        // Entering level select, an interstitial covers it (the house one: nothing else fills) until
        // the player closes it.
        var covered = At(run, "covered", road.HouseClosePress);
        Assert.Equal(["Inicio", "0_Splash", "1_SeleccionNivel"], covered.Scenes);
        Assert.False(IsOpen(covered.Shot, road.Level0Cell), $"no interstitial covers level select: {Probe(covered.Shot, road.Level0Cell)}");

        // Level select as a new player sees it: level 1 locked, and a press on it does nothing.
        var locked = At(run, "locked", road.AfterLockedPress);
        Assert.Equal(["Inicio", "0_Splash", "1_SeleccionNivel"], locked.Scenes);
        Assert.False(locked.Prefs.ContainsKey("maxlvl") && locked.Prefs["maxlvl"].GetInt32() > 0);
        Assert.True(IsLock(locked.Shot, road.Level1Cell), $"level 1 is not covered by its lock: {Probe(locked.Shot, road.Level1Cell)}");
        Assert.True(IsOpen(locked.Shot, road.Level0Cell), $"level 0 is not open (the interstitial not closed?): {Probe(locked.Shot, road.Level0Cell)}");

        // Level 0 open, then solved.
        var level0 = At(run, "level0", road.BeforeStroke);
        Assert.Equal("2_Mesa", level0.Scenes[^1]);
        Assert.Equal(0, level0.Prefs["currentlvl"].GetInt32());
        var solved = At(run, "solved", road.BeforeNext);
        Assert.Equal(1, solved.Prefs["maxlvl"].GetInt32());
        Assert.Equal(0, solved.Prefs["currentlvl"].GetInt32());
        Assert.True(solved.Shot.DistinctColours() > 50);

        // Next: level 1 in the same scene.
        var level1 = At(run, "level1", road.BeforeMenu);
        Assert.Equal(1, level1.Prefs["currentlvl"].GetInt32());
        Assert.Equal(["Inicio", "0_Splash", "1_SeleccionNivel", "2_Mesa"], level1.Scenes);

        // Menu: back in level select, level 1 now open.
        var end = At(run, "end", road.End);
        Assert.Equal(["Inicio", "0_Splash", "1_SeleccionNivel", "2_Mesa", "1_SeleccionNivel"], end.Scenes);
        Assert.Equal(1, end.Prefs["maxlvl"].GetInt32());
        Assert.Equal(1, end.Prefs["currentlvl"].GetInt32());
        Assert.True(IsOpen(end.Shot, road.Level1Cell), $"level 1 is still locked: {Probe(end.Shot, road.Level1Cell)}");
        Assert.True(IsLock(end.Shot, road.Level2Cell), $"level 2 lost its lock: {Probe(end.Shot, road.Level2Cell)}");
        game.GiveBack();
    }

    [WindowFact]
    public void A_first_run_reaches_the_splash_within_the_start_up_ad_s_attempts_and_leaves_the_start_up_keys()
    {
        // The class's game is a first run without fill; its log is read once the splash has opened.
        var run = game.Session(xvfb);
        const string splashLoaded = "Scene loaded: 0_Splash";
        while (run.Frame < 900 && !run.Log().Any(l => l.EndsWith(splashLoaded, StringComparison.Ordinal))) run.RunTo(Math.Min(900, run.Frame + 30));

        var log = run.Log();
        var splash = Array.FindIndex(log, l => l.EndsWith(splashLoaded, StringComparison.Ordinal));
        Assert.True(splash > 0, "the splash never opened");
        // Seven attempts a second apart once the start-up asks (about frame 60), the last one giving up,
        // before the splash: on the headless copy at the same step the window follows, the splash opens
        // between 6.5 s and 7.5 s; five retries or seven would move it a second off.
        Assert.InRange(game.Road.SplashOpened, 390, 450);
        var prefs = run.Prefs();
        Assert.Equal(0, prefs["Landscape"].GetInt32());
        Assert.Contains(prefs["CalidadMaxima"].GetInt32(), new[] { 360, 480, 540 });
        Assert.Equal(0, prefs["CargaInicial"].GetInt32());
        game.GiveBack();
    }

    // The road is planned on a headless copy without ads: in the window the commercial test networks fill nothing,
    // and the house network's interstitial is closed.
    public const string NoFill = "Admob.fill=0;Unity.fill=0";

    private sealed record Checkpoint(List<string> Scenes, Dictionary<string, JsonElement> Prefs, Screenshot Shot);

    private Checkpoint At(HostSession run, string name, long frame)
    {
        run.RunTo(frame);
        var shot = run.Shot(Path.Combine(game.Dir, name + ".png"));
        const string loaded = "Scene loaded: ";
        var scenes = run.Log()
            .Select(l => l.IndexOf(loaded, StringComparison.Ordinal) is var i and >= 0 ? l[(i + loaded.Length)..].Trim() : null)
            .OfType<string>().ToList();
        return new Checkpoint(scenes, run.Prefs(), shot);
    }

    // A point of the button's face beside its number, clear of the padlock drawn on a lock.
    private static RColor Probe(Screenshot shot, Vector2 centre) => shot[(int)centre.X - 32, (int)centre.Y];

    private static RColor Rgb(Engine.Widgets.Color c) => new((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255), (byte)255);

    private static bool IsLock(Screenshot shot, Vector2 centre) => Screenshot.Near(Probe(shot, centre), Rgb(Style.Muted), 6);

    private static bool IsOpen(Screenshot shot, Vector2 centre) => Screenshot.Near(Probe(shot, centre), Rgb(Style.Primary), 6);

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trazo.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The class's one game: a new player's first start in English on a fresh data folder, replaying the road.</summary>
    public sealed class RoadGame : ClassGame<HostSession>
    {
        private readonly Lazy<Road> _road = new(() => ClassWideGames.Plan(Road.Plan));

        public string Dir { get; } = Path.Combine(Path.GetTempPath(), "trazo-road-" + Guid.NewGuid().ToString("N"));

        public Road Road => _road.Value;

        public HostSession Session(XvfbDisplay xvfb, bool fresh = false)
        {
            HostSession Start()
            {
                var run = new HostSession(xvfb.Display, Path.Combine(Dir, "data-" + Guid.NewGuid().ToString("N")), Road.Dt, Road.Script,
                    "--lang", "en", "--networks", NoFill);
                // The road's input and waits count frames, and the in-process server answers in a few
                // milliseconds: its frames go as fast as they are drawn.
                run.Pace(0);
                return run;
            }
            return fresh ? Restart(Start) : Lend(Start);
        }

        public override void Dispose()
        {
            base.Dispose();
            if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        }
    }

    /// <summary>The scripted road, checked step by step on a headless copy of the game.</summary>
    public sealed class Road
    {
        public const float Dt = 1f / 60f;

        private readonly StringBuilder _script = new();
        private readonly HeadlessHost _host;
        private long _frame;

        private Road(HeadlessHost host)
        {
            _host = host;
            _script.AppendLine("# The road of a new player, planned by NewPlayerRoadTests at a fixed step of 1/60 s.");
            _script.AppendLine("# Lines \"# shot NAME FRAME\" name the frames worth a screenshot; \"# button NAME X Y\" more places on the splash.");
            _script.AppendLine("# shot startup 120");
        }

        public string Script => _script.ToString();

        public Vector2 Level0Cell { get; private set; }

        public Vector2 Level1Cell { get; private set; }

        public Vector2 Level2Cell { get; private set; }

        /// <summary>The frame the splash opened at, after the start-up ad's attempts.</summary>
        public long SplashOpened { get; private set; }

        /// <summary>The frame of the press on the house interstitial's close button.</summary>
        public long HouseClosePress { get; private set; }

        public long AfterLockedPress { get; private set; }

        public long BeforeStroke { get; private set; }

        public long BeforeNext { get; private set; }

        public long BeforeMenu { get; private set; }

        public long End { get; private set; }

        private string Scene => _host.Game.Scenes.ActiveSceneName;

        public static Road Plan()
        {
            using var game = TestGame.Create().WithGameContent().WithGameScenes().Build();
            var road = new Road(game.Host);
            game.Boot();
            road.Walk();
            return road;
        }

        private void Walk()
        {
            Until(() => Scene == SceneNames.Splash, 60 * 12);
            SplashOpened = _frame;
            Wait(30);
            Shot("splash");
            Note("settings", Button("Entrada0"));
            Note("share", Button("Entrada1"));
            Click(Button("Jugar"));
            Until(() => Scene == SceneNames.LevelSelect, 10);
            Wait(30);
            // In the window the house network's interstitial covers level select on entering it: no
            // start-up ad was shown, so the run's first interstitial passes pacing. The player closes it
            // with its close button; the headless copy has no ads, so the click only goes to the script.
            Wait(30);
            Unseen("down", HouseClose);
            HouseClosePress = _frame;
            Wait(2);
            Unseen("up", HouseClose);
            Wait(30);

            Level0Cell = Centre(Cell(0));
            Level1Cell = Centre(Cell(1));
            Level2Cell = Centre(Cell(2));
            Click(Level1Cell);
            Wait(10);
            Assert.Equal(SceneNames.LevelSelect, Scene);
            AfterLockedPress = _frame;
            Shot("select");

            Click(Level0Cell);
            Until(() => Scene == SceneNames.Level, 10);
            Wait(40);
            BeforeStroke = _frame;
            Shot("level");

            var level = LevelCatalog.Load(_host.Game.Files)[0];
            var points = level.Stroke.Select(p => _host.Game.Camera.WorldToScreen(new Vector3(p, 0))).ToList();
            Event("down", points[0]);
            foreach (var p in points.Skip(1)) Event("move", p);
            Event("up", points[^1]);
            Until(() => _host.Game.Prefs.GetInt("maxlvl", 0) == 1, 10);
            var next = Button("BotonSiguiente");
            Until(() => next.IsActiveAndEnabled, 60 * 5);
            Wait(60);
            BeforeNext = _frame;
            Shot("solved");

            Click(Centre(next));
            Until(() => _host.Game.Prefs.GetInt("currentlvl", 0) == 1, 10);
            Wait(40);
            BeforeMenu = _frame;
            Shot("level1");

            Click(Button("BotonMenu"));
            Until(() => Scene == SceneNames.LevelSelect, 10);
            Wait(40);
            End = _frame;
            Shot("select-progress");
        }

        // The centre of the house interstitial's close button, top left, 60 px, on the 540 x 960 window.
        private static readonly Vector2 HouseClose = new(30, 30);

        private void Unseen(string kind, Vector2 p)
        {
            Step();
            _script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{_frame} {kind} {p.X:0.#} {p.Y:0.#}"));
        }

        private void Shot(string name) => _script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"# shot {name} {_frame}"));

        private void Note(string name, ButtonWidget b)
        {
            var c = Centre(b);
            _script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"# button {name} {c.X:0.#} {c.Y:0.#}"));
        }

        private SceneObject Cell(int n) => _host.Game.FindByName("Nivel" + n)!.Find("Boton")!;

        private ButtonWidget Button(string name) =>
            _host.Game.FindByName(name)?.GetComponent<ButtonWidget>() ?? throw new InvalidOperationException($"no button '{name}' in {Scene}");

        private Vector2 Centre(SceneObject o) => Centre(o.GetComponent<ButtonWidget>()!);

        private Vector2 Centre(ButtonWidget b)
        {
            var r = _host.Game.Ui.ScreenRect(b);
            return new Vector2(MathF.Round(r.X + r.Width / 2), MathF.Round(r.Y + r.Height / 2));
        }

        private void Click(ButtonWidget b) => Click(Centre(b));

        private void Click(Vector2 p)
        {
            Event("down", p);
            Wait(2);
            Event("up", p);
        }

        // Host frames count from 1, the first frame after boot: the event goes with the next step.
        private void Event(string kind, Vector2 p)
        {
            var e = kind switch
            {
                "down" => Engine.Input.InputEvent.Down(p.X, p.Y),
                "move" => Engine.Input.InputEvent.Move(p.X, p.Y),
                _ => Engine.Input.InputEvent.Up(p.X, p.Y),
            };
            _host.Queue(e);
            Step();
            _script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{_frame} {kind} {p.X:0.#} {p.Y:0.#}"));
        }

        private void Step()
        {
            _host.Step(Dt);
            _frame++;
        }

        private void Wait(int frames)
        {
            for (var i = 0; i < frames; i++) Step();
        }

        private void Until(Func<bool> condition, int maxFrames)
        {
            for (var i = 0; i < maxFrames && !condition(); i++) Step();
            Assert.True(condition(), $"the headless road stalled at frame {_frame} in {Scene}");
        }
    }
}
