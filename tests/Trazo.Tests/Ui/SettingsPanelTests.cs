/*
 * Drives the settings and help panels through a small "menu" scene that holds only the audio
 * manager and the panel group. Some tests call the script's press methods directly, others click
 * the buttons as a player would, and both then let the animation run out before reading the state.
 * The last test loads the scene again to see what carries over from one panel to the next.
 */
using Trazo.Engine.Testing;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Tests.Ui;

[Collection("game")]
public sealed class SettingsPanelTests : IDisposable
{
    private readonly TestGame _game;

    public SettingsPanelTests()
    {
        // The scene's builder runs again at each load and replaces Panel, so a test that reloads
        // must read the property afresh. The step after booting lets the components start before a
        // test touches them.
        _game = TestGame.Create()
            .WithScene("menu", g =>
            {
                manageraudio.Build(g);
                Panel = SettingsPanel.Build(g);
            })
            .Boot("menu");
        Host.Step();
    }

    private SettingsPanel Panel { get; set; } = null!;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Half a second is enough for an opening or closing animation to reach its final state.
    /// </summary>
    private void Settle() => Host.RunSeconds(0.5);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Presses_open_with_first_then_flip_close(bool settings)
    {
        var panel = settings ? Panel.Settings : Panel.Help;
        // Calls the script rather than clicking, so the open panel's backdrop cannot get in the
        // way of the second press.
        Action press = settings ? Panel.Script.parametrebutton : Panel.Script.trueanswerbutton;
        Assert.False(panel.Visible);

        press();
        Settle();
        Assert.Equal("Abierto", panel.Animator.CurrentState);
        Assert.False(panel.Animator.GetBool(AnimatedPanel.Close));

        press();
        // Read before settling: the press itself flips the flag, and the animation follows. Over
        // three presses Close goes false, true, false, while the state goes Abierto, Cerrado,
        // Abierto.
        Assert.True(panel.Animator.GetBool(AnimatedPanel.Close));
        Settle();
        Assert.Equal("Cerrado", panel.Animator.CurrentState);
        Assert.False(panel.Visible);

        press();
        Assert.False(panel.Animator.GetBool(AnimatedPanel.Close));
        Settle();
        Assert.Equal("Abierto", panel.Animator.CurrentState);
        Assert.True(panel.Visible);

        // The other panel was never touched.
        var other = settings ? Panel.Help : Panel.Settings;
        // A panel never opened stays in "Oculto", which differs from the "Cerrado" of one that was
        // opened and closed.
        Assert.Equal("Oculto", other.Animator.CurrentState);
    }

    [Fact]
    public void Clicks_open_the_panel_which_covers_the_corner_buttons_until_closed()
    {
        Host.Click(Panel.SettingsButton);
        Settle();
        Assert.True(Panel.Settings.Visible);
        Assert.Equal(1f, Panel.Settings.Card.Alpha);

        // The backdrop takes the press: the help button beneath it does nothing.
        Host.Click(Panel.HelpButton);
        Settle();
        Assert.False(Panel.Help.Visible);

        // Closing first is what frees the help button, so the same click that did nothing above
        // now opens its panel.
        Host.Click(Panel.CloseSettingsButton);
        Settle();
        Assert.False(Panel.Settings.Visible);

        Host.Click(Panel.HelpButton);
        Settle();
        Assert.True(Panel.Help.Visible);
    }

    [Fact]
    public void Switches_mute_and_unmute_and_show_their_state()
    {
        var audio = manageraudio.instance!;
        var theme = audio.sounds.First(s => s.name == manageraudio.Theme).source!;
        Host.Click(Panel.SettingsButton);
        Settle();

        Host.Click(Panel.MusicButton);
        Assert.True(audio.mutingmusic);
        // The two switches are independent: muting the music leaves the sounds on, and each
        // changes only its own picture.
        Assert.False(audio.mutingsound);
        Assert.True(theme.Mute);
        Assert.Equal(Icons.MusicOff, Panel.Script.musicimage!.Picture);

        Host.Click(Panel.SoundButton);
        Assert.True(audio.mutingsound);
        Assert.Equal(Icons.SoundOff, Panel.Script.soundimage!.Picture);

        Host.Click(Panel.MusicButton);
        Assert.False(audio.mutingmusic);
        Assert.False(theme.Mute);
        Assert.Equal(Icons.MusicOn, Panel.Script.musicimage.Picture);
    }

    [Fact]
    public void A_reloaded_scene_starts_its_panel_afresh_and_its_switches_show_the_muted_music()
    {
        Host.Click(Panel.SettingsButton);
        Settle();
        Host.Click(Panel.MusicButton);
        // Kept to prove that the reload built a new panel, as Panel is overwritten by the scene's
        // builder.
        var before = Panel;

        Host.Game.Scenes.Load("menu");
        // Gives the new scene's components their first frames, in which the switches take on the
        // manager's state.
        Host.RunFrames(2);

        Assert.NotSame(before, Panel);
        Assert.True(manageraudio.instance!.mutingmusic);
        // The switches show the manager's state, not what the scene data holds.
        Assert.Equal(Icons.MusicOff, Panel.Script.musicimage!.Picture);
        Assert.Equal(Icons.SoundOn, Panel.Script.soundimage!.Picture);
        // The new script has its first press still to come, so one press opens the panel even
        // though the old one was left open.
        Assert.True(Panel.Script.isthisfirst);
        Panel.Script.parametrebutton();
        Settle();
        Assert.Equal("Abierto", Panel.Settings.Animator.CurrentState);

        // So the first press does what the picture says: the music comes back on.
        Host.Click(Panel.MusicButton);
        Assert.False(manageraudio.instance.mutingmusic);
        Assert.Equal(Icons.MusicOn, Panel.Script.musicimage.Picture);
    }
}
