using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Trazo.Consent;
using Trazo.Desktop.Tests.Window;
using Trazo.Gameplay;
using Trazo.Tests;
using Trazo.Ui;
using Trazo.Tests.SceneFlow;
using Microsoft.Extensions.Logging;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Consent;

/// <summary>
/// The consent popup in the real window: a first start in Spain asks, the answer is saved at once,
/// and "Ad settings" on the splash asks again. Button places come from a headless copy of the game;
/// each start runs until its app-open ad is up, closes it and waits for the splash. The class's
/// first start in English is one running game that its tests step through while the popup stands
/// unanswered; a test that needs another start, another language or a server of its own starts one.
/// </summary>
[Collection(HostProcessCollection.Name)]
[TestCaseOrderer(DeclarationOrder.Name, DeclarationOrder.Assembly)]
public sealed class ConsentWindowTests(XvfbDisplay xvfb, ConsentWindowTests.FirstStarts games) : IClassFixture<ConsentWindowTests.FirstStarts>
{
    private const float Dt = 1f / 60f;

    [WindowFact]
    public void A_policy_link_opens_its_page_over_the_popup_and_its_close_leaves_the_popup_as_it_was()
    {
        var plan = games.Plan;
        var run = games.FirstStart(xvfb);
        var asked = At(run, "policy-asked", run.Frame);
        Assert.True(IsFace(asked.Shot, plan.Accept, Style.Primary), $"no accept button: {Probe(asked.Shot, plan.Accept)}");

        // The page opens in the house network's page view, drawn above the popup: the site serves the
        // Admob network's policy page for it.
        var from = run.Frame;
        var served = games.Served.Count;
        run.Input(Tap(from, plan.Policy));
        var open = At(run, "policy-open", from + 150);
        Assert.Contains(games.Served.Skip(served), path => path == "/" + Trazo.AdServer.SiteLayout.AdmobPolicyPage);
        Assert.False(IsFace(open.Shot, plan.Accept, Style.Primary), "the policy page is not drawn over the popup");
        Assert.True(Changed(asked.Shot, open.Shot) > 0.3, "the window still shows the popup alone");

        // Its close button closes the page only: the popup is there as it was, unanswered.
        run.Input(Tap(from + 150, plan.ClosePage));
        var closed = At(run, "policy-closed", from + 180);
        Assert.False(closed.Prefs.ContainsKey(InGDPRPopup.AnswerKey));
        Assert.True(Dimmed(closed.Shot), "the popup closed with the page");
        Assert.True(Changed(asked.Shot, closed.Shot) < 0.01, $"the popup is not as it was: {Changed(asked.Shot, closed.Shot):P1} changed");
        games.GiveBack();
    }

    [WindowFact]
    public void A_first_start_in_Spain_asks_and_Ad_settings_lets_the_player_change_the_answer()
    {
        var plan = games.Plan;

        // Asked on the first start, over the splash: the veil darkens the menu and the answers show.
        var run = games.FirstStart(xvfb);
        var asked = At(run, "asked", run.Frame);
        Assert.Contains(asked.Log, l => l.EndsWith("Scene loaded: 0_Splash", StringComparison.Ordinal));
        Assert.False(asked.Prefs.ContainsKey(InGDPRPopup.AnswerKey));
        Assert.True(IsFace(asked.Shot, plan.Reject, Style.Secondary), $"no reject button: {Probe(asked.Shot, plan.Reject)}");
        Assert.True(IsFace(asked.Shot, plan.Accept, Style.Primary), $"no accept button: {Probe(asked.Shot, plan.Accept)}");
        Assert.True(Dimmed(asked.Shot), $"the menu is not dimmed: {asked.Shot[8, 8]}");

        // Reject is saved at once; Ad settings opens the popup again and Accept replaces the answer.
        var from = run.Frame;
        run.Input(Tap(from, plan.Reject));
        run.RunTo(from + 29);
        Assert.Equal(2, run.Prefs()[InGDPRPopup.AnswerKey].GetInt32());
        run.Input(Tap(from + 30, plan.AdSettings) + Tap(from + 60, plan.Accept));
        var answered = At(run, "answered", from + 90);
        Assert.Equal(1, answered.Prefs[InGDPRPopup.AnswerKey].GetInt32());
        Assert.False(Dimmed(answered.Shot), "the popup is still showing");

        // The next start does not ask again.
        var next = games.NextStart(xvfb, run);
        Asked(next, plan);
        var again = At(next, "again", next.Frame);
        Assert.False(Dimmed(again.Shot), "an answered popup opened by itself");
    }

