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
    private static ImageWidget Logo(TestGame mesa) => mesa.Manager.currentlvl!.GetChild(0).RequireComponent<ImageWidget>();

    [Fact]
    public void A_first_run_opens_level_0_in_the_playing_state()
    {
        using var mesa = LevelTable.Create().BootLevel();
        var m = mesa.Manager;
        Assert.Equal(0, m.numcurrentlvl);
        Assert.Same(m.lvls[0], m.currentlvl);
        Assert.True(m.lvls[0].ActiveSelf);
        Assert.All(m.lvls.Skip(1), l => Assert.False(l.ActiveSelf));
        Assert.Equal("Alfa", m.textLogo!.RequireComponent<TextWidget>().Text);
        Assert.Equal("levels/pictures/000_incomplete.png", Logo(mesa).Picture!.AssetPath);
        Assert.False(m.truelogo!.ActiveSelf);
        Assert.True(m.buttonHelp!.ActiveSelf);
        Assert.True(m.buttonReward!.ActiveSelf);
        Assert.False(m.buttonNext!.ActiveSelf);
        Assert.Equal(1, mesa.Game.Prefs.GetInt("ayudas", -1));
        Assert.Equal(1, m.numeroAyudas);
        Assert.False(mesa.Game.Prefs.HasKey("maxlvl"));
    }

    [Fact]
    public void The_exact_requirement_solves_after_failed_strokes_and_reports_them()
    {
        using var mesa = LevelTable.Create().WithPrefs(p => p.SetInt("currentlvl", 1)).BootLevel();
        var m = mesa.Manager;
        var objetivos = mesa.Targets;
        for (var i = 0; i < 3; i++) mesa.Tap(new Vector2(objetivos[0].X, objetivos[0].Y));
        Assert.Equal(3, m.numIntentos);
        Assert.False(m.truelogo!.ActiveSelf);
        Assert.Empty(mesa.Analytics.Events);

        mesa.Solve();
        Assert.Equal(2, m.numcurrenttruepos);
        Assert.Equal("levels/pictures/001_complete.png", Logo(mesa).Picture!.AssetPath);
        Assert.True(m.truelogo.ActiveSelf);
        Assert.False(m.buttonHelp!.ActiveSelf);
        Assert.False(m.buttonReward!.ActiveSelf);
        Assert.True(m.buttonNext!.ActiveSelf);
        Assert.Equal(0, m.numIntentos);
        Assert.Equal(2, mesa.Game.Prefs.GetInt("maxlvl"));
        string[] esperados = ["Nivel_001_v_1_0_3", "Intentos_nvl_001_3_v_1_0_3"];
        Assert.Equal(esperados, mesa.Analytics.Events);
        Assert.Equal(esperados, mesa.Social.Names);
    }

    [Fact]
    public void The_stars_start_at_the_first_marker_and_remove_themselves_after_five_real_seconds()
    {
        using var mesa = LevelTable.Create().BootLevel();
        mesa.Solve();
        mesa.Host.Step();
        var estrellas = mesa.Game.Roots.Single(r => r.IsAlive && r.GetComponent<ParticleEffect>() is not null);
        var primero = mesa.Manager.currentlvl!.GetChild(1).GetChild(0).Position;
        Assert.Equal(primero, estrellas.Position);
        Assert.NotNull(estrellas.GetComponent<destroyparticle>());
        Assert.NotEmpty(estrellas.RequireComponent<ParticleEffect>().Particles);

        // Game time stands still; the effect goes anyway.
        mesa.Game.Time.TimeScale = 0;
        mesa.Host.RunSeconds(4.9);
        Assert.Equal(1, mesa.Particles);
        mesa.Host.RunSeconds(0.2);
        Assert.Equal(0, mesa.Particles);
    }

    [Fact]
    public void Another_qualifying_stroke_before_Next_celebrates_and_reports_again()
    {
        using var mesa = LevelTable.Create().BootLevel();
        mesa.Solve();
        mesa.Tap(new Vector2(2, 2));
        mesa.Solve();
        Assert.Equal(2, mesa.Particles);
        string[] esperados = ["Nivel_000_v_1_0_3", "Intentos_nvl_000_0_v_1_0_3", "Nivel_000_v_1_0_3", "Intentos_nvl_000_1_v_1_0_3"];
        Assert.Equal(esperados, mesa.Analytics.Events);
        Assert.Equal(1, mesa.Game.Prefs.GetInt("maxlvl"));
    }

    [Fact]
    public void Replaying_an_earlier_level_leaves_maxlvl_alone()
    {
        using var mesa = LevelTable.Create().WithPrefs(p => p.SetInt("maxlvl", 3)).BootLevel();
        mesa.Solve();
        Assert.True(mesa.Manager.truelogo!.ActiveSelf);
        Assert.Equal(3, mesa.Game.Prefs.GetInt("maxlvl"));
    }

    [Fact]
    public void Next_opens_the_following_level_and_asks_for_interstitial_0()
    {
        using var mesa = LevelTable.Create().BootLevel();
        var pasos = new RecordingObserver();
        var publi = mesa.Game.CreateObject("Publi");
        publi.KeepAcrossScenes();
        publi.AddComponent<PubliController>().AddObserver(pasos);
        var m = mesa.Manager;

        mesa.Solve();
        m.numIntentos = 4;
        mesa.Host.Click(mesa.Button(m.buttonNext));
        mesa.Host.Step();

        Assert.Equal(1, mesa.Game.Prefs.GetInt("currentlvl"));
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
        Assert.Contains(pasos.Steps, p => p.Kind == AdKind.Interstitial && p.Index == 0);
    }

    [Fact]
    public void Next_on_the_last_level_writes_the_count_and_returns_to_level_select()
    {
        using var mesa = LevelTable.Create().WithPrefs(p => p.SetInt("currentlvl", 2)).BootLevel();
        mesa.Solve();
        // A second press before level select has loaded advances nothing further.
        mesa.Manager.nextbutton();
        mesa.Manager.nextbutton();
        mesa.Host.Step();
        Assert.Empty(mesa.Host.Log.Lines(Trazo.Engine.Logging.LogLevel.Error));
        Assert.Equal(3, mesa.Game.Prefs.GetInt("currentlvl"));
        Assert.Equal(SceneNames.LevelSelect, mesa.Game.Scenes.ActiveSceneName);
        Assert.Null(mesa.Game.FindComponent<managergaming>());
        Assert.Equal(3, mesa.Game.Prefs.GetInt("maxlvl"));
    }

    [Fact]
    public void The_game_ends_at_level_212_even_when_the_scene_data_holds_more_entries()
    {
        var niveles = Enumerable.Range(0, managergaming.LevelCount + 1)
            .Select(i => new LevelData(i, "Marca" + i, 1, "levels/a.png", "levels/b.png", Vector2.Zero, Vector2.One,
                [new LevelMarker(linedraw.TargetTag, Vector2.Zero)], []))
            .ToList();

        using (var fuera = LevelTable.Create(niveles).WithPrefs(p => p.SetInt("currentlvl", 213)).BootLevel())
            Assert.Equal(212, fuera.Manager.numcurrentlvl);

        using var mesa = LevelTable.Create(niveles).WithPrefs(p => p.SetInt("currentlvl", 212)).BootLevel();
        mesa.Manager.nextbutton();
        Assert.False(mesa.Manager.lvls[213].ActiveSelf);
        mesa.Host.Step();
        Assert.Equal(213, mesa.Game.Prefs.GetInt("currentlvl"));
        Assert.Equal(SceneNames.LevelSelect, mesa.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_menu_button_returns_to_level_select_and_keeps_the_level()
    {
        using var mesa = LevelTable.Create().WithPrefs(p => p.SetInt("currentlvl", 1)).BootLevel();
        mesa.Host.Click(mesa.MenuButton);
        mesa.Host.Step();
        Assert.Equal(SceneNames.LevelSelect, mesa.Game.Scenes.ActiveSceneName);
        Assert.Equal(1, mesa.Game.Prefs.GetInt("currentlvl"));
        // The analytics singleton outlives the level scene.
        Assert.NotNull(Trazo.Analytics.MyAnalytic.instance);
        Assert.False(Trazo.Analytics.MyAnalytic.instance!.IsDestroyed);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(213, 2)]
    [InlineData(-4, 0)]
    public void A_stored_level_outside_the_list_opens_the_nearest_level(int guardado, int abierto)
    {
        using var mesa = LevelTable.Create().WithPrefs(p => p.SetInt("currentlvl", guardado)).BootLevel();
        Assert.Equal(abierto, mesa.Manager.numcurrentlvl);
        Assert.True(mesa.Manager.lvls[abierto].ActiveSelf);
        Assert.True(mesa.Host.Log.Contains($"\"currentlvl\" = {guardado} is not a level"));
        mesa.Solve();
        Assert.True(mesa.Manager.truelogo!.ActiveSelf);
    }

    [Fact]
    public void A_solve_without_the_analytics_singleton_still_records_progress()
    {
        using var mesa = LevelTable.Create().BootLevel();
        Trazo.Analytics.MyAnalytic.instance!.Owner.Destroy();
        mesa.Host.Step();
        Assert.Null(Trazo.Analytics.MyAnalytic.instance);
        mesa.Solve();
        Assert.True(mesa.Manager.truelogo!.ActiveSelf);
        Assert.Equal(1, mesa.Game.Prefs.GetInt("maxlvl"));
    }

    [Theory]
    [InlineData("Spanish", "Siguiente", "¡Muy bien!")]
    [InlineData("English", "Next", "Well done!")]
    [InlineData("Catalan", "Next", "Well done!")]
    public void The_scene_speaks_the_system_language(string idioma, string siguiente, string bien)
    {
        using var mesa = LevelTable.Create().WithLanguage(idioma).BootLevel();
        Assert.Equal(siguiente, UiKit.Label(mesa.Button(mesa.Manager.buttonNext))!.Text);
        Assert.Contains(mesa.Manager.truelogo!.SelfAndDescendants(), o => o.GetComponent<TextWidget>()?.Text == bien);
    }

    [Fact]
    public void Only_the_open_level_pictures_are_drawn_however_many_levels_there_are()
    {
        using var mesa = LevelTable.Create().WithGameContent().WithPrefs(p => p.SetInt("currentlvl", 40)).BootLevel();
        string[] Dibujadas() => [.. mesa.Game.Ui.DrawList().OfType<ImageWidget>().Select(i => i.Picture?.AssetPath).OfType<string>().Where(a => a.StartsWith("levels/"))];
        Assert.Equal(["levels/pictures/040_incomplete.png"], Dibujadas());
        Assert.All(mesa.Game.Ui.DrawList().OfType<ImageWidget>().Select(i => i.Picture).OfType<Picture>(),
            p => Assert.True(mesa.Game.Files.AssetExists(p.AssetPath), p.AssetPath));
        mesa.Solve();
        Assert.Equal(["levels/pictures/040_complete.png"], Dibujadas());
        mesa.Host.Click(mesa.Button(mesa.Manager.buttonNext));
        Assert.Equal(["levels/pictures/041_incomplete.png"], Dibujadas());
    }
}
