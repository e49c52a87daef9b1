/*
 * Plays through the sound and music switches of two scenes in one headless game and checks that
 * both panels draw the same mute state. The state sits in the static manageraudio.instance, so it
 * outlives each Load, while the icons belong to the panel of the current scene. Icon finds the
 * picture to compare and, through its owner's parent, the button to press.
 */
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Tests.SceneFlow;
using Trazo.Ui;

namespace Trazo.Tests.Ui;

/// <summary>A switch shows what it switches, in whichever scene's panel it sits.</summary>
[Collection("game")]
public sealed class SwitchStateTests
{
    /// <summary>
    /// Both panels use the same row names, so the search starts at the panel and not at the scene.
    /// A missing object or widget ends the test with a null reference.
    /// </summary>
    private static ImageWidget Icon(TestGame j, string panel, string row) =>
        j.Game.FindByName(panel)!.SelfAndDescendants().First(o => o.Name == row).Find("Interruptor")!.Find("Icono")!.GetComponent<ImageWidget>()!;

    [Fact]
    public void Music_muted_in_a_levels_panel_shows_off_on_the_splash_and_its_first_press_turns_it_on()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        j.Load(SceneNames.Level, 5);
        var panel = j.Game.FindComponent<parametrescript>()!;
        j.Host.Click(j.Button(panel.Owner.Find("BotonAjustes")));
        j.Host.RunSeconds(0.5);
        j.Host.Click(j.Button(Icon(j, "Parametres", "FilaMusica").Owner.Parent));
        Assert.True(manageraudio.instance!.mutingmusic);

        j.Load(SceneNames.Splash, 3);
        j.Host.Click(j.Button("Entrada0"));
        Assert.Equal(Icons.MusicOff, Icon(j, "MenuSettings", "FilaMusica").Picture);
        Assert.Equal(Icons.SoundOn, Icon(j, "MenuSettings", "FilaSonido").Picture);

        // The music is muted by now, so this press must turn it on; a switch starting from its own
        // default would mute it again.
        j.Host.Click(j.Button(Icon(j, "MenuSettings", "FilaMusica").Owner.Parent));
        Assert.False(manageraudio.instance.mutingmusic);
        Assert.Equal(Icons.MusicOn, Icon(j, "MenuSettings", "FilaMusica").Picture);

        // And back in a level, the clip muted on the splash shows off there.
        j.Host.Click(j.Button(Icon(j, "MenuSettings", "FilaSonido").Owner.Parent));
        j.Load(SceneNames.Level, 3);
        j.Host.Click(j.Button(j.Game.FindComponent<parametrescript>()!.Owner.Find("BotonAjustes")));
        j.Host.RunSeconds(0.5);
        Assert.Equal(Icons.SoundOff, Icon(j, "Parametres", "FilaSonido").Picture);
        Assert.Equal(Icons.MusicOn, Icon(j, "Parametres", "FilaMusica").Picture);
    }
}
