using System.Globalization;
using System.Text.Json;
using Trazo.Ads.Core;
using Trazo.Ads.House;
using Trazo.Desktop.Tests.WebView;
using Trazo.Desktop.Tests.Window;
using Trazo.Desktop.WebView;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Platform.WebView;
using Trazo.Ui;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.House;

/// <summary>
/// The house network in the real window: the in-process stand-in server (its two commercial
/// networks without fill), the real browser, and the game's own scenes. A hint earned with the
/// house rewarded page, and the splash's "More games" interstitial opened and closed. The tests
/// with the browser step through one running game, each from its splash; the one without a browser
/// runs a game of its own.
/// </summary>
[Collection(WindowCollection.Name)]
[TestCaseOrderer(DeclarationOrder.Name, DeclarationOrder.Assembly)]
public sealed class HouseAdWindowTests(XvfbDisplay xvfb, HouseAdWindowTests.HouseGame games) : IDisposable, IClassFixture<HouseAdWindowTests.HouseGame>
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-house-window").FullName;

    private static readonly string[] TrackingKeys =
        ["enviar_eventos", "app_origen", "version_app", "app_destino", "id_ubicacion", "id_recurso", "id_campanya", "idioma", "pais", "plataforma", "id_dispositivo"];

    [ChromiumWindowFact]
    public void A_hint_is_earned_with_the_house_rewarded_page_closed_only_after_its_lock() => InProcessWindow.Run(() =>
    {
        var run = AtTheSplash();
        run.Click(Label(run, Texts.Play));
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.LevelSelect), run.Tail());
        var house = InNuestraController.esta!;

        // Entering the level select shows an interstitial: with no fill elsewhere, the house one.
        Assert.True(run.Frames(() => house.webViewInter is { IsDestroyed: false }), run.Tail());
        var inter = (InAppWebView)house.webViewInter!;
        Assert.True(run.Frames(() => inter.Frame is not null, count: GameWindowRun.FirstPageFrames), "the interstitial page never drew\n" + run.Tail());
        run.Click(house.botonCerrarInterstitial!.GetComponent<ButtonWidget>()!);
        Assert.True(inter.IsDestroyed);

        // The banner below the levels is the house one, drawn by the browser.
        Assert.True(run.Frames(() => (house.webViewBanner as InAppWebView)?.Frame is not null, count: GameWindowRun.FirstPageFrames), "the house banner never drew");
        run.Frames(count: 30);
        var banner = (InAppWebView)house.webViewBanner!;
        var select = Shot(run, "house-banner-select.png");
        Assert.True(PageDrawn(select, banner), "the browser did not draw the house banner");
        Assert.True(InWindow(select, banner), "the house banner is not in the window");

        run.Click(run.Test.Game.FindByName("Nivel0")!.Find("Boton")!.GetComponent<ButtonWidget>()!);
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.Level), run.Tail());
        run.Frames(count: 10);
        var hints = run.Test.Game.Prefs.GetInt("ayudas", 0);

        run.Click(Label(run, new LocalText("Get hints", "Más pistas")));
        Assert.True(run.Frames(() => house.isIncentivadoOpen()));
        var view = (InAppWebView)house.webViewIncentivado!;
        var url = view.Url!;
        // The game's clock stands still while the browser loads the page: frames come faster than
        // real time, and a slow first load would otherwise spend the whole lock before it is looked at.
        run.Test.Host.RealTimeFollowsFrames = false;
        Assert.True(run.Frames(() => view.Frame is not null, count: GameWindowRun.FirstPageFrames), "the rewarded page never drew\n" + run.Tail());
        run.Frames(count: 30);
        run.Test.Host.RealTimeFollowsFrames = true;
        var shot = Shot(run, "house-rewarded.png");
        Assert.True(PageDrawn(shot, view), "the browser did not draw the rewarded page");
        Assert.True(InWindow(shot, view), "the rewarded page is not in the window");
        // The countdown shows the seconds left of the 15-second lock, drawn over the page's corner.
        var left = house.incentivadoBloqueadoHasta - PubliController.publiController!.Time_now();
        Assert.InRange(left, 1, InNuestraController.RewardedLockSeconds);
        Assert.Equal(left.ToString(CultureInfo.InvariantCulture), house.contadorIncentivadoTexto!.Text);
        Assert.True(house.contador!.ActiveInHierarchy);
        Assert.True(CountdownDrawn(run, shot, house), "the countdown is not drawn");

        run.Test.Host.AdvanceRealTime(left - 1.5);
        run.Frames(count: 2);
        run.Click(house.botonCerrarIncentivado!.GetComponent<ButtonWidget>()!);
        Assert.True(house.isIncentivadoOpen());
        Assert.Equal(hints, run.Test.Game.Prefs.GetInt("ayudas", 0));

        run.Test.Host.AdvanceRealTime(2.5);
        run.Frames(count: 2);
        Assert.False(house.contador!.ActiveSelf);
        run.Click(house.botonCerrarIncentivado!.GetComponent<ButtonWidget>()!);

        Assert.False(house.isIncentivadoOpen());
        Assert.Equal(hints + 1, run.Test.Game.Prefs.GetInt("ayudas", 0));
        // The page's request reached the stand-in with every tracking value the game put on its address.
        var sent = Query(new Uri(url));
        Assert.Equal(TrackingKeys, sent.Keys);
        var hits = Hits(run);
        var hit = hits.FirstOrDefault(h => h.GetProperty("page").GetString() == new Uri(url).AbsolutePath
            && h.GetProperty("id_ubicacion").GetString() == sent["id_ubicacion"]);
        Assert.True(hit.ValueKind == JsonValueKind.Object, $"no hit for {url}: {string.Join('\n', hits)}");
        foreach (var key in TrackingKeys)
            Assert.True(hit.GetProperty(key).GetString() == sent[key], $"{key}: sent {sent[key]}, hit {hit}");
        Assert.Equal("true", hit.GetProperty("enviar_eventos").GetString());
        Assert.Equal(run.Test.Host.Device.DeviceId, hit.GetProperty("id_dispositivo").GetString());
        games.GiveBack();
    });

    [ChromiumWindowFact]
    public void More_games_opens_the_house_interstitial_and_its_close_button_closes_it() => InProcessWindow.Run(() =>
    {
        var run = AtTheSplash();

        run.Click(Label(run, Texts.MoreGames));
        var house = InNuestraController.esta!;
        Assert.True(run.Frames(() => house.webViewInter is { IsDestroyed: false }));
        var view = (InAppWebView)house.webViewInter!;
        Assert.True(run.Frames(() => view.Frame is not null, count: GameWindowRun.FirstPageFrames), "the interstitial page never drew\n" + run.Tail());
        run.Frames(count: 30);
        var shot = Shot(run, "house-interstitial.png");
        Assert.True(PageDrawn(shot, view), "the browser did not draw the interstitial page");
        Assert.True(InWindow(shot, view), "the interstitial page is not in the window");

        run.Click(house.botonCerrarInterstitial!.GetComponent<ButtonWidget>()!);
        Assert.True(view.IsDestroyed);
        Assert.False(house.Owner.GetChild(0).ActiveSelf);
        run.Frames(count: 5);
        Assert.Equal(SceneNames.Splash, run.Test.Scene);
        games.GiveBack();
    });

    [ChromiumWindowFact(NeedsPointerTool = true)]
    public void The_back_key_under_the_house_pages_stays_with_them_and_the_hint_after_the_lock_reaches_the_level() => InProcessWindow.Run(() =>
    {
        var run = AtTheSplash();
        var input = run.Real;
        input.Click(Label(run, Texts.Play));
        Assert.True(input.Frames(() => run.Test.Scene == SceneNames.LevelSelect), run.Tail());
        var house = InNuestraController.esta!;

        // The interstitial on entering level select: Escape closes it, and level select stays.
        Assert.True(input.Frames(() => house.webViewInter is { IsDestroyed: false }), run.Tail());
        var inter = (InAppWebView)house.webViewInter!;
        Assert.True(input.Frames(() => inter.Frame is not null, count: GameWindowRun.FirstPageFrames), "the interstitial page never drew\n" + run.Tail());
        input.Back();
        Assert.True(inter.IsDestroyed);
        input.Frames(count: 30);
        Assert.Equal(SceneNames.LevelSelect, run.Test.Scene);

        input.Click(run.Test.Game.FindByName("Nivel0")!.Find("Boton")!.GetComponent<ButtonWidget>()!);
        Assert.True(input.Frames(() => run.Test.Scene == SceneNames.Level), run.Tail());
        input.Frames(count: 10);
        var hints = run.Test.Game.Prefs.GetInt("ayudas", 0);

        // The clock moves only by hand from here: the lock is the test's to spend.
        run.Test.Host.RealTimeFollowsFrames = false;
        input.Click(Label(run, new LocalText("Get hints", "Más pistas")));
        Assert.True(house.isIncentivadoOpen(), run.Tail());
        var view = (InAppWebView)house.webViewIncentivado!;
        Assert.True(input.Frames(() => view.Frame is not null, count: GameWindowRun.FirstPageFrames), "the rewarded page never drew\n" + run.Tail());
        input.Frames(count: 30);

        // Locked: Escape is refused, and the level beneath neither steps back nor pays.
        input.Back();
        input.Frames(count: 30);
        Assert.Equal(SceneNames.Level, run.Test.Scene);
        Assert.True(house.isIncentivadoOpen());
        Assert.Equal(hints, run.Test.Game.Prefs.GetInt("ayudas", 0));
        var locked = Shot(run, "house-rewarded-back-locked.png");
        Assert.True(InWindow(locked, view), "the rewarded page is no longer in the window");

        // Unlocked: Escape closes the page and the hint reaches the level, which is still open.
        run.Test.Host.AdvanceRealTime(InNuestraController.RewardedLockSeconds + 1);
        input.Frames(count: 2);
        Assert.False(house.contador!.ActiveSelf);
        input.Back();
        input.Frames(count: 30);
        Assert.False(house.isIncentivadoOpen());
        Assert.Equal(SceneNames.Level, run.Test.Scene);
        Assert.Equal(hints + 1, run.Test.Game.Prefs.GetInt("ayudas", 0));
        Assert.Equal(hints + 1, run.Test.Game.FindComponent<managergaming>()!.numeroAyudas);
        Assert.Null(DialogController.instance!.current);
        games.GiveBack();
    });

    [WindowFact(NeedsPointerTool = true)]
    public void Without_a_browser_the_house_network_hands_its_requests_on_and_shows_no_empty_page() => InProcessWindow.Run(() =>
    {
        // The class's game goes first: the game's class-wide instances hold one game at a time.
        games.End();
        // A server of its own whose orders put the house first, Unity after it; Unity fills at once,
        // and Admob only loads a rewarded ad (which is what makes the game offer one: Unity reports none).
        var seed = HouseFirstSeed();
        var server = Trazo.AdServer.AdServerApp.StartAsync(new Trazo.AdServer.AdServerOptions
        {
            DatabasePath = Path.Combine(_dir, "house-first.db"),
            SeedPath = seed,
            Networks = "Admob.fill=0;Admob.rewarded_interstitial.fill=1;Unity.interstitial.close_delay_s=0;Unity.rewarded.countdown_s=1",
        }).GetAwaiter().GetResult();
        try
        {
            var site = server.BaseAddress.ToString();
            Trazo.Desktop.Sdks.AdSdks? sdks = null;
            using var run = new GameWindowRun(xvfb, _dir, "", (r, game) => game
                .WithPrefs(p => p.SetInt("ayudas", 0))
                .WithLaunch(new Trazo.Platform.LaunchOptions { AdServerUrl = site, SiteUrl = site })
                .WithAdSdks(h =>
                {
                    sdks = r.Own(Trazo.Desktop.Sdks.AdSdks.Create(h.Game, site));
                    return (sdks.Admob, sdks.UnityAds);
                })
                .WithWebViews(r.Own(ChromiumWebViewService.Start(new Trazo.Engine.Logging.MemoryLog(), r.DataDir, "/nonexistent", Environment.GetEnvironmentVariable("PATH")))));
            var input = run.Real;
            run.UntilSplash();
            var house = InNuestraController.esta!;
            var controller = PubliController.publiController!;
            var rewards = new List<string>();
            controller.DarRecompensaIncentivado += (_, e) => rewards.Add(e.Red);
            var loaded = new List<string>();
            controller.OnIncentivadoCargado += (_, e) => loaded.Add(e.Red);
            // The ad inspector watches the waterfall; the player's clicks go through it to the game.
            var inspector = Trazo.Scenes.AdTest.AdInspector.Create(run.Test.Game);
            foreach (var w in inspector.Owner.SelfAndDescendants().SelectMany(o => o.GetComponents<Widget>())) w.RaycastTarget = false;
            // The networks the latest request of a kind asked, in order.
            IEnumerable<string> Asked(AdKind kind) => inspector.log.Requests.Last(p => p.Kind == kind).Networks.Select(r => r.Network);
            var houseShown = false;
            bool Watch(Func<bool> until)
            {
                houseShown |= house.Owner.GetChild(0).ActiveSelf || house.Owner.GetChild(2).ActiveSelf || house.webViewInter is not null || house.webViewIncentivado is not null;
                return until();
            }

            // "More games" asks the house first: it has nothing to show, so Unity's interstitial comes.
            input.Click(Label(run, Texts.MoreGames));
            Assert.True(input.Frames(() => Watch(() => run.Test.Game.Surfaces.Find("Unity.interstitial") is not null), count: 600), run.Tail());
            Assert.Equal(["Nuestra", "Unity"], Asked(AdKind.Interstitial));
            input.Click(CloseOf(run.Test.Game.Surfaces.Find("Unity.interstitial")!));
            Assert.True(input.Frames(() => Watch(() => run.Test.Game.Surfaces.Find("Unity.interstitial") is null), count: 60));

            input.Click(Label(run, Texts.Play));
            Assert.True(input.Frames(() => Watch(() => run.Test.Scene == SceneNames.LevelSelect)), run.Tail());
            input.Frames(() => Watch(() => false), count: 60);
            input.Click(run.Test.Game.FindByName("Nivel0")!.Find("Boton")!.GetComponent<ButtonWidget>()!);
            Assert.True(input.Frames(() => Watch(() => run.Test.Scene == SceneNames.Level)), run.Tail());
            // The offer counts Admob's loaded ad only: the house reported nothing loaded.
            Assert.True(input.Frames(() => Watch(() => ControladorIncentivado._Instance!.getIncentivadosCargados() > 0)), "no rewarded ad loaded");
            Assert.DoesNotContain("Nuestra", loaded);
            Assert.False(house.isIncentivadoListo(0), "the house network says it has a rewarded page ready");

            // "Get hints": the house hands on, Unity's video plays, and its reward is the only one.
            input.Click(Label(run, new LocalText("Get hints", "Más pistas")));
            Assert.True(input.Frames(() => Watch(() => run.Test.Game.Surfaces.Find("Unity.rewarded") is not null)), run.Tail());
            Assert.Equal(["Nuestra", "Unity"], Asked(AdKind.Rewarded));
            var video = run.Test.Game.Surfaces.Find("Unity.rewarded")!;
            Assert.True(input.Frames(() => Watch(() => video.Content.SelfAndDescendants().Any(o => o.GetComponent<TextWidget>()?.Text == "Reward earned")), count: 60 * 5),
                "the video's countdown never ran out");
            input.Click(CloseOf(video));
            Assert.True(input.Frames(() => Watch(() => run.Test.Game.Prefs.GetInt("ayudas", 0) == 1), count: 120), run.Tail());
            input.Frames(() => Watch(() => false), count: 30);

            Assert.Equal(["Unity"], rewards);
            Assert.Equal(1, run.Test.Game.Prefs.GetInt("ayudas", 0));
            Assert.Equal(SceneNames.Level, run.Test.Scene);
            Assert.False(houseShown, "the house network opened a page it could not show");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    });

    private static ButtonWidget CloseOf(Trazo.Engine.Surfaces.Surface screen) =>
        screen.Content.SelfAndDescendants().Single(o => o.Name == "Close").GetComponent<ButtonWidget>()!;

    // The stand-in's seed with the house first in every order, and Unity after it where a request may go on.
    private string HouseFirstSeed()
    {
        var seed = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Trazo.AdServer.SiteLayout.DefaultSeedPath))!;
        foreach (var placement in seed["apps"]![0]!["ubicaciones"]!.AsArray())
        {
            var more = placement!["descripcion"]!.GetValue<string>().StartsWith("More apps", StringComparison.Ordinal);
            var kind = placement["nombre_ubicacion"]!.GetValue<string>();
            placement["orden_redes"] = kind == "incentivado" || more ? new System.Text.Json.Nodes.JsonArray("Nuestra", "Unity") : new System.Text.Json.Nodes.JsonArray("Nuestra");
        }
        var path = Path.Combine(_dir, "seed-house-first.json");
        File.WriteAllText(path, seed.ToJsonString());
        return path;
    }

    // The browser drew the page: its latest frame, the size of the view, holds a picture, not a blank.
    private static bool PageDrawn(Screenshot shot, InAppWebView view)
    {
        Assert.Equal((GetScreenWidth(), GetScreenHeight()), (shot.Width, shot.Height));
        var frame = view.Frame!;
        var r = view.ScreenRect;
        if (frame.Width != (int)r.Width || frame.Height != (int)r.Height) return false;
        var colours = new HashSet<int>();
        for (var i = 0; i + 3 < frame.Rgba.Length; i += 4 * 97)
            colours.Add(frame.Rgba[i] << 16 | frame.Rgba[i + 1] << 8 | frame.Rgba[i + 2]);
        return colours.Count > 20;
    }

    // The window shows the view's latest frame where the view sits: a few sampled pixels match it.
    private static bool InWindow(Screenshot shot, InAppWebView view) => shot.Matching(view.Frame!, view.ScreenRect) >= 0.8;

    // The countdown's circle holds its light digits on a dark face.
    private static bool CountdownDrawn(GameWindowRun run, Screenshot shot, InNuestraController house)
    {
        var r = run.Test.Game.Ui.ScreenRect(house.contadorIncentivadoTexto!);
        var light = shot.Count((int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height), c => c.R > 200 && c.G > 200 && c.B > 200);
        var dark = shot.Count((int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height), c => c.R < 110 && c.G < 110);
        return light > 5 && dark > light;
    }

    private static Dictionary<string, string?> Query(Uri uri) =>
        uri.Query.TrimStart('?').Split('&').Select(p => p.Split('=', 2))
            .ToDictionary(p => Uri.UnescapeDataString(p[0]), p => p.Length > 1 ? Uri.UnescapeDataString(p[1]) : null);

    private static ButtonWidget Label(GameWindowRun run, LocalText text) =>
        run.Test.Game.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(o => o.GetComponent<ButtonWidget>())
            .Last(b => b is not null && b.Owner.IsAlive && b.Owner.ActiveInHierarchy && UiKit.Label(b) is { } t && (t.Text == text.English || t.Text == text.Spanish))!;

    /// <summary>
    /// The class's game on its splash with nothing over it, real time following the frames and past
    /// the interstitials' pause, so the next interstitial shows.
    /// </summary>
    private GameWindowRun AtTheSplash()
    {
        // The commercial networks have no fill, so every ad is the house one, drawn by the real browser.
        var run = games.Lend(() =>
        {
            var started = new GameWindowRun(xvfb, games.Dir, "Admob.fill=0;Unity.fill=0", (run, game) => game
                .WithPrefs(p => p.SetInt("ayudas", 0))
                .WithWebViews(run.Own(ChromiumWebViewService.Start(new Trazo.Engine.Logging.MemoryLog(), run.DataDir, null, Environment.GetEnvironmentVariable("PATH")))));
            // The game lives on between the class's tests: the class-wide instances stay its own till it ends.
            Monitor.Enter(ClassWideGames.Gate);
            return started;
        });
        if (!run.Started) run.UntilSplash();
        run.Test.Host.RealTimeFollowsFrames = true;
        if (run.Test.Scene != SceneNames.Splash)
        {
            run.Test.Game.Scenes.Load(SceneNames.Splash);
            Assert.True(run.Frames(() => run.Test.Scene == SceneNames.Splash, count: 60), "the splash did not open again");
            run.Frames(count: 20);
        }
        var house = InNuestraController.esta!;
        Assert.False(house.isIncentivadoOpen() || house.webViewInter is { IsDestroyed: false }, "a house page is still open");
        run.PassInterstitialGap();
        return run;
    }

    /// <summary>The class's game with the browser, run on the window's thread.</summary>
    public sealed class HouseGame : ClassGame<GameWindowRun>
    {
        public string Dir { get; } = Directory.CreateTempSubdirectory("trazo-house-game").FullName;

        public override void End()
        {
            if (!InProcessWindow.OnWindowThread)
            {
                InProcessWindow.Run(End);
                return;
            }
            if (Current is null) return;
            base.End();
            Monitor.Exit(ClassWideGames.Gate);
        }

        public override void Dispose()
        {
            base.Dispose();
            try
            {
                Directory.Delete(Dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The window as drawn now, also written to the test folder and, when asked, to docs/screenshots.</summary>
    private Screenshot Shot(GameWindowRun run, string name) => run.Shot(image =>
    {
        ExportImage(image, Path.Combine(_dir, name));
        if (Environment.GetEnvironmentVariable("TRAZO_SCREENSHOTS") is { Length: > 0 } docs)
            ExportImage(image, Path.Combine(docs, name));
    });

    private static List<JsonElement> Hits(GameWindowRun run)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        client.DefaultRequestHeaders.Add("X-Admin-Token", run.ServerToken);
        var text = client.GetStringAsync(new Uri(run.ServerAddress, "admin/hits.json")).GetAwaiter().GetResult();
        return [.. JsonDocument.Parse(text).RootElement.EnumerateArray().Select(e => e.Clone())];
    }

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
}
