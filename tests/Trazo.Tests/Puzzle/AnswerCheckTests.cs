using System.Numerics;
using Trazo.Gameplay;

namespace Trazo.Tests.Puzzle;

[Collection("game")]
public sealed class AnswerCheckTests
{
    private static LevelData Nivel(int requeridos, params LevelMarker[] marcadores) =>
        new(0, "Prueba", requeridos, "levels/a.png", "levels/b.png", new Vector2(0, 0.6f), new Vector2(4.4f, 4.4f), marcadores, []);

    private static LevelMarker Real(float x, float y) => new(linedraw.TargetTag, new Vector2(x, y));

    private static LevelMarker Pista(float x, float y) => new("PuntoPista", new Vector2(x, y));

    [Theory]
    [InlineData(0.2f, 0f, 0)]
    [InlineData(0f, -0.2f, 0)]
    [InlineData(0.19f, 0f, 1)]
    [InlineData(0f, 0.19f, 1)]
    [InlineData(-0.12f, 0.15f, 1)]
    public void A_point_hits_only_strictly_inside_the_radius(float x, float y, int aciertos)
    {
        using var mesa = LevelTable.Create([Nivel(1, Real(0, 0))]).BootLevel();
        // Straight into the stroke: a round trip through screen pixels would blur the boundary.
        mesa.Stroke.linepos.Add(new Vector3(x, y, 0));
        mesa.Stroke.checkifwinorlose();
        mesa.Host.Step();
        Assert.Equal(aciertos, mesa.Manager.numcurrenttruepos);
        Assert.Equal(aciertos == 1, mesa.Manager.truelogo!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_only_target_of_a_one_target_level_solves_it()
    {
        using var mesa = LevelTable.Create([Nivel(1, Pista(0, 1), Real(1, 1))]).BootLevel();
        mesa.Tap(new Vector2(1, 1));
        Assert.Equal(1, mesa.Manager.numcurrenttruepos);
        Assert.True(mesa.Manager.truelogo!.ActiveSelf);
    }

    [Fact]
    public void The_count_is_distinct_targets_only_and_ignores_z_other_tags_and_direction()
    {
        using var mesa = LevelTable.Create([Nivel(3, Real(-1, 0), Pista(0, 0), Real(1, 0), Real(0, 2))]).BootLevel();
        // Lift the last target off the drawing plane: only x and y count.
        mesa.Manager.currentlvl!.GetChild(1).GetChild(3).LocalPosition = new Vector3(0, 2, 7);

        // Back and forth over two targets and across the hint marker: 2, not 4 and not 3.
        mesa.Draw(new Vector2(1, 0), new Vector2(-1, 0), new Vector2(1, 0), new Vector2(-1, 0));
        Assert.Equal(2, mesa.Manager.numcurrenttruepos);
        Assert.Equal(1, mesa.Manager.numIntentos);

        mesa.Draw(new Vector2(0, 2), new Vector2(1, 0), new Vector2(-1, 0));
        Assert.Equal(3, mesa.Manager.numcurrenttruepos);
        Assert.True(mesa.Manager.truelogo!.ActiveSelf);
    }

    [Fact]
    public void Two_strokes_that_together_touch_every_target_do_not_solve()
    {
        using var mesa = LevelTable.Create([Nivel(2, Real(-1, 0), Real(1, 0))]).BootLevel();
        mesa.Tap(new Vector2(-1, 0));
        mesa.Tap(new Vector2(1, 0));
        Assert.Equal(1, mesa.Manager.numcurrenttruepos);
        Assert.Equal(2, mesa.Manager.numIntentos);
        Assert.False(mesa.Manager.truelogo!.ActiveSelf);
    }

    [Fact]
    public void An_empty_points_container_reports_zero_every_time()
    {
        using var mesa = LevelTable.Create([Nivel(1)]).BootLevel();
        mesa.Draw(new Vector2(-2, 0), new Vector2(2, 0));
        mesa.Tap(Vector2.Zero);
        Assert.Equal(0, mesa.Manager.numcurrenttruepos);
        Assert.Equal(2, mesa.Manager.numIntentos);
    }

    [Fact]
    public void The_stroke_gathers_one_point_per_frame_and_vanishes_on_release()
    {
        using var mesa = LevelTable.Create([Nivel(1, Real(1, 0))]).BootLevel();
        var host = mesa.Host;
        var a = host.WorldToScreen(new Vector3(-1, 0, 0));
        var b = host.WorldToScreen(new Vector3(0, 0, 0));
        host.Press(a);
        host.Step();
        host.Step();
        host.Move(b);
        host.Step();
        Assert.True(mesa.Stroke.candraw);
        Assert.Equal(3, mesa.Stroke.linepos.Count);
        Assert.Equal(3, mesa.Display.PositionCount);
        Assert.All(mesa.Stroke.linepos, p => Assert.Equal(0f, p.Z));
        Assert.Equal(-1f, mesa.Display.GetPosition(0).X, 3);
        Assert.Equal(0f, mesa.Display.GetPosition(2).X, 3);

        // The release position (on the target) is not part of the stroke.
        host.Release(host.WorldToScreen(new Vector3(1, 0, 0)));
        host.Step();
        host.Step();
        Assert.False(mesa.Stroke.candraw);
        Assert.Empty(mesa.Stroke.linepos);
        Assert.Equal(0, mesa.Display.PositionCount);
        Assert.Equal(0, mesa.Manager.numcurrenttruepos);

        // The next press starts afresh.
        host.Press(b);
        host.Step();
        Assert.Single(mesa.Stroke.linepos);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_press_and_the_stroke_goes_on()
    {
        using var mesa = LevelTable.Create([Nivel(1, Real(1, 0))]).BootLevel();
        var host = mesa.Host;
        host.Press(host.WorldToScreen(new Vector3(0, 0, 0)));
        host.Release(host.WorldToScreen(new Vector3(0, 0, 0)));
        host.Step();
        host.Move(host.WorldToScreen(new Vector3(1, 0, 0)));
        host.Step();
        Assert.True(mesa.Stroke.candraw);
        host.Release(host.WorldToScreen(new Vector3(1, 0, 0)));
        host.Step();
        host.Step();
        Assert.Equal(1, mesa.Manager.numcurrenttruepos);
        Assert.True(mesa.Manager.truelogo!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_button_is_not_judged_as_a_stroke()
    {
        using var mesa = LevelTable.Create([Nivel(1, Real(1, 0))]).BootLevel();
        mesa.Host.Click(mesa.Button(mesa.Manager.buttonHelp));
        mesa.Host.Click(mesa.Button(mesa.Manager.buttonReward));
        mesa.Host.Step();
        Assert.Equal(0, mesa.Manager.numIntentos);
        Assert.Empty(mesa.Stroke.linepos);
    }

    [Fact]
    public void The_count_covers_every_target_of_a_long_stroke()
    {
        using var mesa = LevelTable.Create([Nivel(1, Real(-2, -2), Real(2, 2), Pista(0, 0), Real(2, -2))]).BootLevel();
        var contenedor = mesa.Manager.currentlvl!.GetChild(1).Children;
        var diagonal = Enumerable.Range(0, 100_000).Select(i => new Vector3(-3 + i * 6f / 100_000, -3 + i * 6f / 100_000, 0)).ToList();
        Assert.Equal(2, linedraw.CountHits(contenedor, diagonal));
        Assert.Equal(0, linedraw.CountHits(contenedor, []));
    }
}
