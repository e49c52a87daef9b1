/*
 * Checks how a stroke is judged against a level's target markers, on small levels built in code.
 * Most tests boot a table with one level, draw through simulated input and then read the manager's
 * hit count, its attempt count and whether the solved logo shows. Two go around the input: one
 * fills the stroke's point list and calls the check itself, the other calls the hit counter with a
 * long list of points. Judging follows the release, and the tests step the host before they read a
 * result that depends on it.
 */
using System.Numerics;
using Trazo.Gameplay;

namespace Trazo.Tests.Puzzle;

[Collection("game")]
public sealed class AnswerCheckTests
{
    /// <summary>
    /// Builds level 0 with the given requirement and an empty solving stroke, so these tests draw
    /// their own. It does not go through the catalog's parser, which lets a test ask for a level
    /// with no targets.
    /// </summary>
    private static LevelData Level(int required, params LevelMarker[] markers) =>
        new(0, "Prueba", required, "levels/a.png", "levels/b.png", new Vector2(0, 0.6f), new Vector2(4.4f, 4.4f), markers, []);

    private static LevelMarker Real(float x, float y) => new(linedraw.TargetTag, new Vector2(x, y));

    private static LevelMarker Hint(float x, float y) => new("PuntoPista", new Vector2(x, y));

    /// <summary>
    /// The target sits at the origin with a radius of 0.2. A point exactly 0.2 away misses and 0.19
    /// hits; (-0.12, 0.15) hits because its distance is about 0.192, although its x and y add up to
    /// more than 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0)]
    [InlineData(0f, -0.2f, 0)]
    [InlineData(0.19f, 0f, 1)]
    [InlineData(0f, 0.19f, 1)]
    [InlineData(-0.12f, 0.15f, 1)]
    public void A_point_hits_only_strictly_inside_the_radius(float x, float y, int hits)
    {
        using var table = LevelTable.Create([Level(1, Real(0, 0))]).BootLevel();
        // Straight into the stroke: a round trip through screen pixels would blur the boundary.
        table.Stroke.linepos.Add(new Vector3(x, y, 0));
        table.Stroke.checkifwinorlose();
        table.Host.Step();
        Assert.Equal(hits, table.Manager.numcurrenttruepos);
        Assert.Equal(hits == 1, table.Manager.truelogo!.ActiveSelf);
    }

    /// <summary>
    /// The requirement is 1 and the hint marker comes first in the list, so the tap solves only if
    /// the marker's tag, not its position in the list, decides what counts.
    /// </summary>
    [Fact]
    public void A_tap_on_the_only_target_of_a_one_target_level_solves_it()
    {
        using var table = LevelTable.Create([Level(1, Hint(0, 1), Real(1, 1))]).BootLevel();
        table.Tap(new Vector2(1, 1));
        Assert.Equal(1, table.Manager.numcurrenttruepos);
        Assert.True(table.Manager.truelogo!.ActiveSelf);
    }

    /// <summary>
    /// The level needs three targets. The first stroke passes two of them several times and leaves
    /// the third, so it counts 2 and fails as one attempt; the second passes all three in another
    /// order and solves.
    /// </summary>
    [Fact]
    public void The_count_is_distinct_targets_only_and_ignores_z_other_tags_and_direction()
    {
        using var table = LevelTable.Create([Level(3, Real(-1, 0), Hint(0, 0), Real(1, 0), Real(0, 2))]).BootLevel();
        // Lift the last target off the drawing plane: only x and y count.
        table.Manager.currentlvl!.GetChild(1).GetChild(3).LocalPosition = new Vector3(0, 2, 7);

        // Back and forth over two targets and across the hint marker: 2, not 4 and not 3.
        table.Draw(new Vector2(1, 0), new Vector2(-1, 0), new Vector2(1, 0), new Vector2(-1, 0));
        Assert.Equal(2, table.Manager.numcurrenttruepos);
        Assert.Equal(1, table.Manager.numIntentos);

        table.Draw(new Vector2(0, 2), new Vector2(1, 0), new Vector2(-1, 0));
        Assert.Equal(3, table.Manager.numcurrenttruepos);
        Assert.True(table.Manager.truelogo!.ActiveSelf);
    }

    /// <summary>
    /// Hits do not carry over between strokes: each tap touches one of the two targets, so the
    /// count after the second is 1 again and both taps are failed attempts.
    /// </summary>
    [Fact]
    public void Two_strokes_that_together_touch_every_target_do_not_solve()
    {
        using var table = LevelTable.Create([Level(2, Real(-1, 0), Real(1, 0))]).BootLevel();
        table.Tap(new Vector2(-1, 0));
        table.Tap(new Vector2(1, 0));
        Assert.Equal(1, table.Manager.numcurrenttruepos);
        Assert.Equal(2, table.Manager.numIntentos);
        Assert.False(table.Manager.truelogo!.ActiveSelf);
    }

