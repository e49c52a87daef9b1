using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Trazo.Consent;
using Trazo.Desktop.Tests.House;
using Trazo.Desktop.Tests.WebView;
using Trazo.Desktop.Tests.Window;
using Trazo.Desktop.WebView;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Platform.WebView;
using Trazo.Tests;
using Trazo.Tests.SceneFlow;
using Trazo.Ui;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Consent;

/// <summary>
/// The consent popup in the real window: a first start in Spain asks, the answer is saved at once,
/// and "Ad settings" on the splash asks again. Button places and the splash's frame come from a
/// headless copy of the game at the same fixed step.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ConsentWindowTests(XvfbDisplay xvfb) : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trazo-consent-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_first_start_in_Spain_asks_and_Ad_settings_lets_the_player_change_the_answer()
    {
        var plan = Plan.Make();
        Directory.CreateDirectory(_dir);

        // Asked on the first start, over the splash: the veil darkens the menu and the answers show.
        var asked = Run("asked", plan.Asked, plan);
        Assert.Contains(asked.Log, l => l.EndsWith("Scene loaded: 0_Splash", StringComparison.Ordinal));
        Assert.False(asked.Prefs.ContainsKey(InGDPRPopup.ClaveRespuesta));
        Assert.True(IsFace(asked.Shot, plan.Reject, Style.Secondary), $"no reject button: {Probe(asked.Shot, plan.Reject)}");
        Assert.True(IsFace(asked.Shot, plan.Accept, Style.Primary), $"no accept button: {Probe(asked.Shot, plan.Accept)}");
        Assert.True(Dimmed(asked.Shot), $"the menu is not dimmed: {asked.Shot[8, 8]}");

        // Reject is saved at once; Ad settings opens the popup again and Accept replaces the answer.
        var script = new StringBuilder()
            .Append(Tap(plan.Asked, plan.Reject))
            .Append(Tap(plan.Asked + 30, plan.AdSettings))
            .Append(Tap(plan.Asked + 60, plan.Accept))
            .ToString();
        var answered = Run("answered", plan.Asked + 90, plan, script);
        var answers = answered.Log.Where(l => l.Contains("aaa InGDPRPopup-6: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, answers.Count);
        Assert.EndsWith(InGDPRPopup.ClaveRespuesta + " = 2", answers[0], StringComparison.Ordinal);
        Assert.EndsWith(InGDPRPopup.ClaveRespuesta + " = 1", answers[1], StringComparison.Ordinal);
        Assert.Equal(1, answered.Prefs[InGDPRPopup.ClaveRespuesta].GetInt32());
        Assert.False(Dimmed(answered.Shot), "the popup is still showing");

        // The next start does not ask again.
        var again = Run("asked", plan.Asked, plan, reuse: true);
        Assert.False(Dimmed(again.Shot), "an answered popup opened by itself");
    }

    [WindowFact]
    public void A_Spanish_speaker_in_Spain_is_asked_in_Spanish()
    {
        var plan = Plan.Make();
        Directory.CreateDirectory(_dir);
        var asked = Run("spanish", plan.Asked, plan, lang: "es");
        Assert.Contains(asked.Log, l => l.Contains("aaa InGDPRPopup-5", StringComparison.Ordinal));
        Assert.True(IsFace(asked.Shot, plan.Accept, Style.Primary), $"no accept button: {Probe(asked.Shot, plan.Accept)}");
    }

    [WindowFact]
    public void A_rejection_reaches_the_Admob_banner_and_app_open_requests_until_the_player_accepts()
    {
        var plan = Plan.Make();
        Directory.CreateDirectory(_dir);
        using var server = new RequestLog(_dir);
        string[] site = ["--ad-server", server.Address, "--site", server.Address];

        // Before any answer nothing asks for non-personalised ads, and the app-open ad's line says so.
        var firstAd = Run("npa-first-ad", plan.AppOpen - 5, plan, data: "npa", extra: site);
        Assert.Contains(server.Since(0), r => r.Is("Admob", "app_open"));
        var asked = Run("npa-asked", plan.Asked, plan, data: "npa", extra: site);
        Assert.True(Dimmed(asked.Shot), "the popup did not open after the app-open ad");
        var before = server.Since(0);
        Assert.Contains(before, r => r.Is("Admob", "banner"));
        Assert.All(before, r => Assert.NotEqual("1", r.Npa));

        // Rejected: saved as 2 at once.
        var rejected = Run("npa-rejected", plan.Asked + 30, plan, Tap(plan.Asked, plan.Reject), data: "npa", extra: site);
        Assert.Equal(2, rejected.Prefs[InGDPRPopup.ClaveRespuesta].GetInt32());

        // The next start: its app-open request carries npa=1, and the test ad reads "non-personalised".
        var mark = server.Last;
        var nextAd = Run("npa-next-ad", plan.AppOpen - 5, plan, data: "npa", extra: site);
        var next = server.Since(mark);
        Assert.Contains(next, r => r.Is("Admob", "app_open"));
        Assert.All(next.Where(r => r.Is("Admob", "app_open")), r => Assert.Equal("1", r.Npa));
        Assert.True(TestAdLine(nextAd.Shot) > TestAdLine(firstAd.Shot) * 13 / 10, // a third line of writing
            $"the app-open ad's test-ad line does not read longer (non-personalised): {TestAdLine(nextAd.Shot)} vs {TestAdLine(firstAd.Shot)}");

        // On to the level select: the splash's and the level select's banners ask for npa=1, while
        // interstitials and rewarded ads never do.
        mark = server.Last;
        var level = Run("npa-level", plan.Asked + 150, plan, Tap(plan.Asked, plan.Play), data: "npa", extra: site);
        Assert.False(Dimmed(level.Shot), "the answered popup opened by itself");
        var played = server.Since(mark);
        Assert.True(played.Count(r => r.Is("Admob", "banner")) >= 2, $"not both banners: {string.Join(", ", played)}");
        Assert.All(played.Where(r => r.Is("Admob", "banner") || r.Is("Admob", "app_open")), r => Assert.Equal("1", r.Npa));
        Assert.Contains(played, r => r.Network == "Admob" && r.Format.StartsWith("rewarded", StringComparison.Ordinal));
        var full = server.Since(0).Where(r => r.Network == "Admob" && (r.Format == "interstitial" || r.Format.StartsWith("rewarded", StringComparison.Ordinal))).ToList();
        Assert.Contains(full, r => r.Format == "interstitial");
        Assert.All(full, r => Assert.NotEqual("1", r.Npa));

        // Accepting from "Ad settings" turns npa off for the banner of the next scene.
        mark = server.Last;
        var accept = Tap(plan.Asked, plan.AdSettings) + Tap(plan.Asked + 30, plan.Accept) + Tap(plan.Asked + 60, plan.Play);
        var accepted = Run("npa-accepted", plan.Asked + 180, plan, accept, data: "npa", extra: site);
        Assert.Equal(1, accepted.Prefs[InGDPRPopup.ClaveRespuesta].GetInt32());
        var after = server.Since(mark).Where(r => r.Is("Admob", "banner")).ToList();
        Assert.True(after.Count >= 2, $"no banner after the answer: {string.Join(", ", after)}");
        Assert.Equal("1", after[0].Npa);
        Assert.NotEqual("1", after[^1].Npa);
    }

    [WindowFact]
    public void A_policy_link_opens_its_page_over_the_popup_and_its_close_leaves_the_popup_as_it_was()
    {
        var plan = Plan.Make();
        Directory.CreateDirectory(_dir);
        var asked = Run("policy-asked", plan.Asked, plan);
        Assert.True(IsFace(asked.Shot, plan.Accept, Style.Primary), $"no accept button: {Probe(asked.Shot, plan.Accept)}");

        // The page opens in the house network's page view, drawn above the popup.
        var open = Run("policy-open", plan.Asked + 150, plan, Tap(plan.Asked, plan.Policy));
        var link = Assert.Single(open.Log, l => l.Contains("aaa InGDPRPopup-7: politicas de Google Admob: ", StringComparison.Ordinal));
        var url = link[(link.LastIndexOf(": ", StringComparison.Ordinal) + 2)..];
        Assert.Contains(open.Log, l => l.Contains("CallOnLoaded[" + url, StringComparison.Ordinal));
        Assert.False(IsFace(open.Shot, plan.Accept, Style.Primary), "the policy page is not drawn over the popup");
        Assert.True(Changed(asked.Shot, open.Shot) > 0.3, "the window still shows the popup alone");

        // Its close button closes the page only: the popup is there as it was, unanswered.
        var closed = Run("policy-closed", plan.Asked + 150, plan, Tap(plan.Asked, plan.Policy) + Tap(plan.Asked + 120, plan.ClosePage));
        Assert.False(closed.Prefs.ContainsKey(InGDPRPopup.ClaveRespuesta));
        Assert.True(Dimmed(closed.Shot), "the popup closed with the page");
        Assert.True(Changed(asked.Shot, closed.Shot) < 0.01, $"the popup is not as it was: {Changed(asked.Shot, closed.Shot):P1} changed");
    }

    [ChromiumWindowFact(NeedsPointerTool = true)]
    public void Escape_on_the_popup_and_on_a_policy_page_over_it_queues_nothing_beneath() => InProcessWindow.Run(() =>
    {
        Directory.CreateDirectory(_dir);
        using var run = new GameWindowRun(xvfb, _dir, "", (r, game) => game.WithCountry("ES")
            .WithWebViews(r.Own(ChromiumWebViewService.Start(new Trazo.Engine.Logging.MemoryLog(), r.DataDir, null, Environment.GetEnvironmentVariable("PATH")))));
        var input = run.Real;
        run.UntilSplash();
        var popup = InGDPRPopup.esta!;
        Assert.True(popup.Abierto);
        var asked = run.Shot();

        // Escape on the popup: it stays to be answered, and the splash asks nothing behind it.
        input.Back();
        input.Frames(count: 40);
        Assert.True(popup.Abierto);
        NothingQueued(run);
        Assert.True(Changed(asked, run.Shot()) < 0.01, "the window changed under Escape");

        // The house network's own policy row opens its page from the run's site, over the popup.
        var house = Trazo.Ads.House.InNuestraController.esta!;
        input.Click(run.Test.Button(popup.contenedorLinks!.GetChild(2)));
        Assert.StartsWith(run.Site, house.linkPoliticas, StringComparison.Ordinal);
        var page = (InAppWebView)house.webViewInter!;
        Assert.True(input.Frames(() => page.Frame is not null, count: 900), "the policy page never drew");
        Assert.Contains(run.Test.Messages, m => m.Contains("CallOnLoaded[" + house.linkPoliticas, StringComparison.Ordinal));
        Assert.DoesNotContain(run.Test.Messages, m => m.Contains("CallOnError[", StringComparison.Ordinal));
        input.Frames(count: 10);
        Assert.True(Changed(asked, run.Shot()) > 0.3, "the policy page is not drawn over the popup");

        // Escape on the page closes it only: the popup is there as it was, unanswered.
        input.Back();
        input.Frames(count: 40);
        Assert.True(page.IsDestroyed);
        Assert.True(popup.Abierto);
        Assert.False(run.Test.Game.Prefs.HasKey(InGDPRPopup.ClaveRespuesta));
        NothingQueued(run);
        Assert.True(Changed(asked, run.Shot()) < 0.01, "the popup is not as it was");

        // Answered, the splash has the key again.
        input.Click(run.Test.Button(popup.aceptar));
        input.Back();
        Assert.True(input.Frames(() => DialogController.instance!.current is YesNoDialog, count: 60), "Escape on the splash asked nothing");
    });

    private static void NothingQueued(GameWindowRun run)
    {
        Assert.Empty(run.Test.Game.FindComponents<Dialog>());
        Assert.Null(DialogController.instance!.current);
        Assert.Equal(SceneNames.Splash, run.Test.Scene);
    }

    // The share of pixels above the banner strip that differ between two shots of the same size.
    private static double Changed(Screenshot a, Screenshot b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var bottom = (int)(a.Height * 0.9);
        var changed = 0;
        for (var y = 0; y < bottom; y++)
            for (var x = 0; x < a.Width; x++)
                if (!Screenshot.Near(a[x, y], b[x, y], 12)) changed++;
        return changed / (double)(a.Width * bottom);
    }

    // How tall the writing in the full-screen ad's top bar is: the pixel rows with its light letters on the dark bar.
    private static int TestAdLine(Screenshot shot) =>
        Enumerable.Range(0, shot.Height / 10).Count(y => shot.Count(0, y, shot.Width, y + 1, c => c.R > 200 && c.G > 200 && c.B > 200) > 0);

    private sealed record RunResult(string[] Log, Dictionary<string, JsonElement> Prefs, Screenshot Shot);

    // Every start shows the stand-in's app-open ad first; its "Continue to the app" closes it, and only
    // then does the splash open with the popup over it.
    private RunResult Run(string name, long frames, Plan plan, string taps = "", string lang = "en", bool reuse = false, string? data = null, string[]? extra = null)
    {
        data = Path.Combine(_dir, (data ?? (reuse ? "answered" : name)) + "-data");
        var shot = Path.Combine(_dir, name + (reuse ? "-again" : "") + ".png");
        var run = DesktopProcess.Play(xvfb.Display, data, shot, frames, Dt, Tap(plan.AppOpen, plan.Continue) + taps, ["--lang", lang, "--country", "ES", .. extra ?? []]);
        return new RunResult(run.Log, run.Prefs(), run.Shot);
    }

    private static string Tap(long frame, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame + 1} down {at.X:0} {at.Y:0}\n{frame + 4} up {at.X:0} {at.Y:0}\n");

    // The popup's veil darkens the whole menu; the splash's own corner is light paper.
    private static bool Dimmed(Screenshot shot) => shot[8, 8] is var c && c.R < 160 && c.G < 160;

    private static RColor Probe(Screenshot shot, Vector2 at) => shot[(int)at.X, (int)at.Y - 24];

    private static bool IsFace(Screenshot shot, Vector2 at, Engine.Widgets.Color face) =>
        Screenshot.Near(Probe(shot, at), new RColor((byte)Math.Round(face.R * 255), (byte)Math.Round(face.G * 255), (byte)Math.Round(face.B * 255), (byte)255), 8);

    private sealed record AdRequest(long Id, string Network, string Format, string? Npa)
    {
        public bool Is(string network, string format) => Network == network && Format == format;
    }

    /// <summary>The stand-in ad server of these runs, and the requests it has recorded.</summary>
    private sealed class RequestLog : IDisposable
    {
        private readonly Trazo.AdServer.AdServerHandle _server;

        public RequestLog(string dir) => _server = Trazo.AdServer.AdServerApp.StartAsync(new Trazo.AdServer.AdServerOptions
        {
            DatabasePath = Path.Combine(dir, "ads.db"),
        }).GetAwaiter().GetResult();

        public string Address => _server.BaseAddress.ToString();

        public long Last => Since(0).Select(r => r.Id).DefaultIfEmpty(0).Max();

        /// <summary>The requests after the one with this id, oldest first.</summary>
        public List<AdRequest> Since(long id)
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            client.DefaultRequestHeaders.Add("X-Admin-Token", _server.AdminToken); // the studio's pages need a session or this
            var text = client.GetStringAsync(new Uri(_server.BaseAddress, "admin/ad-requests.json?limit=500")).GetAwaiter().GetResult();
            return [.. JsonDocument.Parse(text).RootElement.EnumerateArray()
                .Select(e => new AdRequest(e.GetProperty("request_id").GetInt64(), e.GetProperty("network").GetString()!,
                    e.GetProperty("format").GetString()!, e.GetProperty("npa").GetString()))
                .Where(r => r.Id > id).OrderBy(r => r.Id)];
        }

        public void Dispose() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("TRAZO_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(_dir))
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Where the popup's buttons and "Ad settings" are, and a frame by which the splash is up with the popup over it.</summary>
    private sealed record Plan(long AppOpen, long Asked, Vector2 Accept, Vector2 Reject, Vector2 AdSettings, Vector2 Play, Vector2 Continue)
    {
        /// <summary>The first policy row ("Google Admob Ads Policy") and the house page view's close button.</summary>
        public Vector2 Policy { get; init; }

        public Vector2 ClosePage { get; init; }

        public static Plan Make()
        {
            using var game = GameFlow.Create().WithCountry("ES").WithLanguage("English", "en").Build();
            game.Boot();
            long frames = 0;
            while (game.Scene != SceneNames.Splash)
            {
                Assert.True(frames < 60 * 12, "the splash did not open");
                game.Host.Step(Dt);
                frames++;
            }
            var popup = InGDPRPopup.esta!;
            Assert.True(popup.Abierto);
            var adSettings = game.Game.Roots.SelectMany(r => r.SelfAndDescendants())
                .Select(o => o.GetComponent<Engine.Widgets.ButtonWidget>())
                .First(b => b is not null && UiKit.Label(b)?.Text == Texts.AdSettings.English)!;
            // A second past the splash's opening, for the real server's answers to have come.
            var play = game.Game.FindByName("Jugar")!.GetComponent<Engine.Widgets.ButtonWidget>()!;
            // The headless copy has no app-open ad: the window's start shows it about when this copy's
            // splash opens, and it is closed a good while later; a second after that the popup is up.
            var appOpen = frames + 150;
            var screen = new Vector2(game.Host.Device.ScreenWidth, game.Host.Device.ScreenHeight);
            // The app-open card fills the lower 40 % of the screen; its Continue button sits at 81 % of it.
            var continueAt = new Vector2(screen.X / 2, screen.Y * (0.6f + 0.4f * 0.81f));
            var house = Trazo.Ads.House.InNuestraController.esta!;
            house.ajustarBotonCerrar();
            return new Plan(appOpen, appOpen + 60, game.Centre(game.Button(popup.aceptar)), game.Centre(game.Button(popup.rechazar)),
                game.Centre(adSettings), game.Centre(play), continueAt)
            {
                Policy = game.Centre(game.Button(popup.contenedorLinks!.GetChild(0))),
                ClosePage = game.Centre(game.Button(house.botonCerrarInterstitial)),
            };
        }
    }
}
