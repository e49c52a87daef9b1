using System.Globalization;
using System.Numerics;
using Trazo.Analytics;
using Trazo.Engine.Logging;
using Trazo.Engine.Input;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;

namespace Trazo.Tests.Puzzle;

[Collection("game")]
public sealed class OpenLevelTests
{
    private static TestGame BootOpening(int level) =>
        TestGame.Create().WithGameContent().WithLaunch(new LaunchOptions { OpenLevel = level }).WithGameScenes().Boot();

    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(212, 212, false)]
    [InlineData(213, 0, true)]
    [InlineData(-1, 0, true)]
    public void The_start_up_runs_then_the_asked_level_opens(int asked, int opened, bool error)
    {
        using var game = BootOpening(asked);
        var host = game.Host;
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == SceneNames.Level, 1200), "the level scene did not open");
        host.Step();
        var m = host.Game.FindComponent<managergaming>()!;
        Assert.Equal(opened, m.numcurrentlvl);
        Assert.True(m.lvls[opened].ActiveSelf);
        Assert.Equal(error, host.Log.Lines(LogLevel.Error).Any(l => l.Contains($"--open-level {asked}: there is no such level")));
        Assert.NotNull(MyAnalytic.instance);
    }

    [Fact]
    public void Nothing_the_start_up_keeps_is_drawn_over_the_level()
    {
        using var game = BootOpening(3);
        var host = game.Host;
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == SceneNames.Level, 1200));
        host.Step();
        var logo = host.Game.FindComponent<managergaming>()!.currentlvl!.GetChild(0).RequireComponent<ImageWidget>();
        var draw = host.Game.Ui.DrawList();
        Assert.Contains(logo, draw);
        var centre = host.WorldToScreen(logo.Owner.Position);
        // A fully transparent layer (the settings group's) paints nothing and covers nothing.
        Assert.DoesNotContain(draw.Skip(draw.IndexOf(logo) + 1), w => w is ImageWidget i
            && (i.Picture is not null || i.Color.A > 0)
            && host.Game.Ui.ScreenRect(i).Contains(centre.X, centre.Y));
    }

    /// <summary>
    /// The input of the demo run <c>./run --open-level 0 --input Puzzle/Demo/nivel0.input
    /// --fixed-dt 0.0166667 --frames 560</c>: after the start-up it traces level 0's missing stroke.
    /// Here no ad network has an SDK, so its click on the app-open ad's button lands on the level
    /// between its buttons; the README's window test plays the run with the ad.
    /// </summary>
    [Fact]
    public void The_demo_input_solves_level_0_after_the_start_up()
    {
        var script = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Puzzle", "Demo", "nivel0.input"))
            .Where(l => !l.StartsWith('#'))
            .Select(l => l.Split(' '))
            .Select(p => (Frame: int.Parse(p[0], CultureInfo.InvariantCulture), Kind: p[1],
                Point: new Vector2(float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture))))
            .ToList();
        using var game = BootOpening(0);
        var host = game.Host;
        for (var frame = 1; frame <= 560; frame++)
        {
            foreach (var (_, kind, point) in script.Where(g => g.Frame == frame))
                host.Queue(kind switch { "down" => InputEvent.Down(point.X, point.Y), "move" => InputEvent.Move(point.X, point.Y), _ => InputEvent.Up(point.X, point.Y) });
            host.Step(0.0166667f);
        }
        Assert.Equal(SceneNames.Level, host.Game.Scenes.ActiveSceneName);
        Assert.Equal(1, host.Game.Prefs.GetInt("maxlvl"));
        Assert.True(host.Game.FindComponent<managergaming>()!.truelogo!.ActiveSelf);
    }
}
