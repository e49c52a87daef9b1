/*
 * Checks the level scene around the puzzle itself: which level opens, what a solve changes and
 * reports, and where Next and the menu lead. Tests set stored preferences before the boot, because
 * the manager picks its level from them, then act through strokes, clicks or direct calls and read
 * the manager, preferences, analytics and active scene. Progress lives in two keys: "currentlvl"
 * is the index of the level to open, while "maxlvl" is one more than the highest index solved. A
 * scene change is read after a host step. Unless a test supplies its own levels or the game
 * content, the table holds three.
 */
using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Tests.Ads.Fakes;
using Trazo.Ui;

namespace Trazo.Tests.Puzzle;

[Collection("game")]
public sealed class LevelManagerTests
{
    /// <summary>
    /// A level object keeps its picture as child 0 and its markers' container as child 1; this
    /// reads the picture of the level now open.
    /// </summary>
    private static ImageWidget Logo(TestGame table) => table.Manager.currentlvl!.GetChild(0).RequireComponent<ImageWidget>();

    [Fact]
    public void A_first_run_opens_level_0_in_the_playing_state()
    {
        using var table = LevelTable.Create().BootLevel();
        var m = table.Manager;
        Assert.Equal(0, m.numcurrentlvl);
        Assert.Same(m.lvls[0], m.currentlvl);
        Assert.True(m.lvls[0].ActiveSelf);
        Assert.All(m.lvls.Skip(1), l => Assert.False(l.ActiveSelf));
        Assert.Equal("Alfa", m.textLogo!.RequireComponent<TextWidget>().Text);
        Assert.Equal("levels/pictures/000_incomplete.png", Logo(table).Picture!.AssetPath);
        Assert.False(m.truelogo!.ActiveSelf);
        Assert.True(m.buttonHelp!.ActiveSelf);
        Assert.True(m.buttonReward!.ActiveSelf);
        Assert.False(m.buttonNext!.ActiveSelf);
        // The fallback of -1 tells a stored value of 1 from a missing key: the first run must
        // write the starting number of helps.
        Assert.Equal(1, table.Game.Prefs.GetInt("ayudas", -1));
        Assert.Equal(1, m.numeroAyudas);
        Assert.False(table.Game.Prefs.HasKey("maxlvl"));
    }

    /// <summary>
    /// Level 1 needs two targets. Three taps on the first one reach 1 of 2 and fail, and nothing is
    /// reported until the solve. The second event then carries the 3 failed attempts, so the count
    /// must be read for the report before it goes back to 0.
    /// </summary>
    [Fact]
    public void The_exact_requirement_solves_after_failed_strokes_and_reports_them()
    {
        using var table = LevelTable.Create().WithPrefs(p => p.SetInt("currentlvl", 1)).BootLevel();
        var m = table.Manager;
        var targets = table.Targets;
        for (var i = 0; i < 3; i++) table.Tap(new Vector2(targets[0].X, targets[0].Y));
        Assert.Equal(3, m.numIntentos);
        Assert.False(m.truelogo!.ActiveSelf);
        Assert.Empty(table.Analytics.Events);

        table.Solve();
        Assert.Equal(2, m.numcurrenttruepos);
        Assert.Equal("levels/pictures/001_complete.png", Logo(table).Picture!.AssetPath);
        Assert.True(m.truelogo.ActiveSelf);
        Assert.False(m.buttonHelp!.ActiveSelf);
        Assert.False(m.buttonReward!.ActiveSelf);
        Assert.True(m.buttonNext!.ActiveSelf);
        Assert.Equal(0, m.numIntentos);
        Assert.Equal(2, table.Game.Prefs.GetInt("maxlvl"));
        string[] expected = ["Nivel_001_v_1_0_3", "Intentos_nvl_001_3_v_1_0_3"];
        Assert.Equal(expected, table.Analytics.Events);
        Assert.Equal(expected, table.Social.Names);
    }

    /// <summary>
    /// The effect must sit at the first marker and time itself by real seconds. With the time scale
    /// at 0 a timer on game time would never end; here the effect is still alive after 4.9 seconds
    /// and gone after 5.1.
    /// </summary>
    [Fact]
    public void The_stars_start_at_the_first_marker_and_remove_themselves_after_five_real_seconds()
    {
        using var table = LevelTable.Create().BootLevel();
        table.Solve();
        table.Host.Step();
        var stars = table.Game.Roots.Single(r => r.IsAlive && r.GetComponent<ParticleEffect>() is not null);
        var first = table.Manager.currentlvl!.GetChild(1).GetChild(0).Position;
        Assert.Equal(first, stars.Position);
        Assert.NotNull(stars.GetComponent<destroyparticle>());
        Assert.NotEmpty(stars.RequireComponent<ParticleEffect>().Particles);

        // Game time stands still; the effect goes anyway.
        table.Game.Time.TimeScale = 0;
        table.Host.RunSeconds(4.9);
        Assert.Equal(1, table.Particles);
        table.Host.RunSeconds(0.2);
        Assert.Equal(0, table.Particles);
    }