    [WindowFact]
    public void A_Spanish_speaker_in_Spain_is_asked_in_Spanish()
    {
        var plan = games.Plan;
        var english = games.AskedInEnglish(xvfb);
        using var run = Start("spanish", plan, lang: "es");
        Asked(run, plan);
        var asked = At(run, "spanish", run.Frame);
        Assert.True(IsFace(asked.Shot, plan.Accept, Style.Primary), $"no accept button: {Probe(asked.Shot, plan.Accept)}");
        // The same popup, its answers worded in Spanish.
        foreach (var button in new[] { plan.Accept, plan.Reject })
            Assert.True(Changed(english, asked.Shot, new System.Drawing.RectangleF(button.X - 90, button.Y - 14, 180, 28)) > 0.05,
                $"the answer at {button} reads as it does in English");
    }

    [WindowFact]
    public void A_rejection_reaches_the_Admob_banner_and_app_open_requests_until_the_player_accepts()
    {
        var plan = games.Plan;
        using var server = new AdRequestLog(games.Dir);
        var site = server.Options;

        // Before any answer nothing asks for non-personalised ads, and the app-open ad's line says so.
        var first = Start("npa", plan, extra: site);
        var firstAd = UntilAdUp(first, "npa-first-ad");
        Assert.Contains(server.Since(0), r => r.Is("Admob", "app_open"));
        ContinueToSplash(first, plan);
        var asked = At(first, "npa-asked", first.Frame);
        Assert.True(Dimmed(asked.Shot), "the popup did not open after the app-open ad");
        var before = server.Since(0);
        Assert.Contains(before, r => r.Is("Admob", "banner"));
        Assert.All(before, r => Assert.NotEqual("1", r.Npa));

        // Rejected: saved as 2 at once.
        first.Input(Tap(first.Frame, plan.Reject));
        first.RunTo(first.Frame + 30);
        Assert.Equal(2, first.Prefs()[InGDPRPopup.AnswerKey].GetInt32());
        first.Quit();
        first.Dispose();

        // The next start: its app-open request carries npa=1, and the test ad reads "non-personalised".
        var mark = server.Last;
        using (var second = Start("npa", plan, extra: site))
        {
            var nextAd = UntilAdUp(second, "npa-next-ad");
            var next = server.Since(mark);
            Assert.Contains(next, r => r.Is("Admob", "app_open"));
            Assert.All(next.Where(r => r.Is("Admob", "app_open")), r => Assert.Equal("1", r.Npa));
            Assert.True(TestAdLine(nextAd) > TestAdLine(firstAd) * 13 / 10, // a third line of writing
                $"the app-open ad's test-ad line does not read longer (non-personalised): {TestAdLine(nextAd)} vs {TestAdLine(firstAd)}");

            // On to the level select: the splash's and the level select's banners ask for npa=1, while
            // interstitials and rewarded ads never do.
            ContinueToSplash(second, plan);
            var from = second.Frame;
            second.Input(Tap(from, plan.Play));
            var level = At(second, "npa-level", from + 150);
            Assert.False(Dimmed(level.Shot), "the answered popup opened by itself");
            var played = server.Since(mark);
            Assert.True(played.Count(r => r.Is("Admob", "banner")) >= 2, $"not both banners: {string.Join(", ", played)}");
            Assert.All(played.Where(r => r.Is("Admob", "banner") || r.Is("Admob", "app_open")), r => Assert.Equal("1", r.Npa));
            Assert.Contains(played, r => r.Network == "Admob" && r.Format.StartsWith("rewarded", StringComparison.Ordinal));
            var full = server.Since(0).Where(r => r.Network == "Admob" && (r.Format == "interstitial" || r.Format.StartsWith("rewarded", StringComparison.Ordinal))).ToList();
            Assert.Contains(full, r => r.Format == "interstitial");
            Assert.All(full, r => Assert.NotEqual("1", r.Npa));
            second.Quit();
        }

        // Accepting from "Ad settings" turns npa off for the banner of the next scene.
        mark = server.Last;
        using var third = Start("npa", plan, extra: site);
        Asked(third, plan);
        var at = third.Frame;
        third.Input(Tap(at, plan.AdSettings) + Tap(at + 30, plan.Accept) + Tap(at + 60, plan.Play));
        var accepted = At(third, "npa-accepted", at + 180);
        Assert.Equal(1, accepted.Prefs[InGDPRPopup.AnswerKey].GetInt32());
        var after = server.Since(mark).Where(r => r.Is("Admob", "banner")).ToList();
        Assert.True(after.Count >= 2, $"no banner after the answer: {string.Join(", ", after)}");
        Assert.Equal("1", after[0].Npa);
        Assert.NotEqual("1", after[^1].Npa);
    }

