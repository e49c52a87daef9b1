/*
 * Presses the entries of the splash menu and checks what each one reaches: clipboard, opened
 * addresses, dialogs, settings panel, ads, consent popup or another scene. Each test builds its
 * own game and runs it to the splash with UntilSplash before touching the menu. Buttons are found
 * by their label through MenuButton, and results are read from the host's recorded clipboard and
 * addresses or from the static instances of the game's controllers.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Platform;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Platform;
using Trazo.Tests.Ads.Fakes;
using Trazo.Ui;

namespace Trazo.Tests.SceneFlow;

[Collection("game")]
public sealed class SplashTests
{
    /// <summary>
    /// Walks the live object tree and takes the first button whose label equals the text in English
    /// or in Spanish, so it works whichever language the game runs in. It does not ask whether the
    /// button is visible or covered, and First throws when nothing matches.
    /// </summary>
    private static ButtonWidget MenuButton(TestGame j, LocalText text) =>
        j.Game.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(o => o.GetComponent<ButtonWidget>())
            .First(b => b is not null && b.Owner.IsAlive && UiKit.Label(b) is { } t && (t.Text == text.English || t.Text == text.Spanish))!;

    /// <summary>
    /// A missing object or text widget throws here, which fails the calling test.
    /// </summary>
    private static string TextIn(SceneObject? o) => o!.GetComponent<TextWidget>()!.Text;

    /// <summary>
    /// Catalan stands for a language without its own texts and gets the English ones.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "Link copiado", "El link se ha copiado al portapapeles.")]
    [InlineData("English", "Link Copied", "Link copied to clipboard.")]
    [InlineData("Catalan", "Link Copied", "Link copied to clipboard.")]
    public void Share_copies_the_store_page_and_shows_the_ok_dialog_in_the_players_language(string language, string title, string message)
    {
        using var j = GameFlow.Create().WithDevice(new DeviceInfo { SystemLanguage = language, PackageId = "com.trazo.game" }).Build();
        j.UntilSplash();
        j.Host.Click(MenuButton(j, Texts.Share));

        Assert.Equal(AddressOpener.StorePage + "com.trazo.game", j.Host.Clipboard.GetText());
        var dialog = Assert.IsType<OkDialog>(DialogController.instance!.current);
        Assert.Equal(title, TextIn(dialog.title));
        Assert.Equal(message, TextIn(dialog.message));

        // A second share replaces the first dialog rather than stacking on it.
        j.Host.Click(MenuButton(j, Texts.Share));
        // The replaced dialog gets a second to go away before the live ones are counted; templates
        // are left out of the count.
        j.Host.RunSeconds(1);
        Assert.Single(j.Game.FindComponents<OkDialog>(), d => d.Owner.IsAlive && !d.Owner.IsTemplate);

        // OK does nothing but close it.
        j.Host.Click(j.Game.FindComponents<OkDialog>().Single(d => d.Owner.IsAlive).okButton!);
        j.Host.RunSeconds(1);
        Assert.Null(DialogController.instance.current);
        Assert.Equal(SceneNames.Splash, j.Scene);
    }

    [Fact]
    public void Privacy_opens_the_privacy_page_of_the_web_site_given_at_launch()
    {
        // The address given at launch ends in a slash, and the opened one must not have it
        // doubled.
        using var j = GameFlow.Create().WithLaunch(new LaunchOptions { SiteUrl = "http://127.0.0.1:5999/" }).Build();
        j.UntilSplash();
        j.Host.Click(MenuButton(j, Texts.Privacy));

        // Comparing the whole list also shows that the press opened one address and no more.
        Assert.Equal(["http://127.0.0.1:5999/privacy.php"], j.Host.Urls.Opened);
    }

    [Fact]
    public void Privacy_without_a_site_at_launch_uses_the_build_setting_and_rate_opens_the_store_app_link()
    {
        using var j = GameFlow.Create().WithDevice(new DeviceInfo { PackageId = "com.trazo.game" }).Build();
        j.UntilSplash();
        j.Host.Click(MenuButton(j, Texts.Privacy));
        j.Host.Click(MenuButton(j, Texts.RateUs));

        // The list is compared in order, privacy first and then the store, so the two presses may
        // not be swapped.
        Assert.Equal([TrazoSettings.Join(TrazoSettings.SiteUrl, "privacy.php"), "market://details?id=com.trazo.game"], j.Host.Urls.Opened);
    }

    [Fact]
    public void The_settings_panel_opens_over_the_menu_and_closes_with_its_button_or_a_tap_beside_it()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        var controller = j.Game.FindComponent<SplashController>()!;
        var panel = controller.menuSettings!;
        Assert.False(panel.ActiveSelf);

        j.Host.Click(MenuButton(j, Texts.Settings));
        Assert.True(panel.ActiveSelf);
        // The panel covers the menu: a press on a menu entry reaches the backdrop instead.
        Assert.Same(panel.Find("Velo")!.GetComponent<ButtonWidget>(), j.Game.Ui.ButtonAt(j.Centre(MenuButton(j, Texts.Privacy))));

        j.Host.Click(panel.Find("Tarjeta")!.Find("Cerrar")!.GetComponent<ButtonWidget>()!);
        Assert.False(panel.ActiveSelf);

        j.Host.Click(MenuButton(j, Texts.Settings));
        // This point near the screen corner lies outside the card, so the tap lands on the
        // backdrop. The frame between press and release lets the UI see both halves of the tap.
        j.Host.Press(new System.Numerics.Vector2(20, 20));
        j.Host.Step();
        j.Host.Release(new System.Numerics.Vector2(20, 20));
        j.Host.Step();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_music_switch_on_the_panel_mutes_the_music_for_the_run()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        j.Host.Click(MenuButton(j, Texts.Settings));
        var music = j.Game.FindByName("FilaMusica")!.Find("Interruptor")!.GetComponent<ButtonWidget>()!;
        j.Host.Click(music);

        Assert.True(manageraudio.instance!.mutingmusic);
        Assert.Equal(Icons.MusicOff, UiKit.Icon(music)!.Picture);
        // Changing scene and reading the flag again shows that muting belongs to the audio
        // manager, which lives on, and not to the settings panel.
        j.Load(SceneNames.LevelSelect);
        Assert.True(manageraudio.instance!.mutingmusic);
    }

    [Fact]
    public void More_apps_asks_for_interstitial_placement_1_and_play_opens_level_select()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        var steps = new RecordingObserver();
        // The observer joins only after the start-up, so ad steps from before the splash are not
        // in its record.
        PubliController.publiController!.AddObserver(steps);
        j.Host.Click(MenuButton(j, Texts.MoreGames));

        Assert.Contains(steps.Steps, p => p is { Kind: AdKind.Interstitial, Index: 1, Step: WaterfallStep.Requested });
        // Steps of other ad kinds are ignored; what must not appear is an interstitial at any
        // index but 1.
        Assert.DoesNotContain(steps.Steps, p => p.Kind == AdKind.Interstitial && p.Index != 1);

        j.Host.Click(MenuButton(j, Texts.Play));
        Assert.Equal(SceneNames.LevelSelect, j.Scene);
    }

    [Fact]
    public void Ad_settings_opens_the_consent_popup_when_there_is_one_and_does_nothing_otherwise()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        var popup = Trazo.Consent.InGDPRPopup.esta!;
        Assert.False(popup.IsOpen);
        j.Host.Click(MenuButton(j, Texts.AdSettings));
        Assert.True(popup.IsOpen);
        Assert.Equal(SceneNames.Splash, j.Scene);

        // With the popup destroyed and a frame stepped, its static reference is null, so the next
        // press runs the branch without a popup and must neither throw nor leave the splash.
        popup.Owner.Destroy();
        j.Host.Step();
        Assert.Null(Trazo.Consent.InGDPRPopup.esta);
        j.Host.Click(MenuButton(j, Texts.AdSettings));
        Assert.Equal(SceneNames.Splash, j.Scene);
    }

    [Fact]
    public void The_opening_sheet_fades_and_then_hides_itself()
    {
        using var j = GameFlow.Create().Build();
        j.UntilSplash();
        var curtain = j.Game.FindByName("Cortina")!;
        j.Host.RunSeconds(0.5);

        // The sheet is switched off and not destroyed: inactive, yet still alive.
        Assert.False(curtain.ActiveSelf);
        Assert.True(curtain.IsAlive);
    }
}
