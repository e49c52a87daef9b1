using System.Numerics;
using Trazo.Desktop.Sdks;
using Trazo.Desktop.Tests.Window;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ads.Core;
using Trazo.Scenes.AdTest;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Tests.Adapters;

/// <summary>
/// The game's roads through the real "Admob" adapter and its SDK stand-in in the window, against
/// the in-process stand-in server's local ad network: a hint earned by watching the rewarded test ad,
/// and the interstitial waterfall passing from Admob, which has none, to Unity on Next.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdmobRoadWindowTests(XvfbDisplay xvfb) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-admob-road").FullName;

    // Both ad SDK stand-ins of the run, against its stand-in server.
    private AdSdks? _sdks;

    [WindowFact]
    public void Get_hints_plays_the_admob_rewarded_test_ad_to_its_end_and_adds_a_hint_with_its_picture() => InProcessWindow.Run(() =>
    {
        // No app-open fill: the start-up gives up and opens the splash; Unity fills nothing, so every
        // full-screen ad of the road is Admob's.
        using var run = Open("Admob.app_open.fill=0;Unity.fill=0;Admob.interstitial.close_delay_s=0;Admob.rewarded_interstitial.countdown_s=2");
        run.UntilSplash();
        run.Click(run.Test.Button("Jugar"));
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.LevelSelect));
        // The run's first interstitial passes pacing on entering level select: the player closes it.
        var inter = Screen(run, "Admob.interstitial");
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
        // The offer: some network reported a rewarded ad loaded. The house network reports one at
        // once, so the test waits for Admob's own, which a busy machine can bring later.
        Assert.True(run.Frames(() => ControladorIncentivado._Instance!.getIncentivadosCargados() > 0), "no rewarded ad loaded");
        var admob = run.Test.Game.FindComponent<Trazo.Ads.Networks.Admob.InAdmobController>()!;
        Assert.True(run.Frames(() => admob.isIncentivadoListo(0), count: 60 * 10), "Admob's rewarded ad never loaded");
        var before = run.Shot();

        run.Click(run.Test.Button("BotonPistas"));
        var rewarded = Screen(run, "Admob.rewarded_interstitial");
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
        using var run = Open("Admob.app_open.fill=0;Admob.interstitial.fill=0;Unity.interstitial.fill=1;Unity.interstitial.close_delay_s=0");
        run.UntilSplash();
        // The ad inspector of the ad test scenes, put over the game to watch its waterfall; the
        // player's clicks go through it to the game.
        var inspector = AdInspector.Create(run.Test.Game);
        foreach (var w in inspector.Owner.SelfAndDescendants().SelectMany(o => o.GetComponents<Widget>())) w.RaycastTarget = false;
        run.Click(run.Test.Button("Jugar"));
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.LevelSelect));
        // The run's first interstitial passes pacing on entering level select; the player closes it.
        run.ClickOn(Screen(run, "Unity.interstitial"), "Close");
        run.Frames(count: 5);
        run.Click(run.Test.Game.FindByName("Nivel0")!.Find("Boton")!.GetComponent<ButtonWidget>()!);
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.Level));
        run.Frames(count: 30);

        var level = LevelCatalog.Load(run.Test.Game.Files)[0];
        run.Stroke([.. level.Stroke.Select(p => run.Test.Game.Camera.WorldToScreen(new Vector3(p, 0)))]);
        var next = run.Test.Button("BotonSiguiente");
        Assert.True(run.Frames(() => next.IsActiveAndEnabled), "Next never came");
        // More than the pacing gap since the level-select interstitial: the server's configuration
        // sets per-show gaps beside the single one; wait out the longest.
        run.PassInterstitialGap();
        run.Frames(count: 2);
        var requests = inspector.log.Requests.Count;

        run.Click(next);
        var unity = Screen(run, "Unity.interstitial");
        Assert.Equal(1, run.Test.Game.Prefs.GetInt("currentlvl", 0));
        var request = inspector.log.Requests.Skip(requests).Single(p => p.Kind == AdKind.Interstitial);
        Assert.Equal([("Admob", NetworkAnswer.HandedOn), ("Unity", NetworkAnswer.Served)], request.Networks.Select(r => (r.Network, r.Answer ?? (NetworkAnswer)(-1))));
        Assert.Equal((WaterfallEnd.Served, "Unity"), (request.End!.Value, request.EndNetwork));
        // The inspector's rows say so on screen, under the newest request's heading.
        var rows = inspector.rows.Select(f => f.Text).ToList();
        var heading = rows.FindIndex(t => t.StartsWith($"#{request.Number} Inter ", StringComparison.Ordinal));
        Assert.True(heading >= 0, string.Join(" | ", rows));
        // In the system language, English here.
        Assert.Equal(["   1. Admob: had none, hands on to the next", "   2. Unity: served", "   => served by Unity"], rows.Skip(heading + 1).Take(3));

        run.ClickOn(unity, "Close");
        Assert.True(unity.IsClosed);
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.Level, count: 5));
    });

    private GameWindowRun Open(string networks) => new(xvfb, _dir, networks, (run, game) => game.WithAdSdks(h =>
    {
        _sdks = run.Own(AdSdks.Create(h.Game, run.Site));
        return (_sdks.Admob, _sdks.UnityAds);
    }));

    /// <summary>The ad SDKs' full-screen ad of this name, once it is up.</summary>
    private Surface Screen(GameWindowRun run, string name)
    {
        Surface? found = null;
        Assert.True(run.Frames(() => (found = _sdks!.Admob.Sdk.Stage.Screens.FirstOrDefault(s => s.Name == name && !s.IsClosed)) is not null), $"no {name} came up");
        run.Frames(count: 2);
        return found!;
    }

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
}