    /// <summary>
    /// A solved level goes on judging strokes until Next. The first solve reset the count, so the
    /// tap at (2, 2) is failed attempt 1 and the second report ends in 1 instead of 0. Both star
    /// effects are alive together, and "maxlvl" stays at 1 because the same level was solved.
    /// </summary>
    [Fact]
    public void Another_qualifying_stroke_before_Next_celebrates_and_reports_again()
    {
        using var table = LevelTable.Create().BootLevel();
        table.Solve();
        table.Tap(new Vector2(2, 2));
        table.Solve();
        Assert.Equal(2, table.Particles);
        string[] expected = ["Nivel_000_v_1_0_3", "Intentos_nvl_000_0_v_1_0_3", "Nivel_000_v_1_0_3", "Intentos_nvl_000_1_v_1_0_3"];
        Assert.Equal(expected, table.Analytics.Events);
        Assert.Equal(1, table.Game.Prefs.GetInt("maxlvl"));
    }

    /// <summary>
    /// Solving level 0 would store 1, which is below the 3 already there; the stored value may only
    /// grow.
    /// </summary>
    [Fact]
    public void Replaying_an_earlier_level_leaves_maxlvl_alone()
    {
        using var table = LevelTable.Create().WithPrefs(p => p.SetInt("maxlvl", 3)).BootLevel();
        table.Solve();
        Assert.True(table.Manager.truelogo!.ActiveSelf);
        Assert.Equal(3, table.Game.Prefs.GetInt("maxlvl"));
    }

    [Fact]
    public void Next_opens_the_following_level_and_asks_for_interstitial_0()
    {
        using var table = LevelTable.Create().BootLevel();
        var steps = new RecordingObserver();
        // The ad controller is created by hand and watched before the click, so that the request
        // Next makes is recorded.
        var mediation = table.Game.CreateObject("Publi");
        mediation.KeepAcrossScenes();
        mediation.AddComponent<PubliController>().AddObserver(steps);
        var m = table.Manager;

        table.Solve();
        // Sets a count that the solve has just cleared, to show that Next clears it as well.
        m.numIntentos = 4;
        table.Host.Click(table.Button(m.buttonNext));
        table.Host.Step();

        Assert.Equal(1, table.Game.Prefs.GetInt("currentlvl"));
        Assert.Equal(1, m.numcurrentlvl);
        Assert.Same(m.lvls[1], m.currentlvl);
        Assert.False(m.lvls[0].ActiveSelf);
        Assert.True(m.lvls[1].ActiveSelf);
        Assert.Equal("Beta", m.textLogo!.RequireComponent<TextWidget>().Text);
        Assert.False(m.truelogo!.ActiveSelf);
        Assert.True(m.buttonHelp!.ActiveSelf);
        Assert.True(m.buttonReward!.ActiveSelf);
        Assert.False(m.buttonNext!.ActiveSelf);
        // Neither the old count nor the tap on Next counts against the new level.
        Assert.Equal(0, m.numIntentos);
        Assert.Contains(steps.Steps, p => p.Kind == AdKind.Interstitial && p.Index == 0);
    }

    /// <summary>
    /// Level 2 is the last of the three, so Next stores 3, the number of levels and not a valid
    /// index, and asks for level select. The scene changes on the following step, which leaves the
    /// manager alive for a second call; that call must neither store 4 nor log an error.
    /// </summary>
    [Fact]
    public void Next_on_the_last_level_writes_the_count_and_returns_to_level_select()
    {
        using var table = LevelTable.Create().WithPrefs(p => p.SetInt("currentlvl", 2)).BootLevel();
        table.Solve();
        // A second press before level select has loaded advances nothing further.
        table.Manager.nextbutton();
        table.Manager.nextbutton();
        table.Host.Step();
        Assert.Empty(table.Host.Log.Lines(Trazo.Engine.Logging.LogLevel.Error));
        Assert.Equal(3, table.Game.Prefs.GetInt("currentlvl"));
        Assert.Equal(SceneNames.LevelSelect, table.Game.Scenes.ActiveSceneName);
        Assert.Null(table.Game.FindComponent<managergaming>());
        Assert.Equal(3, table.Game.Prefs.GetInt("maxlvl"));
    }

