/*
 * Presses the back key in the start-up, splash, level select and level scenes and checks what
 * closes or which scene follows. Splash runs the whole game flow up to the splash, and Back
 * presses the key and lets time pass, so assertions see the settled state. Dialogs are checked
 * through the static DialogController.instance, whose current is null when none is open; panels
 * are checked through their active state or the flags of parametrescript.
 */
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;

namespace Trazo.Tests.SceneFlow;

/// <summary>The back key closes the top thing open, else steps back one scene; on the splash it asks whether to quit.</summary>
[Collection("game")]
public sealed class BackKeyTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    private static TestGame Splash(string language = "English")
    {
        var j = GameFlow.Create().WithLanguage(language).Build();
        j.UntilSplash();
        return j;
    }

    /// <summary>
    /// The step handles the key press, and the 0.6 seconds leave room for a dialog or panel to
    /// finish closing before anything is asserted.
    /// </summary>
    private static void Back(TestGame j)
    {
        j.Host.Back();
        j.Host.Step();
        j.Host.RunSeconds(0.6);
    }

    private static string Text(Dialog d, bool title) => (title ? d.title : d.message)!.GetComponent<TextWidget>()!.Text;

    [Fact]
    public void With_nothing_open_it_goes_back_one_scene_from_the_level_to_level_select_to_the_splash()
    {
        using var j = Splash();
        j.Host.Click(j.Button("Jugar"));
        // The click leads to another scene, so some frames must pass before its cell buttons can
        // be looked up.
        j.Host.RunFrames(5);
        j.Host.Click(j.CellButton(0));
        j.Host.RunFrames(5);
        Assert.Equal(SceneNames.Level, j.Scene);

        Back(j);
        Assert.Equal(SceneNames.LevelSelect, j.Scene);
        // As the menu button does, it leaves the level that was open recorded.
        Assert.Equal(0, j.Game.Prefs.GetInt("currentlvl", -1));

        Back(j);
        Assert.Equal(SceneNames.Splash, j.Scene);
        Assert.False(j.Game.Quitting);
    }

    [Theory]
    [InlineData("English", "Quit Trazo?", "Your progress is saved for next time.")]
    [InlineData("Spanish", "¿Salir de Trazo?", "Tu progreso queda guardado para la próxima vez.")]
    public void On_the_splash_it_asks_whether_to_quit_and_yes_quits(string language, string title, string message)
    {
        using var j = Splash(language);
        Back(j);

        var dialog = Assert.IsType<YesNoDialog>(DialogController.instance!.current);
        Assert.Equal(title, Text(dialog, title: true));
        Assert.Equal(message, Text(dialog, title: false));
        Assert.False(j.Game.Quitting);

        j.Host.Click(dialog.yesButton!);
        Assert.True(j.Game.Quitting);
    }

    [Fact]
    public void The_quit_question_closes_on_no_and_on_a_second_back_without_quitting()
    {
        using var j = Splash();
        Back(j);
        j.Host.Click(Assert.IsType<YesNoDialog>(DialogController.instance!.current).noButton!);
        j.Host.RunSeconds(0.6);
        Assert.Null(DialogController.instance.current);

        Back(j);
        Assert.NotNull(DialogController.instance.current);
        Back(j);
        Assert.Null(DialogController.instance.current);
        // A null current shows only that the controller let go of the dialog; this confirms that
        // no dialog object is left in the game.
        Assert.Empty(j.Game.FindComponents<Dialog>());
        Assert.False(j.Game.Quitting);
        Assert.Equal(SceneNames.Splash, j.Scene);
    }

    [Fact]
    public void Over_the_splash_settings_panel_and_the_share_dialog_it_closes_them_only()
    {
        using var j = Splash();
        // Kept from before the click, so the same object is checked first open and then closed.
        var settings = j.Game.FindByName("MenuSettings")!;
        j.Host.Click(j.Button("Entrada0"));
        Assert.True(settings.ActiveSelf);
        Back(j);
        Assert.False(settings.ActiveSelf);
        Assert.Null(DialogController.instance!.current);

        j.Host.Click(j.Button("Entrada1"));
        Assert.IsType<OkDialog>(DialogController.instance.current);
        Back(j);
        Assert.Null(DialogController.instance.current);
        Assert.Empty(j.Game.FindComponents<Dialog>());
        Assert.Equal(SceneNames.Splash, j.Scene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Over_the_levels_settings_or_help_panel_it_closes_the_panel_and_stays_in_the_level(bool settings)
    {
        using var j = Splash();
        j.Load(SceneNames.Level, 5);
        var panel = j.Game.FindComponent<parametrescript>()!;
        // The settings group's own corner buttons (the hint button shares a name).
        j.Host.Click(j.Button(panel.Owner.Find(settings ? "BotonAjustes" : "BotonAyuda")));
        j.Host.RunSeconds(0.6);
        // Settings and help each have their own pair of flags, and both must be false for an open
        // panel. Without this check, a click that missed would surface only as Back leaving the
        // level.
        Assert.True(settings ? !panel.isclosed && !panel.isthisfirst : !panel.isclosedhelp && !panel.isthisfirsthelp);

        Back(j);
        Assert.Equal(SceneNames.Level, j.Scene);
        Assert.True(settings ? panel.isclosed : panel.isclosedhelp);
        var card = j.Game.FindByName(settings ? "PanelAjustes" : "PanelAyuda")!.Find("Tarjeta")!;
        Assert.False(card.ActiveSelf);

        // With the panel closed, the next press leaves the level.
        Back(j);
        Assert.Equal(SceneNames.LevelSelect, j.Scene);
    }

    [Fact]
    public void In_the_start_up_scene_it_does_nothing()
    {
        using var j = GameFlow.Create().Build();
        j.Boot();
        // The start-up has to outlast these frames and the 0.6 seconds inside Back, or the scene
        // would change without the key's doing.
        j.Host.RunFrames(3);
        var scene = j.Scene;
        Back(j);
        Assert.Equal(scene, j.Scene);
        Assert.Null(DialogController.instance!.current);
        Assert.False(j.Game.Quitting);
    }
}
