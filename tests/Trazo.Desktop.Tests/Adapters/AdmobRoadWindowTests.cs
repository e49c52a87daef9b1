using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trazo.AdServer;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Sdks;
using Trazo.Desktop.Tests.Window;
using Trazo.Engine.Http;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Ads.Core;
using Trazo.Scenes;
using Trazo.Scenes.AdTest;
using Trazo.Tests;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Tests.Adapters;

/// <summary>
/// The game's roads through the real "Admob" adapter and its SDK stand-in in the window, against
/// the in-process stand-in server's local ad network: a hint earned by watching the rewarded test ad,
/// and the interstitial waterfall passing from Admob, which has none, to Unity on Next.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class AdmobRoadWindowTests(XvfbDisplay xvfb) : IDisposable
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-admob-road").FullName;

    [WindowFact]
    public void Get_hints_plays_the_admob_rewarded_test_ad_to_its_end_and_adds_a_hint_with_its_picture() => InProcessWindow.Run(() =>
    {
        // No app-open fill: the start-up gives up and opens the splash; Unity fills nothing, so every
        // full-screen ad of the road is Admob's.
        using var run = new Run(xvfb, _dir, "Admob.app_open.fill=0;Unity.fill=0;Admob.interstitial.close_delay_s=0;Admob.rewarded_interstitial.countdown_s=2");
        run.UntilSplash();
        run.Click(run.Test.Button("Jugar"));
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.LevelSelect));
        // The run's first interstitial passes pacing on entering level select: the player closes it.
        var inter = run.Screen("Admob.interstitial");
        run.ClickOn(inter, "Close");
        Assert.True(inter.IsClosed);
        run.Frames(count: 5);
        run.Click(run.Test.Game.FindByName("Nivel0")!.Find("Boton")!.GetComponent<ButtonWidget>()!);
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.Level));

        var manager = run.Test.Game.FindComponent<managergaming>()!;
        var picture = manager.buttonReward!.GetComponent<ImageWidget>()!;
        Picture?[] pictures = [manager.imagenAyuda0, manager.imagenAyuda1, manager.imagenAyuda2, manager.imagenAyuda3];
        // A new player's stock, with room for one more.
        var stock = run.Test.Game.Prefs.GetInt("ayudas", 0);
        Assert.InRange(stock, 0, 2);
        Assert.Equal(pictures[stock], picture.Picture);
        // The offer: some network reported a rewarded ad loaded.
        Assert.True(run.Frames(() => ControladorIncentivado._Instance!.getIncentivadosCargados() > 0), "no rewarded ad loaded");
        var before = run.Shot();

        run.Click(run.Test.Button("BotonPistas"));
        var rewarded = run.Screen("Admob.rewarded_interstitial");
        // Watched to the end: the countdown runs out before the player closes the ad.
        Assert.StartsWith("Reward in ", Countdown(rewarded));
        Assert.Equal(stock, run.Test.Game.Prefs.GetInt("ayudas", 0));
        Assert.True(run.Frames(() => Countdown(rewarded) == "Reward earned", count: 60 * 6), "the rewarded ad's countdown never ran out");
        run.ClickOn(rewarded, "Close");
        Assert.True(run.Frames(() => run.Test.Game.Prefs.GetInt("ayudas", 0) == stock + 1), "no hint was paid");
        run.Frames(count: 10);

        Assert.Equal(stock + 1, run.Test.Game.Prefs.GetInt("ayudas", 0));
        Assert.Equal(pictures[stock + 1], picture.Picture);
        Assert.Equal(SceneNames.Level, run.Test.Scene);
        Assert.DoesNotContain(run.Test.Game.Surfaces.All, s => s.Name.StartsWith("Admob.rewarded", StringComparison.Ordinal) && !s.IsClosed);
        // The button's new picture is on screen.
        var after = run.Shot();
        var r = run.Test.Game.Ui.ScreenRect(picture);
        var changed = 0;
        for (var y = (int)r.Top + 2; y < (int)r.Bottom - 2; y++)
            for (var x = (int)r.Left + 2; x < (int)r.Right - 2; x++)
                if (!Screenshot.Near(before[x, y], after[x, y], 12)) changed++;
        Assert.True(changed > 50, $"the hint button looks the same: {changed} pixels changed");
    });

    [WindowFact]
    public void With_no_admob_interstitial_next_after_the_pacing_gap_shows_unitys_and_the_inspector_lists_both_answers() => InProcessWindow.Run(() =>
    {
        using var run = new Run(xvfb, _dir, "Admob.app_open.fill=0;Admob.interstitial.fill=0;Unity.interstitial.fill=1;Unity.interstitial.close_delay_s=0");
        run.UntilSplash();
        // The ad inspector of the ad test scenes, put over the game to watch its waterfall; the
        // player's clicks go through it to the game.
        var inspector = InspectorPubli.Crear(run.Test.Game);
        foreach (var w in inspector.Owner.SelfAndDescendants().SelectMany(o => o.GetComponents<Widget>())) w.RaycastTarget = false;
        run.Click(run.Test.Button("Jugar"));
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.LevelSelect));
        // The run's first interstitial passes pacing on entering level select; the player closes it.
        run.ClickOn(run.Screen("Unity.interstitial"), "Close");
        run.Frames(count: 5);
        run.Click(run.Test.Game.FindByName("Nivel0")!.Find("Boton")!.GetComponent<ButtonWidget>()!);
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.Level));
        run.Frames(count: 30);

        var level = CatalogoNiveles.Cargar(run.Test.Game.Files)[0];
        run.Stroke([.. level.Trazo.Select(p => run.Test.Game.Camera.WorldToScreen(new Vector3(p, 0)))]);
        var next = run.Test.Button("BotonSiguiente");
        Assert.True(run.Frames(() => next.IsActiveAndEnabled), "Next never came");
        // More than the pacing gap since the level-select interstitial: the server's configuration
        // sets per-show gaps beside the single one; wait out the longest.
        var controller = PubliController.publiController!;
        run.Test.Host.AdvanceRealTime(Math.Max(controller.tiempoEntreInterstitials, controller.tiempos_entre_inters is { Count: > 0 } gaps ? gaps.Max() : 0) + 1);
        run.Frames(count: 2);
        var requests = inspector.registro.Peticiones.Count;

        run.Click(next);
        var unity = run.Screen("Unity.interstitial");
        Assert.Equal(1, run.Test.Game.Prefs.GetInt("currentlvl", 0));
        var request = inspector.registro.Peticiones.Skip(requests).Single(p => p.Tipo == TipoAnuncio.Interstitial);
        Assert.Equal([("Admob", RespuestaRed.Pasado), ("Unity", RespuestaRed.Servido)], request.Redes.Select(r => (r.Red, r.Respuesta ?? (RespuestaRed)(-1))));
        Assert.Equal((FinCascada.Servido, "Unity"), (request.Fin!.Value, request.RedFin));
        // The inspector's rows say so on screen, under the newest request's heading.
        var rows = inspector.filas.Select(f => f.Text).ToList();
        var heading = rows.FindIndex(t => t.StartsWith($"#{request.Numero} Inter ", StringComparison.Ordinal));
        Assert.True(heading >= 0, string.Join(" | ", rows));
        Assert.Equal(["   1. Admob: no tenía, pasa a la siguiente", "   2. Unity: sirvió", "   => servido por Unity"], rows.Skip(heading + 1).Take(3));

        run.ClickOn(unity, "Close");
        Assert.True(unity.IsClosed);
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.Level, count: 5));
    });

    private static string? Countdown(Surface screen) =>
        screen.Content.SelfAndDescendants().Single(o => o.Name == "Countdown").GetComponent<TextWidget>()?.Text;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One run of the game in the window with the stand-in server and both ad SDK stand-ins.</summary>
    private sealed class Run : IDisposable
    {
        private readonly AdServerHandle _server;
        private readonly AdSdks _sdks;
        private readonly SystemHttp? _http;
        private readonly GameFont _font;
        private readonly RaylibRenderer _renderer;

        public Run(XvfbDisplay xvfb, string dir, string networks)
        {
            if (!IsWindowReady())
            {
                Assert.Equal(0, SetNativeEnv("DISPLAY", xvfb.Display!, 1));
                RaylibWindow.Open();
            }
            _server = AdServerApp.StartAsync(new AdServerOptions
            {
                DatabasePath = Path.Combine(dir, "ads-" + Guid.NewGuid().ToString("N") + ".db"),
                Networks = networks,
            }).GetAwaiter().GetResult();
            var data = Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            var site = _server.BaseAddress.ToString();
            SystemHttp? http = null;
            AdSdks? sdks = null;
            Test = TestGame.Create().WithGameContent().WithGameScenes().WithDataDir(data).WithInstallId()
                .WithLanguage("English", "en").WithScreen(GetScreenWidth(), GetScreenHeight())
                .WithHttp(q => http = new SystemHttp(q))
                .WithLaunch(new LaunchOptions { AdServerUrl = site, SiteUrl = site })
                .WithAdSdks(h =>
                {
                    sdks = AdSdks.Create(h.Game, site);
                    return (sdks.Admob, sdks.UnityAds);
                })
                .Build();
            _http = http;
            _sdks = sdks!;
            _font = GameFont.Load(Test.Host.Log);
            _renderer = new RaylibRenderer(Test.Game, _font);
        }

        public TestGame Test { get; }

        public void UntilSplash()
        {
            Test.Boot();
            Assert.True(Frames(() => Test.Scene == SceneNames.Splash, count: 60 * 15), "the splash did not open");
            Frames(count: 20);
        }

        /// <summary>The ad SDKs' full-screen ad of this name, once it is up.</summary>
        public Surface Screen(string name)
        {
            Surface? found = null;
            Assert.True(Frames(() => (found = _sdks.Admob.Sdk.Stage.Screens.FirstOrDefault(s => s.Name == name && !s.IsClosed)) is not null), $"no {name} came up");
            Frames(count: 2);
            return found!;
        }

        /// <summary>Steps and draws frames (paced by the window) until the condition holds.</summary>
        public bool Frames(Func<bool>? until = null, int count = 600)
        {
            for (var i = 0; i < count; i++)
            {
                if (until?.Invoke() == true) return true;
                Test.Host.Step();
                BeginDrawing();
                _renderer.Draw();
                EndDrawing();
            }
            return until?.Invoke() ?? true;
        }

        public void Click(ButtonWidget button) => Click(Test.Game.Ui.ScreenRect(button));

        public void ClickOn(Surface screen, string name) =>
            Click(screen.Content.SelfAndDescendants().Single(o => o.Name == name).GetComponent<ButtonWidget>()!);

        public void Stroke(IReadOnlyList<Vector2> points)
        {
            Test.Host.Press(points[0]);
            Frames(count: 1);
            foreach (var p in points.Skip(1))
            {
                Test.Host.Move(p);
                Frames(count: 1);
            }
            Test.Host.Release(points[^1]);
            Frames(count: 1);
        }

        private void Click(System.Drawing.RectangleF r)
        {
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Test.Host.Press(centre);
            Frames(count: 1);
            Test.Host.Release(centre);
            Frames(count: 2);
        }

        public Screenshot Shot()
        {
            BeginDrawing();
            _renderer.Draw();
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            EndDrawing();
            try
            {
                return Screenshot.From(image);
            }
            finally
            {
                UnloadImage(image);
            }
        }

        public void Dispose()
        {
            Test.Dispose();
            _renderer.Dispose();
            _font.Dispose();
            _sdks.Dispose();
            _http?.Dispose();
            _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