    /// <summary>
    /// The list has 214 entries, one more than the game's own count, so index 213 exists but must
    /// stay out of reach. A stored 213 opens 212, and Next on 212 stores 213 and leaves for level
    /// select without activating the extra entry.
    /// </summary>
    [Fact]
    public void The_game_ends_at_level_212_even_when_the_scene_data_holds_more_entries()
    {
        var levels = Enumerable.Range(0, managergaming.LevelCount + 1)
            .Select(i => new LevelData(i, "Marca" + i, 1, "levels/a.png", "levels/b.png", Vector2.Zero, Vector2.One,
                [new LevelMarker(linedraw.TargetTag, Vector2.Zero)], []))
            .ToList();

        // The block closes this game before the next one boots.
        using (var outside = LevelTable.Create(levels).WithPrefs(p => p.SetInt("currentlvl", 213)).BootLevel())
            Assert.Equal(212, outside.Manager.numcurrentlvl);

        using var table = LevelTable.Create(levels).WithPrefs(p => p.SetInt("currentlvl", 212)).BootLevel();
        table.Manager.nextbutton();
        Assert.False(table.Manager.lvls[213].ActiveSelf);
        table.Host.Step();
        Assert.Equal(213, table.Game.Prefs.GetInt("currentlvl"));
        Assert.Equal(SceneNames.LevelSelect, table.Game.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Leaving by the menu keeps "currentlvl" at 1, so the same level opens next time.
    /// </summary>
    [Fact]
    public void The_menu_button_returns_to_level_select_and_keeps_the_level()
    {
        using var table = LevelTable.Create().WithPrefs(p => p.SetInt("currentlvl", 1)).BootLevel();
        table.Host.Click(table.MenuButton);
        table.Host.Step();
        Assert.Equal(SceneNames.LevelSelect, table.Game.Scenes.ActiveSceneName);
        Assert.Equal(1, table.Game.Prefs.GetInt("currentlvl"));
        // The analytics singleton outlives the level scene.
        Assert.NotNull(Trazo.Analytics.MyAnalytic.instance);
        Assert.False(Trazo.Analytics.MyAnalytic.instance!.IsDestroyed);
    }

    /// <summary>
    /// With three levels the valid indices are 0 to 2: 3 and 213 are brought down to 2, and -4 up
    /// to 0. The value 3 is what Next stores after the last level, so it turns up in normal play.
    /// The correction is logged, and the opened level must still be solvable.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(213, 2)]
    [InlineData(-4, 0)]
    public void A_stored_level_outside_the_list_opens_the_nearest_level(int stored, int opened)
    {
        using var table = LevelTable.Create().WithPrefs(p => p.SetInt("currentlvl", stored)).BootLevel();
        Assert.Equal(opened, table.Manager.numcurrentlvl);
        Assert.True(table.Manager.lvls[opened].ActiveSelf);
        Assert.True(table.Host.Log.Contains($"\"currentlvl\" = {stored} is not a level"));
        table.Solve();
        Assert.True(table.Manager.truelogo!.ActiveSelf);
    }

    /// <summary>
    /// Destroys the object that owns the singleton and steps once before checking that the static
    /// reference is null. The solve must then skip reporting and still show the logo and store
    /// "maxlvl".
    /// </summary>
    [Fact]
    public void A_solve_without_the_analytics_singleton_still_records_progress()
    {
        using var table = LevelTable.Create().BootLevel();
        Trazo.Analytics.MyAnalytic.instance!.Owner.Destroy();
        table.Host.Step();
        Assert.Null(Trazo.Analytics.MyAnalytic.instance);
        table.Solve();
        Assert.True(table.Manager.truelogo!.ActiveSelf);
        Assert.Equal(1, table.Game.Prefs.GetInt("maxlvl"));
    }

    /// <summary>
    /// Catalan has no texts of its own here and falls back to English. The praise is looked up
    /// below the solved logo without solving, so those texts must be set when the scene starts.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "Siguiente", "¡Muy bien!")]
    [InlineData("English", "Next", "Well done!")]
    [InlineData("Catalan", "Next", "Well done!")]
    public void The_scene_speaks_the_system_language(string language, string next, string praise)
    {
        using var table = LevelTable.Create().WithLanguage(language).BootLevel();
        Assert.Equal(next, UiKit.Label(table.Button(table.Manager.buttonNext))!.Text);
        Assert.Contains(table.Manager.truelogo!.SelfAndDescendants(), o => o.GetComponent<TextWidget>()?.Text == praise);
    }

    /// <summary>
    /// Uses the full content, where drawing closed levels too would show up as extra pictures. The
    /// list must hold exactly one level picture at each stage: incomplete, complete after the
    /// solve, then the next level's incomplete one.
    /// </summary>
    [Fact]
    public void Only_the_open_level_pictures_are_drawn_however_many_levels_there_are()
    {
        using var table = LevelTable.Create().WithGameContent().WithPrefs(p => p.SetInt("currentlvl", 40)).BootLevel();
        // Reads the draw list afresh on each call, skips images without a picture and keeps the
        // paths under "levels/", which leaves out the interface's own images.
        string[] DrawnPictures() => [.. table.Game.Ui.DrawList().OfType<ImageWidget>().Select(i => i.Picture?.AssetPath).OfType<string>().Where(a => a.StartsWith("levels/"))];
        Assert.Equal(["levels/pictures/040_incomplete.png"], DrawnPictures());
        Assert.All(table.Game.Ui.DrawList().OfType<ImageWidget>().Select(i => i.Picture).OfType<Picture>(),
            p => Assert.True(table.Game.Files.AssetExists(p.AssetPath), p.AssetPath));
        table.Solve();
        Assert.Equal(["levels/pictures/040_complete.png"], DrawnPictures());
        table.Host.Click(table.Button(table.Manager.buttonNext));
        Assert.Equal(["levels/pictures/041_incomplete.png"], DrawnPictures());
    }
}