    internal static double Changed(Screenshot a, Screenshot b) => Changed(a, b, new System.Drawing.RectangleF(0, 0, a.Width, (int)(a.Height * 0.9)));

    // The share of pixels of the rectangle that differ between two shots of the same size.
    internal static double Changed(Screenshot a, Screenshot b, System.Drawing.RectangleF r)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var changed = 0;
        for (var y = (int)r.Top; y < (int)r.Bottom; y++)
            for (var x = (int)r.Left; x < (int)r.Right; x++)
                if (!Screenshot.Near(a[x, y], b[x, y], 12)) changed++;
        return changed / (double)((int)r.Width * (int)r.Height);
    }

    // How tall the writing in the full-screen ad's top bar is: the pixel rows with its light letters on the dark bar.
    private static int TestAdLine(Screenshot shot) =>
        Enumerable.Range(0, shot.Height / 10).Count(y => shot.Count(0, y, shot.Width, y + 1, c => c.R > 200 && c.G > 200 && c.B > 200) > 0);

    private sealed record Checkpoint(string[] Log, Dictionary<string, JsonElement> Prefs, Screenshot Shot);

    private Checkpoint At(HostSession run, string name, long frame)
    {
        run.RunTo(frame);
        var shot = run.Shot(Path.Combine(games.Dir, name + ".png"));
        return new Checkpoint(run.Log(), run.Prefs(), shot);
    }

    // Every start shows the stand-in's app-open ad first; its "Continue to the app" closes it, and only
    // then does the splash open with the popup over it.
    private static void Asked(HostSession run, Plan plan)
    {
        UntilAdUp(run, null);
        ContinueToSplash(run, plan);
    }

    private static Screenshot UntilAdUp(HostSession run, string? name) =>
        AppOpenAd.UntilUp(run, Path.Combine(Path.GetDirectoryName(run.DataDir)!, (name ?? "ad-up") + ".png"));

    private static void ContinueToSplash(HostSession run, Plan plan) => AppOpenAd.ContinueToSplash(run, plan.Continue);

    private HostSession Start(string data, Plan plan, string lang = "en", string[]? extra = null) =>
        FirstStarts.Start(xvfb, Path.Combine(games.Dir, data + "-data"), plan, ["--lang", lang, .. extra ?? []]);

    private static string Tap(long frame, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame + 1} down {at.X:0} {at.Y:0}\n{frame + 4} up {at.X:0} {at.Y:0}\n");

    // The popup's veil darkens the whole menu; the splash's own corner is light paper.
    private static bool Dimmed(Screenshot shot) => shot[8, 8] is var c && c.R < 160 && c.G < 160;

    private static RColor Probe(Screenshot shot, Vector2 at) => shot[(int)at.X, (int)at.Y - 24];

    private static bool IsFace(Screenshot shot, Vector2 at, Engine.Widgets.Color face) =>
        Screenshot.Near(Probe(shot, at), new RColor((byte)Math.Round(face.R * 255), (byte)Math.Round(face.G * 255), (byte)Math.Round(face.B * 255), (byte)255), 8);

    /// <summary>
    /// The class's first start in Spain, in English, against a stand-in server of its own: handed to
    /// the tests that look at the unanswered popup while it stands so, and started again for the next
    /// one once a test has answered it or not handed it back.
    /// </summary>
    public sealed class FirstStarts : ClassGame<HostSession>
    {
        private readonly Lazy<Plan> _plan = new(() => ClassWideGames.Plan(Plan.Make));
        private readonly ConcurrentQueue<string> _served = new();
        private Trazo.AdServer.AdServerHandle? _server;
        private Screenshot? _askedInEnglish;

        public string Dir { get; } = Directory.CreateTempSubdirectory("trazo-consent").FullName;

        public Plan Plan => _plan.Value;

        /// <summary>The site's files served so far, by request path.</summary>
        public IReadOnlyList<string> Served => [.. _served];

        /// <summary>The first start, run until the popup is up, unanswered and nothing over it.</summary>
        public HostSession FirstStart(XvfbDisplay xvfb)
        {
            HostSession Fresh() => Start(xvfb, Path.Combine(Dir, "first-start-" + Guid.NewGuid().ToString("N")), Plan, [.. Options(), "--lang", "en"]);
            var run = Lend(Fresh);
            if (run.Frame > 0 && run.Prefs().ContainsKey(InGDPRPopup.AnswerKey)) run = Restart(Fresh);
            if (run.Frame == 0) Asked(run, Plan);
            _askedInEnglish ??= run.Shot(Path.Combine(Dir, "asked-in-english.png"));
            return run;
        }

        /// <summary>The window of an English first start with the popup up.</summary>
        public Screenshot AskedInEnglish(XvfbDisplay xvfb)
        {
            if (_askedInEnglish is null)
            {
                FirstStart(xvfb);
                GiveBack();
            }
            return _askedInEnglish!;
        }

        /// <summary>The next start of <paramref name="run"/>'s data folder, once that run has ended.</summary>
        public HostSession NextStart(XvfbDisplay xvfb, HostSession run)
        {
            var dataDir = run.DataDir;
            run.Quit();
            return Restart(() => Start(xvfb, dataDir, Plan, [.. Options(), "--lang", "en"]));
        }

        // The site of these starts: a stand-in server that says which files it served.
        private string[] Options()
        {
            _server ??= Trazo.AdServer.AdServerApp.StartAsync(new Trazo.AdServer.AdServerOptions
            {
                DatabasePath = Path.Combine(Dir, "first-start.db"),
                ConfigureLogging = logging => logging.AddProvider(new ServedFiles(_served)),
            }).GetAwaiter().GetResult();
            var site = _server.BaseAddress.ToString();
            return ["--ad-server", site, "--site", site];
        }

        public static HostSession Start(XvfbDisplay xvfb, string dataDir, Plan plan, string[] options) =>
            new(xvfb.Display, dataDir, Dt, null, [.. options, "--country", "ES"]);

        public override void Dispose()
        {
            base.Dispose();
            _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            if (Environment.GetEnvironmentVariable("TRAZO_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(Dir))
                foreach (var f in Directory.GetFiles(Dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
            if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        }
    }

    /// <summary>Records the path of every file the site serves, from its static-file log.</summary>
    private sealed class ServedFiles(ConcurrentQueue<string> served) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) =>
            categoryName.Contains("StaticFiles", StringComparison.Ordinal) ? this : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (state is IReadOnlyList<KeyValuePair<string, object?>> values && values.FirstOrDefault(v => v.Key == "VirtualPath").Value is string path)
                served.Enqueue(path);
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Where the popup's buttons, "Ad settings", "Play" and the app-open ad's "Continue to the app" are.</summary>
    public sealed record Plan(Vector2 Accept, Vector2 Reject, Vector2 AdSettings, Vector2 Play, Vector2 Continue)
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
            Assert.True(popup.IsOpen);
            var adSettings = game.Game.Roots.SelectMany(r => r.SelfAndDescendants())
                .Select(o => o.GetComponent<Engine.Widgets.ButtonWidget>())
                .First(b => b is not null && UiKit.Label(b)?.Text == Texts.AdSettings.English)!;
            var play = game.Game.FindByName("Jugar")!.GetComponent<Engine.Widgets.ButtonWidget>()!;
            var screen = new Vector2(game.Host.Device.ScreenWidth, game.Host.Device.ScreenHeight);
            // The app-open card fills the lower 40 % of the screen; its Continue button sits at 81 % of it.
            var continueAt = new Vector2(screen.X / 2, screen.Y * (0.6f + 0.4f * 0.81f));
            var house = Trazo.Ads.House.InNuestraController.esta!;
            house.ajustarBotonCerrar();
            return new Plan(game.Centre(game.Button(popup.aceptar)), game.Centre(game.Button(popup.rechazar)),
                game.Centre(adSettings), game.Centre(play), continueAt)
            {
                Policy = game.Centre(game.Button(popup.contenedorLinks!.GetChild(0))),
                ClosePage = game.Centre(game.Button(house.botonCerrarInterstitial)),
            };
        }
    }
}
