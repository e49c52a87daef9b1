using System.Globalization;
using System.Numerics;
using System.Text;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Tests;
using Trazo.Ui;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// What a new player meets, in the real window with scripted input: the back key in each scene and
/// over each panel, the wheel's direction, the switches after a scene change, and three window
/// sizes. Each script is planned on a headless copy of the game at the same size and fixed step.
/// </summary>
[Collection(HostProcessCollection.Name)]
public sealed class PlayerWindowTests(XvfbDisplay xvfb) : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trazo-player-" + Guid.NewGuid().ToString("N"));

    private static RColor Rgb(Engine.Widgets.Color c) => new((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255), (byte)255);

    [WindowFact]
    public void Back_closes_panels_then_walks_back_to_the_splash_which_asks_and_quits_and_the_wheel_scrolls_the_right_way()
    {
        var (script, cell0, afterWheelDown, quitAt) = ClassWideGames.Plan(() =>
        {
            using var plan = new Plan(540, 960);
            plan.UntilSplash();
            plan.Click(plan.Button("Entrada0"));
            plan.Back();
            plan.Click(plan.Button("Jugar"));
            plan.Until(() => plan.Scene == SceneNames.LevelSelect);
            plan.Wait(20);
            var cell0 = plan.Centre(plan.Cell(0));
            plan.Wheel(cell0, -3);
            var afterWheelDown = plan.Frame;
            plan.Wheel(cell0, 3);
            plan.Click(cell0);
            plan.Until(() => plan.Scene == SceneNames.Level);
            plan.Wait(20);
            var group = plan.Game.Game.FindComponent<parametrescript>()!.Owner;
            plan.Click(plan.Game.Button(group.Find("BotonAjustes")));
            plan.Back();
            Assert.Equal(SceneNames.Level, plan.Scene);
            plan.Back();
            plan.Back();
            Assert.Equal(SceneNames.Splash, plan.Scene);
            plan.Back();
            var yes = Assert.IsType<Trazo.Gameplay.Dialogs.YesNoDialog>(Trazo.Gameplay.Dialogs.DialogController.instance!.current).yesButton!;
            plan.Click(yes);
            Assert.True(plan.Game.Game.Quitting);
            return (plan.Script, cell0, afterWheelDown, plan.Frame);
        });

        using var run = Start("road", script);
        // Wheel down moved level 0's row away (a locked row or the header is there now); wheel up brought it back.
        run.RunTo(afterWheelDown);
        var down = run.Shot(Path.Combine(_dir, "wheel-down.png"));
        Assert.False(Screenshot.Near(down[(int)cell0.X - 32, (int)cell0.Y], Rgb(Style.Primary), 6), "wheel down did not move the grid");
        run.RunTo(afterWheelDown + 20);
        var up = run.Shot(Path.Combine(_dir, "wheel-up.png"));
        Assert.True(Screenshot.Near(up[(int)cell0.X - 32, (int)cell0.Y], Rgb(Style.Primary), 6), "wheel up did not bring level 0 back");

        run.RunUntilQuit(quitAt + 200);
        run.Quit();
        var log = run.Log();
        Assert.Equal(["Inicio", "0_Splash", "1_SeleccionNivel", "2_Mesa", "1_SeleccionNivel", "0_Splash"], Scenes(log));
        // Yes on the question ended the run at its release, 30 frames before the plan's last, well before the limit.
        Assert.InRange(FramesRun(log), quitAt - 32, quitAt - 28);
    }

    [WindowFact]
    public void Music_muted_in_a_level_shows_off_on_the_splash_switch()
    {
        // The splash's panel as a new player first sees it, then muted in the level's panel, then back
        // to the splash and its panel.
        var (script, fresh, muted, music, sound) = ClassWideGames.Plan(() =>
        {
            using var plan = new Plan(540, 960);
            plan.UntilSplash();
            plan.Click(plan.Button("Entrada0"));
            plan.Wait(30);
            var fresh = plan.Frame;
            plan.Back();
            Assert.Equal(SceneNames.Splash, plan.Scene);
            plan.Click(plan.Button("Jugar"));
            plan.Until(() => plan.Scene == SceneNames.LevelSelect);
            plan.Wait(20);
            plan.Click(plan.Centre(plan.Cell(0)));
            plan.Until(() => plan.Scene == SceneNames.Level);
            plan.Wait(20);
            var group = plan.Game.Game.FindComponent<parametrescript>()!.Owner;
            plan.Click(plan.Game.Button(group.Find("BotonAjustes")));
            plan.Wait(20);
            plan.Click(plan.Game.Button(group.Find("PanelAjustes")!.Find("Tarjeta")!.Find("FilaMusica")!.Find("Interruptor")));
            plan.Back();
            plan.Back();
            plan.Back();
            Assert.Equal(SceneNames.Splash, plan.Scene);
            plan.Wait(20);
            plan.Click(plan.Button("Entrada0"));
            plan.Wait(30);
            var music = plan.Rect(plan.Game.Game.FindByName("MenuSettings")!.Find("Tarjeta")!.Find("FilaMusica")!.Find("Interruptor")!.GetComponent<ButtonWidget>()!);
            var sound = plan.Rect(plan.Game.Game.FindByName("MenuSettings")!.Find("Tarjeta")!.Find("FilaSonido")!.Find("Interruptor")!.GetComponent<ButtonWidget>()!);
            Assert.True(manageraudio.instance!.mutingmusic);
            return (plan.Script, fresh, plan.Frame, music, sound);
        });

        using var run = Start("muted", script);
        run.RunTo(fresh);
        var b = run.Shot(Path.Combine(_dir, "fresh.png"));
        run.RunTo(muted);
        var a = run.Shot(Path.Combine(_dir, "muted.png"));
        Assert.True(Differs(a, b, music) > 50, "the music switch looks the same muted and not");
        Assert.Equal(0, Differs(a, b, sound));
    }

    [WindowFact]
    public void At_360x640_1920x1080_and_400x900_the_solved_level_keeps_its_logo_card_whole_and_uncovered()
    {
        // Planned one after another (the game's class-wide instances are shared), run side by side.
        var plans = ClassWideGames.Plan(() => new[] { (360, 640), (1920, 1080), (400, 900) }.Select(s => PlanSolved(s.Item1, s.Item2)).ToList());
        var shots = plans.Select(p => Task.Run(() =>
        {
            using var run = Start($"solved-{p.Width}x{p.Height}", p.Script, "--size", $"{p.Width}x{p.Height}", "--open-level", "0");
            run.RunTo(p.Frames);
            var shot = run.Shot(Path.Combine(_dir, $"solved-{p.Width}x{p.Height}.png"));
            run.Quit();
            return shot;
        })).ToArray();
        Task.WaitAll(shots);
        for (var i = 0; i < plans.Count; i++) CheckSolved(plans[i], shots[i].Result);
    }

    private sealed record SolvedPlan(int Width, int Height, string Script, long Frames, System.Drawing.RectangleF Card, System.Drawing.RectangleF Banner);

    private static SolvedPlan PlanSolved(int width, int height)
    {
        using var plan = new Plan(width, height);
        plan.UntilSplash();
        plan.Load(SceneNames.Level);
        var card = plan.Rect(plan.Game.Game.FindByName("TarjetaLogo")!.GetComponent<ImageWidget>()!);
        var level = LevelCatalog.Load(plan.Game.Game.Files)[0];
        plan.Stroke([.. level.Stroke.Select(p => plan.Game.Game.Camera.WorldToScreen(new Vector3(p, 0)))]);
        plan.Wait(90);
        Assert.Equal(1, plan.Game.Game.Prefs.GetInt("maxlvl", 0));
        var banner = plan.Rect(plan.Game.Game.FindByName("Bien")!.GetComponent<ImageWidget>()!);
        Assert.False(banner.IntersectsWith(card));
        return new SolvedPlan(width, height, plan.Script, plan.Frame, card, banner);
    }

    private static void CheckSolved(SolvedPlan p, Screenshot shot)
    {
        var (width, height, card, banner) = (p.Width, p.Height, p.Card, p.Banner);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var white = Rgb(Style.Card);
        // The card's rounded corners are cut by design; a little inside them it is whole.
        var inset = card.Width * 0.08f;
        foreach (var (x, y) in new[] { (card.Left + inset, card.Top + inset), (card.Right - inset, card.Top + inset), (card.Left + inset, card.Bottom - inset), (card.Right - inset, card.Bottom - inset) })
            Assert.True(Screenshot.Near(shot[(int)x, (int)y], white, 8), $"{width}x{height}: the card is not whole at {x:0},{y:0}: {shot[(int)x, (int)y]}");
        var green = Rgb(Style.Green);
        Assert.True(shot.Count((int)banner.Left, (int)banner.Top, (int)banner.Right, (int)banner.Bottom, c => Screenshot.Near(c, green, 10)) > banner.Width * banner.Height / 3,
            $"{width}x{height}: no \"Well done!\" banner where the layout puts it");
        Assert.Equal(0, shot.Count((int)card.Left, (int)card.Top, (int)card.Right, (int)card.Bottom, c => Screenshot.Near(c, green, 6)));
    }

    private static int Differs(Screenshot a, Screenshot b, System.Drawing.RectangleF r)
    {
        var n = 0;
        for (var y = (int)r.Top; y < (int)r.Bottom; y++)
            for (var x = (int)r.Left; x < (int)r.Right; x++)
                if (!Screenshot.Near(a[x, y], b[x, y], 12)) n++;
        return n;
    }

    // The scripts are planned on headless copies without ads, so the window runs as a player without a
    // connection would: nothing answers on this loopback port, so no configuration, banner or full-screen
    // ad ever arrives, and the start-up ad gives up after its attempts as it does headless.
    private const string Offline = "http://127.0.0.1:9/";

    // Every input and wait of these runs counts frames and nothing answers from outside, so their
    // frames go as fast as the window draws them.
    private HostSession Start(string name, string script, params string[] extra)
    {
        var run = new HostSession(xvfb.Display, Path.Combine(_dir, name + "-data"), Dt, script, [.. extra, "--lang", "en", "--ad-server", Offline, "--site", Offline]);
        run.Pace(0);
        return run;
    }

    private static List<string> Scenes(string[] log)
    {
        const string loaded = "Scene loaded: ";
        return log.Select(l => l.IndexOf(loaded, StringComparison.Ordinal) is var i and >= 0 ? l[(i + loaded.Length)..].Trim() : null).OfType<string>().ToList();
    }

    private static long FramesRun(string[] log)
    {
        const string quitting = "Trazo quitting after ";
        var last = log.Last(l => l.Contains(quitting, StringComparison.Ordinal));
        return long.Parse(last[(last.IndexOf(quitting, StringComparison.Ordinal) + quitting.Length)..].Split(' ')[0], CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("KEEPDIR") is null && Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A headless copy of the game that records every event it is given as a line of the host's input script.</summary>
    private sealed class Plan : IDisposable
    {
        private readonly StringBuilder _script = new();

        public Plan(int width, int height)
        {
            Game = TestGame.Create().WithGameContent().WithGameScenes().WithScreen(width, height).Build();
            Game.Boot();
        }

        public TestGame Game { get; }

        public long Frame { get; private set; }

        public string Script => _script.ToString();

        public string Scene => Game.Scene;

        public ButtonWidget Button(string name) => Game.Button(name);

        public SceneObject Cell(int n) => Game.Game.FindByName("Nivel" + n)!.Find("Boton")!;

        public System.Drawing.RectangleF Rect(Widget w) => Game.Game.Ui.ScreenRect(w);

        public Vector2 Centre(SceneObject o) => Centre(o.GetComponent<ButtonWidget>()!);

        public Vector2 Centre(ButtonWidget b)
        {
            var r = Rect(b);
            return new Vector2(MathF.Round(r.X + r.Width / 2), MathF.Round(r.Y + r.Height / 2));
        }

        public void UntilSplash()
        {
            Until(() => Scene == SceneNames.Splash, 60 * 12);
            Wait(30);
        }

        /// <summary>Opens a scene the way --open-level does for the host: the start-up, then straight in.</summary>
        public void Load(string scene)
        {
            Game.Game.Scenes.Load(scene);
            Wait(40);
        }

        public void Click(ButtonWidget b) => Click(Centre(b));

        public void Click(Vector2 p)
        {
            Event($"down {P(p)}", Engine.Input.InputEvent.Down(p.X, p.Y));
            Wait(2);
            Event($"up {P(p)}", Engine.Input.InputEvent.Up(p.X, p.Y));
            Wait(30);
        }

        public void Back()
        {
            Event("back", Engine.Input.InputEvent.BackKey());
            Wait(40);
        }

        public void Wheel(Vector2 p, float notches)
        {
            Event(string.Create(CultureInfo.InvariantCulture, $"wheel {P(p)} {notches}"), Engine.Input.InputEvent.Wheel(p.X, p.Y, notches));
            Wait(20);
        }

        public void Stroke(IReadOnlyList<Vector2> points)
        {
            Event($"down {P(points[0])}", Engine.Input.InputEvent.Down(points[0].X, points[0].Y));
            foreach (var p in points.Skip(1)) Event($"move {P(p)}", Engine.Input.InputEvent.Move(p.X, p.Y));
            Event($"up {P(points[^1])}", Engine.Input.InputEvent.Up(points[^1].X, points[^1].Y));
        }

        public void Wait(int frames)
        {
            for (var i = 0; i < frames; i++) Step();
        }

        public void Until(Func<bool> condition, int maxFrames = 30)
        {
            for (var i = 0; i < maxFrames && !condition(); i++) Step();
            Assert.True(condition(), $"the headless plan stalled at frame {Frame} in {Scene}");
        }

        private static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#} {p.Y:0.#}");

        // Host frames count from 1: an event goes with the next step.
        private void Event(string line, Engine.Input.InputEvent e)
        {
            Game.Host.Queue(e);
            Step();
            _script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{Frame} {line}"));
        }

        private void Step()
        {
            Game.Host.Step(Dt);
            Frame++;
        }

        public void Dispose() => Game.Dispose();
    }
}