    /// <summary>
    /// With no markers there is nothing to hit, so a requirement of 1 cannot be met: the count
    /// stays 0 and both strokes still go down as attempts.
    /// </summary>
    [Fact]
    public void An_empty_points_container_reports_zero_every_time()
    {
        using var table = LevelTable.Create([Level(1)]).BootLevel();
        table.Draw(new Vector2(-2, 0), new Vector2(2, 0));
        table.Tap(Vector2.Zero);
        Assert.Equal(0, table.Manager.numcurrenttruepos);
        Assert.Equal(2, table.Manager.numIntentos);
    }

    /// <summary>
    /// Follows one stroke frame by frame. The pointer rests for the second frame, yet that frame
    /// adds a point too, so three steps give three points, on the plane z = 0 and mirrored in the
    /// displayed line.
    /// </summary>
    [Fact]
    public void The_stroke_gathers_one_point_per_frame_and_vanishes_on_release()
    {
        using var table = LevelTable.Create([Level(1, Real(1, 0))]).BootLevel();
        var host = table.Host;
        var a = host.WorldToScreen(new Vector3(-1, 0, 0));
        var b = host.WorldToScreen(new Vector3(0, 0, 0));
        host.Press(a);
        host.Step();
        host.Step();
        host.Move(b);
        host.Step();
        Assert.True(table.Stroke.candraw);
        Assert.Equal(3, table.Stroke.linepos.Count);
        Assert.Equal(3, table.Display.PositionCount);
        Assert.All(table.Stroke.linepos, p => Assert.Equal(0f, p.Z));
        Assert.Equal(-1f, table.Display.GetPosition(0).X, 3);
        Assert.Equal(0f, table.Display.GetPosition(2).X, 3);

        // The release position (on the target) is not part of the stroke.
        host.Release(host.WorldToScreen(new Vector3(1, 0, 0)));
        host.Step();
        host.Step();
        Assert.False(table.Stroke.candraw);
        Assert.Empty(table.Stroke.linepos);
        Assert.Equal(0, table.Display.PositionCount);
        // The release was right on the target, so a count of 0 shows that its position was not
        // added before the stroke was judged.
        Assert.Equal(0, table.Manager.numcurrenttruepos);

        // The next press starts afresh.
        host.Press(b);
        host.Step();
        Assert.Single(table.Stroke.linepos);
    }

    /// <summary>
    /// When both events fall in one frame the press wins and the stroke stays open. The later move
    /// therefore adds the target's position, and it takes a second release to end the stroke and
    /// have it judged.
    /// </summary>
    [Fact]
    public void A_press_and_release_in_one_frame_is_a_press_and_the_stroke_goes_on()
    {
        using var table = LevelTable.Create([Level(1, Real(1, 0))]).BootLevel();
        var host = table.Host;
        host.Press(host.WorldToScreen(new Vector3(0, 0, 0)));
        host.Release(host.WorldToScreen(new Vector3(0, 0, 0)));
        host.Step();
        host.Move(host.WorldToScreen(new Vector3(1, 0, 0)));
        host.Step();
        Assert.True(table.Stroke.candraw);
        host.Release(host.WorldToScreen(new Vector3(1, 0, 0)));
        host.Step();
        host.Step();
        Assert.Equal(1, table.Manager.numcurrenttruepos);
        Assert.True(table.Manager.truelogo!.ActiveSelf);
    }

    /// <summary>
    /// Both clicks press and release the pointer like a tap on the board, so without the exclusion
    /// they would add two failed attempts.
    /// </summary>
    [Fact]
    public void A_tap_on_a_button_is_not_judged_as_a_stroke()
    {
        using var table = LevelTable.Create([Level(1, Real(1, 0))]).BootLevel();
        table.Host.Click(table.Button(table.Manager.buttonHelp));
        table.Host.Click(table.Button(table.Manager.buttonReward));
        table.Host.Step();
        Assert.Equal(0, table.Manager.numIntentos);
        Assert.Empty(table.Stroke.linepos);
    }

    [Fact]
    public void The_count_covers_every_target_of_a_long_stroke()
    {
        using var table = LevelTable.Create([Level(1, Real(-2, -2), Real(2, 2), Hint(0, 0), Real(2, -2))]).BootLevel();
        var container = table.Manager.currentlvl!.GetChild(1).Children;
        // Points run along the diagonal from (-3, -3) to just short of (3, 3), 0.00006 apart on
        // each axis. They pass the targets at (-2, -2) and (2, 2) and the hint at the origin, but
        // stay about 2.8 away from the target at (2, -2), hence 2.
        var diagonal = Enumerable.Range(0, 100_000).Select(i => new Vector3(-3 + i * 6f / 100_000, -3 + i * 6f / 100_000, 0)).ToList();
        Assert.Equal(2, linedraw.CountHits(container, diagonal));
        Assert.Equal(0, linedraw.CountHits(container, []));
    }
}
