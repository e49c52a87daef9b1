/*
 * Drives the level select scene in a headless game, from clicks, drags and wheel turns to the
 * scene, prefs and scroll offset they leave behind. A test usually writes "maxlvl" first and then
 * loads the scene, since locks and the opening scroll position follow from that value. Input goes
 * through the host in screen pixels, while grid offsets are in layout units, so some checks
 * convert between the two. Hand-made gestures need a frame stepped after each press, move and
 * release.
 */
using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Gameplay;
using Trazo.Scenes;
using Trazo.Tests.Adapters;
using Trazo.Ui;

namespace Trazo.Tests.SceneFlow;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because game systems are
/// reached through statics such as PubliController.publiController.
/// </summary>
[Collection("game")]
public sealed class LevelSelectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so prefs, scene and scroll offset
    /// start afresh and Dispose ends that one game.
    /// </summary>
    private readonly TestGame _j = GameFlow.Create().Build();

    public void Dispose() => _j.Dispose();

    [Fact]
    public void A_lock_goes_once_maxlvl_reaches_its_level()
    {
        // A level is open while its index is at most maxlvl: with 3, levels 0 to 3 have no lock
        // and level 4 is the first locked one.
        _j.Game.Prefs.SetInt("maxlvl", 3);
        _j.Load(SceneNames.LevelSelect);

        Assert.False(_j.HasLock(0));
        Assert.False(_j.HasLock(1));
        Assert.False(_j.HasLock(2));
        Assert.False(_j.HasLock(3));
        Assert.True(_j.HasLock(4));
        Assert.True(_j.HasLock(LevelSelectScene.LevelCount - 1));
        Assert.Equal(LevelSelectScene.LevelCount, Enumerable.Range(0, LevelSelectScene.LevelCount).Count(n => _j.CellButton(n) is not null));
    }

    [Fact]
    public void A_fresh_player_can_open_level_0_but_a_press_on_locked_level_1_does_nothing()
    {
        _j.Load(SceneNames.LevelSelect);
        Assert.True(_j.HasLock(1));

        _j.Host.Click(_j.CellButton(1));
        Assert.Null(_j.Game.Scenes.PendingLoad);
        Assert.Equal(SceneNames.LevelSelect, _j.Scene);
        // The locked button does not even count the click, so the press is stopped at the button
        // and not later in a handler.
        Assert.Equal(0, _j.CellButton(1).Clicks);

        _j.Host.Click(_j.CellButton(0));
        Assert.Equal(SceneNames.Level, _j.Scene);
        // The default of -1 tells a written level 0 from a key that was never set.
        Assert.Equal(0, _j.Game.Prefs.GetInt("currentlvl", -1));
    }

    [Fact]
    public void An_open_level_button_writes_currentlvl_and_opens_the_level_scene()
    {
        _j.Game.Prefs.SetInt("maxlvl", 8);
        _j.Load(SceneNames.LevelSelect);
        _j.Host.Click(_j.CellButton(7));

        Assert.Equal(SceneNames.Level, _j.Scene);
        Assert.Equal(7, _j.Game.Prefs.GetInt("currentlvl", -1));
    }

    [Fact]
    public void Back_returns_to_the_splash()
    {
        _j.Load(SceneNames.LevelSelect);
        _j.Host.Click(_j.Button("Volver"));

        Assert.Equal(SceneNames.Splash, _j.Scene);
    }

    [Fact]
    public void Entering_preloads_rewarded_ads_only_when_the_controller_has_a_rewarded_placement()
    {
        // The preload asks every adapter for a rewarded ad: Admob's SDK sees one load per preload.
        var admob = new FakeAdmobSdk();
        // This test needs its own game because the fake SDK has to be handed over before the
        // build.
        using var j = GameFlow.Create().WithAdSdks(_ => (admob, null)).Build();
        // Going through the start-up first puts the mediation controller in place; the next line
        // reads it from its static.
        j.UntilSplash();
        var mediation = PubliController.publiController!;
        Assert.NotEmpty(mediation.ubicacionesIncentivados);
        Assert.Empty(admob.LoadsOf("rewarded"));

        j.Load(SceneNames.LevelSelect);
        Assert.Single(admob.LoadsOf("rewarded"));

        mediation.ubicacionesIncentivados.Clear();
        j.Load(SceneNames.Splash);
        j.Load(SceneNames.LevelSelect);
        // Still a single load in total, so the second entry, made with the placement list emptied,
        // asked for nothing.
        Assert.Single(admob.LoadsOf("rewarded"));
    }

    [Fact]
    public void The_wheel_scrolls_the_grid_within_its_ends_down_toward_later_rows_and_up_toward_earlier_ones()
    {
        _j.Game.Prefs.SetInt("maxlvl", LevelSelectScene.LevelCount);
        _j.Load(SceneNames.LevelSelect);
        var grid = _j.Grid;
        var centre = _j.Centre(grid);
        // With progress the grid opens further down, so it is put back to the top to give the sums
        // below a known start.
        grid.ScrollTo(0);

        // Wheel down (negative notches) moves on to later rows.
        _j.Host.Scroll(centre, -3);
        _j.Host.Step();
        Assert.Equal(3 * grid.WheelStep, grid.Offset);

        // Wheel up, a touchpad's fraction of a notch included, comes back toward the first rows.
        _j.Host.Scroll(centre, 0.5f);
        _j.Host.Step();
        // Three notches down less half a notch up leaves 3 - 0.5 = 2.5 wheel steps.
        Assert.Equal(2.5f * grid.WheelStep, grid.Offset);
        // Ten notches up are more than the 2.5 left, so the offset must stop at 0 and not turn
        // negative.
        _j.Host.Scroll(centre, 10);
        _j.Host.Step();
        Assert.Equal(0, grid.Offset);

        _j.Host.Scroll(centre, -1000);
        _j.Host.Step();
        Assert.Equal(grid.MaxOffset, grid.Offset);
        Assert.True(grid.MaxOffset > 3000);
        // The last row is then in view and its button can be hit.
        Assert.Same(_j.CellButton(LevelSelectScene.LevelCount - 1), _j.Game.Ui.ButtonAt(_j.Centre(_j.CellButton(LevelSelectScene.LevelCount - 1))));
    }

    [Fact]
    public void A_drag_that_starts_on_a_level_button_scrolls_and_does_not_open_it()
    {
        // Level 10 has to be open, or the missing click would prove nothing. Level 20 is also near
        // enough to the top for the grid to open at offset 0, which the offset check relies on.
        _j.Game.Prefs.SetInt("maxlvl", 20);
        _j.Load(SceneNames.LevelSelect);
        var button = _j.CellButton(10);
        var from = _j.Centre(button);

        _j.Host.Press(from);
        _j.Host.Step();
        // The press does take hold of the button at first; the movement that follows is what turns
        // it into a drag.
        Assert.Same(button, _j.Game.Ui.PressedButton);
        for (var i = 1; i <= 10; i++)
        {
            _j.Host.Move(from - new Vector2(0, 20 * i));
            _j.Host.Step();
        }
        _j.Host.Release(from - new Vector2(0, 200));
        _j.Host.Step();

        // Ten moves of 20 pixels make 200 pixels upwards, divided by the scale factor to get
        // layout units. The full distance counts, including the part covered before the drag was
        // recognised.
        Assert.Equal(200 / _j.Game.Ui.ScaleFactor, _j.Grid.Offset, 3);
        Assert.Equal(0, button.Clicks);
        Assert.Equal(SceneNames.LevelSelect, _j.Scene);
        Assert.Null(_j.Game.Scenes.PendingLoad);
    }

    [Fact]
    public void A_small_wobble_under_the_drag_threshold_still_clicks()
    {
        _j.Load(SceneNames.LevelSelect);
        var button = _j.CellButton(0);
        var from = _j.Centre(button);

        _j.Host.Press(from);
        _j.Host.Step();
        // Five pixels is too little to count as a drag, so the release still lands as a click.
        _j.Host.Move(from + new Vector2(0, 5));
        _j.Host.Step();
        _j.Host.Release(from + new Vector2(0, 5));
        _j.Host.Step();

        Assert.Equal(1, button.Clicks);
        Assert.Equal(SceneNames.Level, _j.Scene);
    }

    [Fact]
    public void A_button_scrolled_under_the_header_is_neither_drawn_nor_hit_there()
    {
        _j.Game.Prefs.SetInt("maxlvl", LevelSelectScene.LevelCount);
        _j.Load(SceneNames.LevelSelect);
        var grid = _j.Grid;
        grid.ScrollTo(LevelSelectScene.RowHeight * 3);
        _j.Host.Step();

        // Row 0 lies wholly above the viewport now.
        var firstRow = _j.CellButton(0);
        Assert.DoesNotContain(firstRow, _j.Game.Ui.DrawList());
        Assert.NotSame(firstRow, _j.Game.Ui.ButtonAt(_j.Centre(firstRow)));

        // A row half under the viewport's top edge is clipped to it.
        grid.ScrollTo(LevelSelectScene.RowHeight * 3 + LevelSelectScene.GridMargin + LevelSelectScene.CellSide / 2);
        _j.Host.Step();
        var cell = _j.CellButton(3 * LevelSelectScene.Columns + 2);
        var clip = _j.Game.Ui.ClipRect(cell);
        Assert.NotNull(clip);
        var rect = _j.Game.Ui.ScreenRect(cell);
        Assert.True(rect.Top < clip.Value.Top && rect.Bottom > clip.Value.Top);
        // Two pixels inside the button's own top edge is above the clip and hits no button, while
        // two pixels inside its bottom edge is still in view and hits it.
        Assert.Null(_j.Game.Ui.ButtonAt(new Vector2(rect.X + rect.Width / 2, rect.Top + 2)));
        Assert.Same(cell, _j.Game.Ui.ButtonAt(new Vector2(rect.X + rect.Width / 2, rect.Bottom - 2)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1920, 1080)]
    public void Scrolled_to_the_end_the_last_row_stands_clear_of_the_banner_strip(int width, int height)
    {
        _j.Host.SetScreenSize(width, height);
        _j.UntilSplash();
        _j.Load(SceneNames.LevelSelect);
        // A target beyond any real content height asks for the very end without the test having to
        // know MaxOffset.
        _j.Grid.ScrollTo(float.MaxValue);
        _j.Host.Step();

        // The smallest top belongs to the highest strip, so clearing that one clears them all.
        var strip = LayoutTests.BannerStrips(_j).Min(r => r.Top);
        var last = _j.Game.Ui.ScreenRect(_j.CellButton(LevelSelectScene.LevelCount - 1));
        Assert.True(last.Bottom <= strip, $"the last level's button ends at {last.Bottom}, the banner strip starts at {strip}");
    }

    [Fact]
    public void With_progress_the_grid_opens_on_the_next_level_to_play()
    {
        _j.Game.Prefs.SetInt("maxlvl", 150);
        _j.Load(SceneNames.LevelSelect);

        // With maxlvl at 150, level 150 is the last open one and 151 the first locked. Its whole
        // rectangle must lie inside the clip, so a half-visible row would fail.
        var next = _j.CellButton(150);
        var clip = _j.Game.Ui.ClipRect(next)!.Value;
        var rect = _j.Game.Ui.ScreenRect(next);
        Assert.True(clip.Contains(rect), $"level 150 at {rect} is not inside the viewport {clip}");
        Assert.True(_j.HasLock(151));
    }

    [Fact]
    public void The_grid_fills_a_resized_window_down_to_the_banner_strip_and_stays_in_range()
    {
        _j.Load(SceneNames.LevelSelect);
        // Starting at the very end is the hard case: resizing changes MaxOffset, and the offset
        // has to follow it to the new end.
        _j.Grid.ScrollTo(_j.Grid.MaxOffset);
        _j.Host.SetScreenSize(1080, 1920);
        _j.Host.Step();

        Assert.Equal(_j.Grid.MaxOffset, _j.Grid.Offset, 2);
        var r = _j.Game.Ui.ScreenRect(_j.Grid);
        Assert.Equal(1080, r.Width, 1);
        // The expected height is in pixels: the banner line's share of 1920, less the header and
        // the gap, whose layout units are doubled at this screen size.
        Assert.Equal(1920 * UiKit.BannerTop - (LevelSelectScene.HeaderHeight + LevelSelectScene.BannerGap) * 2, r.Height, 1);
    }
}
