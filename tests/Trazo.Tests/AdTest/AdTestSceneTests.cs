/*
 * Drives the two ad test scenes on a headless host, with a fake server answer and the demo
 * networks, by pressing buttons by name and reading the inspector's log and rows. Boot builds and
 * starts the game; OpenTestScreen then runs the start-up ad to its end. By then the log holds two
 * requests, the app-open ad and the banner of the scene entered, so tests look at its last entry
 * or count from there. The language tests call both helpers too. The controllers are static, hence
 * the shared "game" collection.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Http;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes.AdTest;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.AdTest;

[Collection("game")]
public sealed class AdTestSceneTests : IDisposable
{
    private readonly TestGame _game;

    public AdTestSceneTests() => _game = Boot("Spanish");

    /// <summary>
    /// The ad test on the stand-in server's demo app (every network in turn, "more apps" from the
    /// house network alone) with the demo networks, booted on a system of that language.
    /// </summary>
    internal static TestGame Boot(string language)
    {
        // The same configuration answers any address. Placement numbers start at 1 here and at 0
        // in the controller, so interstitial 2 is the index 1 that the "Inter1" button asks for.
        var game = TestGame.Create().WithFakeHttp(_ => new FakeResponse(ConfigJson.Answer(
        [
            ConfigJson.Placement("banner", 1, "Admob", "Unity", "Nuestra"),
            ConfigJson.Placement("interstitial", 1, "Admob", "Unity", "Nuestra"),
            ConfigJson.Placement("interstitial", 2, true, "Nuestra"),
            ConfigJson.Placement("incentivado", 1, "Admob", "Unity", "Nuestra"),
        ]))).WithLaunch(new LaunchOptions { AdTest = true }).WithNetworks(AdTestScenes.DemoNetworks()).WithGameScenes().WithLanguage(language).Build();
        // Checked before booting, so that a game set to open another scene fails here and not
        // later in a wait that runs out.
        Assert.Equal(SceneNames.AdTestStartup, game.FirstScene);
        game.Boot();
        return game;
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private static PubliController Mediation => PubliController.publiController!;

    private AdInspector Inspector => Host.Game.FindComponent<AdInspector>()!;

    private IEnumerable<string> Rows => Inspector.rows.Select(f => f.Text);

    [Fact]
    public void The_ad_test_starts_with_the_start_up_ad_then_opens_the_test_screen()
    {
        Assert.Equal(1, Mediation.idApp);
        OpenTestScreen();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Host.Game.Prefs.GetInt("CargaInicial", -1));
        Assert.Contains(Host.FakeHttp.Requested, u => u.Contains("get_app_cliente?id=1&", StringComparison.Ordinal));

        // The start-up ad, and the banner that entering "SampleScene" loads: "Admob" has none, "Unity" serves.
        var requests = Inspector.log.Requests;
        // The log runs oldest first, while the rows on screen run newest first: the banner is
        // requests[1] here and "#2" in the first row.
        Assert.Equal([AdKind.AppOpen, AdKind.Banner], requests.Select(p => p.Kind));
        Assert.Equal(WaterfallEnd.Served, requests[0].End);
        // The walk stops at the network that serves, so "Nuestra", third in the order, is not
        // listed.
        Assert.Equal(["Admob", "Unity"], requests[1].Networks.Select(r => r.Network));
        Assert.Equal("servido por Unity", InspectorLine.EndText(Host.Game, requests[1]));
        Assert.Contains("   => servido por Unity", Rows);
        Assert.StartsWith("#2 Banner 0", Rows.First());
        Assert.Contains("incentivados cargados: 0", Inspector.header!.Text);
    }

    [Fact]
    public void An_interstitial_walks_the_demo_networks_and_a_scene_switch_shows_the_pacing()
    {
        OpenTestScreen();
        // The start-up ad started the gap between interstitials.
        Host.AdvanceRealTime(61);
        Press("Inter0");
        // "Admob" and "Unity" fail some time after they are asked, so the house screen cannot be
        // expected right after the press; the limit makes a walk that never gets there fail.
        Assert.True(Host.RunUntil(() => Host.Game.FindByName("Pantalla Nuestra") is not null, 300));

        var inter = Inspector.log.Requests[^1];
        Assert.Equal((AdKind.Interstitial, 0), (inter.Kind, inter.Index));
        Assert.Equal(["Admob", "Unity", "Nuestra"], inter.Networks.Select(r => r.Network));
        Assert.Equal([NetworkAnswer.FailedLater, NetworkAnswer.FailedLater, NetworkAnswer.Served], inter.Networks.Select(r => r.Answer));
        // On screen, newest first: the request, each network asked in its place with its answer, the end.
        var time = DateTimeOffset.FromUnixTimeSeconds(inter.Time).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // This request fills five rows: its heading, three networks and the end. Rows of older
        // requests follow, so only the top five are compared.
        Assert.Equal(
            [$"#{inter.Number} Inter 0   {time}", "   1. Admob: falló al cargar, pasa a la siguiente", "   2. Unity: falló al cargar, pasa a la siguiente",
             "   3. Nuestra: sirvió", "   => servido por Nuestra"],
            Rows.Take(5));

        Press("Cerrar");
        // The screen has to be gone before the next press, or the wait for it below would end at
        // once on the old one.
        Assert.Null(Host.Game.FindByName("Pantalla Nuestra"));

        // "More apps" asks the house network alone and is not held by the gap.
        Press("Inter1");
        Assert.True(Host.RunUntil(() => Host.Game.FindByName("Pantalla Nuestra") is not null, 300));
        Assert.Equal(["Nuestra"], Inspector.log.Requests[^1].Networks.Select(r => r.Network));
        Press("Cerrar");

        // Held so that the check after the scene switch can tell the same inspector from a newly
        // built one.
        var inspector = Inspector;
        Press("PasarEscena");
        Host.Step();
        Assert.Equal(SceneNames.SampleScene_1, Host.Game.Scenes.ActiveSceneName);
        Assert.Same(inspector, Inspector);
        var onEntering = Inspector.log.Requests[^1];
        // No button asked for this one: entering the scene requests interstitial 0, and the ads
        // just shown leave it inside the gap.
        Assert.Equal((AdKind.Interstitial, 0, WaterfallEnd.RefusedByPacing), (onEntering.Kind, onEntering.Index, onEntering.End));
        // A request refused by pacing asks no network, so its end comes straight after its
        // heading, at row 1.
        Assert.Equal("   => rechazado por el tiempo entre inters", Rows.ElementAt(1));
        Assert.False(Host.Game.FindByName("Banner Unity")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Inter0", AdKind.Interstitial, 0)]
    [InlineData("Inter1", AdKind.Interstitial, 1)]
    [InlineData("Banner", AdKind.Banner, 0)]
    [InlineData("Incentivado", AdKind.Rewarded, 0)]
    [InlineData("CargaDeApp", AdKind.AppOpen, 0)]
    public void Each_test_screen_button_makes_its_own_request(string button, AdKind kind, int index)
    {
        OpenTestScreen();
        // Opening the screen has already logged requests, so the count is taken here; exactly one
        // more shows that the button asks once and sets off nothing else.
        var before = Inspector.log.Requests.Count;
        Press(button);
        Assert.Equal(before + 1, Inspector.log.Requests.Count);
        var p = Inspector.log.Requests[^1];
        Assert.Equal((kind, index), (p.Kind, p.Index));
    }

    [Fact]
    public void Hiding_banners_and_going_there_and_back_between_the_two_test_scenes()
    {
        OpenTestScreen();
        // This reference is kept through both scene switches, so the last check is made on the
        // very object that was hidden.
        var banner = Host.Game.FindByName("Banner Unity")!;
        Assert.True(banner.ActiveSelf);
        Press("OcultarBanner");
        Assert.False(banner.ActiveSelf);

        Press("PasarEscena");
        Host.Step();
        Assert.Equal(SceneNames.SampleScene_1, Host.Game.Scenes.ActiveSceneName);
        // The way back has its own button name, "PasarEscena1", in the second scene.
        Press("PasarEscena1");
        Host.Step();
        Assert.Equal(SceneNames.SampleScene, Host.Game.Scenes.ActiveSceneName);
        // Back on the banner scene, its rule shows the banner again.
        Assert.True(banner.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_the_open_test_panels_then_steps_back_a_scene_and_on_the_test_screen_asks_whether_to_quit()
    {
        OpenTestScreen();
        // The "Unity" network's test cards, hung under its object as the game's adapter has them.
        var unity = Mediation.getControladorRed("Unity")!.Owner;
        UnityTestPanels.Create(Host.Game, unity);
        // Panels are taken in the order of Names: index 0 is the banner card and index 2 the
        // rewarded one. Index 1 stays closed, so the first press of the back key may change only
        // the third value.
        var panels = UnityTestPanels.Names.Select(n => unity.Find(n)!).ToList();
        panels[0].SetActive(true);
        panels[2].SetActive(true);

        // Top first: the rewarded card, then the banner card, and only then the scene.
        Back();
        Assert.Equal([true, false, false], panels.Select(p => p.ActiveSelf));
        Back();
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
        Assert.Equal(SceneNames.SampleScene, Host.Game.Scenes.ActiveSceneName);

        Press("PasarEscena");
        Host.Step();
        Back();
        Assert.Equal(SceneNames.SampleScene, Host.Game.Scenes.ActiveSceneName);

        Back();
        var question = Assert.IsType<Trazo.Gameplay.Dialogs.YesNoDialog>(Trazo.Gameplay.Dialogs.DialogController.instance!.current);
        // The back key alone must not quit: it opens the question, and Quitting turns true after
        // the yes button is clicked and a step has run.
        Assert.False(Host.Game.Quitting);
        Host.Click(question.yesButton!);
        Host.Step();
        Assert.True(Host.Game.Quitting);
    }

    /// <summary>
    /// Presses the back key, gives it a step to be handled, then runs 0.6 seconds more so that what
    /// it started can settle before the test looks or presses again.
    /// </summary>
    private void Back()
    {
        Host.Back();
        Host.Step();
        Host.RunSeconds(0.6);
    }

    [Fact]
    public void Loaded_rewarded_ads_offer_the_coin_button_and_a_watched_one_pays_a_coin()
    {
        OpenTestScreen();
        var button = Host.Game.FindByName("BotonRecompensa")!;
        Assert.False(button.ActiveSelf);

        Press("CargarIncentivados");
        // Loading takes time, and two of the three networks end up with an ad; the button's text
        // below names them, "Admob" and "Nuestra".
        Assert.True(Host.RunUntil(() => ControladorIncentivado._Instance!.getIncentivadosCargados() == 2, 300));
        Assert.True(button.ActiveSelf);
        Assert.Equal(CoinsController.ButtonText + "Admob Lista! Nuestra Lista! ", button.GetComponentInChildren<TextWidget>()!.Text);
        // The inspector needs a step of its own to redraw its heading with the new count.
        Host.Step();
        Assert.Contains("incentivados cargados: 2", Inspector.header!.Text);

        Press("BotonRecompensa");
        var coins = Host.Game.FindByName("Coins")!.GetComponent<TextWidget>()!;
        // The coin is paid once the ad has been watched, so the text is awaited; the stored
        // preference is then checked as well, since the text alone would not show that the coin
        // was saved.
        Assert.True(Host.RunUntil(() => coins.Text == "Coins: 1", 600));
        Assert.False(button.ActiveSelf);
        Assert.Equal(1, Host.Game.Prefs.GetInt("Coins", 0));
        Assert.Equal("servido por Admob", InspectorLine.EndText(Host.Game, Inspector.log.Requests[^1]));
    }

    [Fact]
    public void A_start_up_ad_already_over_goes_straight_to_the_test_screen()
    {
        // A game of its own, because the preference must be in place before booting. With
        // CargaInicial at 1 a single step reaches the test screen, where the value is set back to
        // 0.
        using var game = TestGame.Create()
            .WithPrefs(p => p.SetInt("CargaInicial", 1))
            .WithSceneSet((g, p) => AdTestScenes.Register(g, p))
            .Boot();
        var host = game.Host;
        host.Step();
        Assert.Equal(SceneNames.SampleScene, host.Game.Scenes.ActiveSceneName);
        Assert.Equal(0, host.Game.Prefs.GetInt("CargaInicial", -1));
    }

    [Fact]
    public void The_inspector_scrolls_with_the_wheel_over_it_within_its_rows()
    {
        OpenTestScreen();
        // Six requests add 12 rows to the banner's four (heading, two networks, end) and the
        // start-up ad's two or more, at least 18 in all, so that there is something to scroll.
        for (var i = 0; i < 6; i++) Mediation.mostrarIncentivado(3);   // no such placement: two rows each
        Host.Step();
        var total = InspectorLine.For(Host.Game, Inspector.log.Requests).Count;
        Assert.True(total > Inspector.VisibleRows);

        var panel = Host.Game.Ui.ScreenRect(Inspector.panel!);
        var inside = new System.Numerics.Vector2(panel.X + panel.Width / 2, panel.Y + panel.Height / 2);
        Host.Scroll(inside, -1);
        Host.Step();
        // One notch down moves the list by three rows. With two rows to a request, row 3 is the
        // end line of the second newest one, and it is now at the top.
        Assert.Equal(3, Inspector.Offset);
        Assert.Equal(InspectorLine.For(Host.Game, Inspector.log.Requests)[3].Text, Rows.First());

        // With the notch above, eleven notches ask for 33 rows; the offset has to stop where the
        // last row reaches the bottom, at total less VisibleRows.
        for (var i = 0; i < 10; i++)
        {
            Host.Scroll(inside, -1);
            Host.Step();
        }
        Assert.Equal(total - Inspector.VisibleRows, Inspector.Offset);

        // A wheel turned elsewhere leaves it alone.
        Host.Scroll(new System.Numerics.Vector2(10, 10), 5);
        Host.Step();
        // An upward turn over the panel would have moved a list that stands at its end, so an
        // unchanged offset shows that the pointer's place decides.
        Assert.Equal(total - Inspector.VisibleRows, Inspector.Offset);
    }

    /// <summary>
    /// Portrait, landscape and square windows, since the room left between the buttons and the
    /// banner strip changes with the shape as well as the size.
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(480, 1040)]
    [InlineData(640, 360)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void The_inspector_keeps_clear_of_every_button_of_both_test_scenes_and_of_the_banner_strip(int width, int height)
    {
        OpenTestScreen();
        Host.SetScreenSize(width, height);
        // Each name is the button that leaves the scene being checked: the first round measures
        // SampleScene and presses on to SampleScene_1, the second measures that one and goes back.
        foreach (var scene in new[] { "PasarEscena", "PasarEscena1" })
        {
            Host.Step();
            var panel = Host.Game.Ui.ScreenRect(Inspector.panel!);
            // Objects kept across scenes are left out, which limits the check to the scene's own
            // buttons; OfType drops the nulls of objects without a button.
            var buttons = Host.Game.Roots.Where(r => !r.KeptAcrossScenes).SelectMany(r => r.SelfAndDescendants())
                .Select(o => o.GetComponent<ButtonWidget>()).OfType<ButtonWidget>().ToList();
            // Proves that the search found the scene's buttons; with an empty list the loop below
            // would check nothing and pass.
            Assert.Contains(buttons, b => b.Owner.Name == "Inter0");
            foreach (var b in buttons)
                Assert.False(panel.IntersectsWith(Host.Game.Ui.ScreenRect(b)), $"{width}x{height} {Host.Game.Scenes.ActiveSceneName}: the inspector {panel} covers {b.Owner.Name}");
            // Above the banner strip: a standard banner's height, or the house banner's bottom 7 %.
            var scale = Host.Game.Ui.ScaleFactor;
            // The larger of the two heights sets the limit. In a window 640 high, 7 % is 44.8
            // pixels, so the standard banner decides once the scale passes 0.896.
            Assert.True(panel.Bottom <= height - Math.Max(50 * scale, 0.07f * height), $"{width}x{height}: the inspector reaches {panel.Bottom}");
            Assert.True(panel.Left >= 0 && panel.Right <= width && panel.Top >= 0, $"{width}x{height}: the inspector {panel} leaves the window");
            // Keeping clear of the buttons must not squeeze the list away: at least 8 rows have to
            // remain at each of the sizes.
            Assert.InRange(Inspector.VisibleRows, 8, AdInspector.MaxRows);
            Assert.All(Inspector.rows.Take(Inspector.VisibleRows), f => Assert.True(panel.Contains(Host.Game.Ui.ScreenRect(f))));
            // Row widgets past VisibleRows stay in the list, so they have to be hidden rather than
            // absent.
            Assert.All(Inspector.rows.Skip(Inspector.VisibleRows), f => Assert.False(f.Visible));
            Press(scene);
            Host.Step();
        }
    }

    /// <summary>Runs the start-up ad to its end, then the frame in which the inspector draws what the scene load asked for.</summary>
    private void OpenTestScreen() => OpenTestScreen(Host);

    /// <summary>
    /// Takes the host as an argument for tests that boot a game of their own. A start-up ad that
    /// does not end within the limit fails here, not in a later lookup.
    /// </summary>
    internal static void OpenTestScreen(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == SceneNames.SampleScene, 600));
        host.Step();
    }

    private void Press(string name)
    {
        // An unknown name and an object without a button both come out as null, so the assertion
        // reports either before the click.
        var button = Host.Game.FindByName(name)?.GetComponent<ButtonWidget>();
        Assert.NotNull(button);
        Host.Click(button);
    }
}
