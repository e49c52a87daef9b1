using System.Numerics;
using Trazo.Gameplay;
using Trazo.Tests.SceneFlow;

namespace Trazo.Tests.Ui;

/// <summary>
/// The game's screens standing still are not drawn again: the window shows its last picture until
/// something drawn changes (the host counts the frames a window would draw anew).
/// </summary>
[Collection("game")]
public sealed class StaticFrameTests
{
    [Fact]
    public void The_splash_standing_still_draws_nothing_and_its_settings_panel_and_a_press_draw_again()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        // The curtain's fade and the first frames are drawn; then the menu stands still.
        j.Host.RunSeconds(1);
        var still = j.Host.FramesDrawn;
        j.Host.RunSeconds(3);
        Assert.Equal(still, j.Host.FramesDrawn);

        var settings = j.Game.FindByName("Entrada0")!.GetComponent<Trazo.Engine.Widgets.ButtonWidget>()!;
        var at = j.Centre(settings);
        j.Host.Press(at);
        j.Host.Step();
        Assert.Equal(still + 1, j.Host.FramesDrawn);
        j.Host.Release(at);
        j.Host.Step();
        Assert.True(j.Game.FindByName("MenuSettings")!.ActiveInHierarchy);
        Assert.Equal(still + 2, j.Host.FramesDrawn);
        j.Host.RunSeconds(2);
        var panel = j.Host.FramesDrawn;
        j.Host.RunSeconds(2);
        Assert.Equal(panel, j.Host.FramesDrawn);
    }

    [Fact]
    public void A_stroke_draws_every_frame_it_grows_and_fades_then_the_level_stands_still()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        j.Load(SceneNames.Level, 5);
        j.Host.RunSeconds(2);
        var still = j.Host.FramesDrawn;
        j.Host.RunSeconds(1);
        Assert.Equal(still, j.Host.FramesDrawn);

        // A missed stroke: ten frames of drawing, then its fade, each a new picture.
        var points = Enumerable.Range(0, 10).Select(i => new Vector3(-2f + i * 0.08f, -1.4f, 0)).ToArray();
        j.Host.DrawStroke(points);
        Assert.True(j.Host.FramesDrawn >= still + points.Length);
        var fade = j.Game.FindComponent<StrokeFade>()!;
        while (fade.Fading)
        {
            var before = j.Host.FramesDrawn;
            j.Host.Step();
            Assert.Equal(before + 1, j.Host.FramesDrawn);
        }
        j.Host.RunSeconds(3.5);
        var after = j.Host.FramesDrawn;
        j.Host.RunSeconds(1);
        Assert.Equal(after, j.Host.FramesDrawn);
    }
}
