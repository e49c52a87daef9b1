using System.Text.Json;
using Trazo.Desktop.Tests.Window;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Desktop.Tests.Adapters;

/// <summary>
/// A new player's first start against the in-process stand-in server, in the real window: the
/// Admob app-open test ad comes up during the start-up and a click on its close lets the splash open;
/// without app-open fill, the splash opens once the start-up ad's attempts give up.
/// </summary>
[Collection(HostProcessCollection.Name)]
public sealed class StartUpAdWindowTests(XvfbDisplay xvfb) : IDisposable
{
    // "Continue to the app" on the 540 x 960 window: the lower band of the full-screen ad.
    private static readonly System.Numerics.Vector2 Continue = new(270, 859);

    // The start-up scene's paper backdrop.
    private static readonly Raylib_cs.Color Paper = new(
        (byte)Math.Round(Style.Background.R * 255), (byte)Math.Round(Style.Background.G * 255), (byte)Math.Round(Style.Background.B * 255), (byte)255);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trazo-startup-ad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private sealed record Checkpoint(string[] Log, Dictionary<string, JsonElement> Prefs, Screenshot Shot);

    private static Checkpoint At(HostSession run, long frame, string shot)
    {
        run.RunTo(frame);
        var picture = run.Shot(shot);
        return new Checkpoint(run.Log(), run.Prefs(), picture);
    }

    private HostSession Start(string name, string? input, params string[] extra) =>
        new(xvfb.Display, Path.Combine(_dir, name), 0.0166667f, input, ["--lang", "en", .. extra]);

    private static int Line(string[] log, string text) => Array.FindIndex(log, l => l.Contains(text, StringComparison.Ordinal));

    [WindowFact]
    public void The_app_open_test_ad_covers_the_start_up_until_its_close_is_clicked_then_the_splash_opens()
    {
        // One start: the ad comes up, filling the window, and the start-up waits under it.
        using var server = new AdRequestLog(_dir);
        using var run = Start("closed", null, server.Options);
        var shot = AppOpenAd.UntilUp(run, Path.Combine(_dir, "waiting.png"), limit: 600);
        var waiting = new Checkpoint(run.Log(), run.Prefs(), shot);
        Assert.True(Line(waiting.Log, "Scene loaded: 0_Splash") < 0, "the splash opened under the ad");
        Assert.Equal(0, waiting.Prefs["CargaInicial"].GetInt32());
        var loadsBefore = server.Since(0).Count(r => r.Is("Admob", "app_open"));
        Assert.True(loadsBefore > 0, "no app-open ad was asked for");
        // Its dark backdrop runs along the window's top and bottom edges (what UntilUp waits for), and
        // the start-up's paper is gone (a little of its tone may appear in the creative's picture).
        var paper = shot.Count(0, 0, shot.Width, shot.Height, c => Screenshot.Near(c, Paper, 6));
        Assert.True(paper < shot.Width * shot.Height / 20, $"the start-up shows around the ad: {paper} paper pixels");

        AppOpenAd.ContinueToSplash(run, Continue);
        var closed = At(run, run.Frame, Path.Combine(_dir, "closed.png"));
        // The splash opened once the ad was closed (it had not under the ad), and the ad is gone from the window.
        Assert.True(Line(closed.Log, "Scene loaded: 0_Splash") > 0, "the splash did not open after the close");
        Assert.False(AppOpenAd.FillsWindow(closed.Shot), "the app-open ad still covers the splash");
        // The start-up script took the 1 the close wrote and set it back on leaving.
        Assert.Equal(0, closed.Prefs["CargaInicial"].GetInt32());
        // The next app-open ad was asked for after the close.
        Assert.True(server.Since(0).Count(r => r.Is("Admob", "app_open")) > loadsBefore, "no app-open ad was asked for after the close");
    }

    [WindowFact]
    public void Without_app_open_fill_the_splash_opens_after_the_seven_attempts()
    {
        using var run = Start("no-fill", null, "--networks", "Admob.app_open.fill=0");
        // Every wait of this start counts frames and its one load fails at once: its frames go as fast as they are drawn.
        run.Pace(0);
        // Seven attempts a second of game time apart: six waits of 60 frames once the start-up asks
        // (as the headless copy's start-up does, at about frame 60), so the splash opens between 6.5 s
        // and 7.5 s of game time; five retries or seven would move it a second off.
        run.RunTo(390);
        Assert.True(Line(run.Log(), "Scene loaded: 0_Splash") < 0, $"the splash opened by frame {run.Frame}, before six retries could have waited");
        while (run.Frame < 450 && Line(run.Log(), "Scene loaded: 0_Splash") < 0) run.RunTo(run.Frame + 5);
        Assert.True(Line(run.Log(), "Scene loaded: 0_Splash") > 0, $"the splash had not opened by frame {run.Frame}: more than six retries");
        run.RunTo(600);
        var log = run.Log();
        var shot = run.Shot(Path.Combine(_dir, "no-fill.png"));

        // The one load failed, and nothing came up over the splash.
        Assert.True(Line(log, "Failed to load the Carga de app ad. Reason: ") > 0);
        Assert.False(AppOpenAd.FillsWindow(shot), "an app-open ad covers the splash without fill");
    }
}
