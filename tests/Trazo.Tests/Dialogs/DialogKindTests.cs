/*
 * Checks what is particular to each kind of dialog, along with the timer and text helpers that
 * live beside them. Each test gets its own booted stage, since xUnit creates a new instance of the
 * class per test and disposes it afterwards. A dialog is opened through the controller, picked up
 * from its current dialog, and left to finish its show animation before anything is clicked.
 * Conditions such as the loaded ad count or the system language are set before the dialog opens.
 */
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Ui;

namespace Trazo.Tests.Dialogs;

[Collection("game")]
public sealed class DialogKindTests : IDisposable
{
    private readonly TestGame _game = DialogStage.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Opens the rewarded-ad offer and waits out its show animation. The cast relies on the
    /// controller making the new dialog current as soon as it is shown.
    /// </summary>
    private IncenDialog Offer()
    {
        _game.Dialogs.ShowIncenDialog("Hint", "Watch an ad?", DialogShow.REPLACE_CURRENT);
        var dialog = (IncenDialog)_game.Dialogs.current!;
        _game.Settle();
        return dialog;
    }

    /// <summary>
    /// The -1 row shows that the rule is "more than zero", not "other than zero". An unusable
    /// button is also drawn at half opacity, while No stays usable in every row.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void The_offers_yes_button_works_only_with_a_loaded_rewarded_ad(int loaded, bool usable)
    {
        var counter = _game.Host.Game.CreateObject("Rewarded").AddComponent<ControladorIncentivado>();
        // Any start-up work of the new component happens in this frame, before the count is
        // written.
        _game.Host.Step();
        counter.incentivados_cargados = loaded;

        var dialog = Offer();

        Assert.Equal(usable, dialog.buttonYes!.Interactable);
        Assert.Equal(usable ? 1f : 0.5f, dialog.buttonYes.Face.A);
        Assert.True(dialog.buttonNo!.Interactable);
    }

    [Fact]
    public void Without_the_rewarded_counter_the_offer_cannot_be_accepted_but_can_be_declined()
    {
        var dialog = Offer();
        Assert.False(dialog.buttonYes!.Interactable);

        // A click on the disabled button must neither accept the offer nor close it.
        _game.Host.Click(dialog.buttonYes);
        Assert.True(dialog.IsShowing());

        _game.Host.Click(dialog.buttonNo!);
        _game.Settle();
        Assert.True(dialog.IsDestroyed);
    }

    /// <summary>
    /// The Portuguese row covers the fallback: a language other than Spanish that has no wording of
    /// its own gets the English label.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "SI")]
    [InlineData("English", "YES")]
    [InlineData("Portuguese", "YES")]
    public void The_offers_labels_follow_the_system_language(string language, string yes)
    {
        _game.Host.Device.SystemLanguage = language;
        var dialog = Offer();
        Assert.Equal(yes, dialog.textYes!.Text);
        Assert.Equal("NO", dialog.textNo!.Text);
    }

    [Fact]
    public void Yes_no_labels_are_spanish_for_a_spanish_player_and_every_button_clicks()
    {
        _game.Host.Device.SystemLanguage = "Spanish";
        // The theme is left off, and the check at the end looks at the source of the "button"
        // sound itself.
        var audio = Trazo.Gameplay.manageraudio.Build(_game.Host.Game, playTheme: false);
        _game.Host.Step();
        // Both actions are null, so the click on Yes further down also covers a button that has
        // nothing to run.
        _game.Dialogs.ShowYesNoDialog("P", "?", null, null, DialogShow.REPLACE_CURRENT);
        var dialog = (YesNoDialog)_game.Dialogs.current!;
        _game.Settle();

        Assert.Equal("SI", UiKitLabel(dialog.yesButton!));
        Assert.Equal("NO", UiKitLabel(dialog.noButton!));
        _game.Host.Click(dialog.yesButton!);
        Assert.True(audio.sounds.First(s => s.name == "button").source!.IsPlaying);
    }

    private static string UiKitLabel(ButtonWidget b) => UiKit.Label(b)!.Text;

    [Fact]
    public void Yes_and_no_run_their_own_action_then_close()
    {
        // Both actions write to one list, so the final "no", "yes" shows that each click ran its
        // own action once and never the other one.
        var said = new List<string>();
        _game.Dialogs.ShowYesNoDialog("Q", "?", () => said.Add("yes"), () => said.Add("no"), DialogShow.REPLACE_CURRENT);
        var first = (YesNoDialog)_game.Dialogs.current!;
        _game.Settle();
        _game.Host.Click(first.noButton!);
        _game.Settle();

        _game.Dialogs.ShowYesNoDialog("Q", "?", () => said.Add("yes"), null, DialogShow.REPLACE_CURRENT);
        var second = (YesNoDialog)_game.Dialogs.current!;
        _game.Settle();
        _game.Host.Click(second.yesButton!);
        _game.Settle();

        Assert.Equal(["no", "yes"], said);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Close_dialog_by_kind_closes_only_a_dialog_of_that_kind()
    {
        var ok = _game.Ok("ok");
        _game.Settle();
        // Asking to close a kind that is not the current one leaves the open dialog alone.
        _game.Dialogs.CloseDialog(DialogType.YesNo);
        Assert.True(ok.IsShowing());
        Assert.True(_game.Dialogs.IsDialogShowing(DialogType.Ok));
        Assert.False(_game.Dialogs.IsDialogShowing(DialogType.YesNo));

        _game.Dialogs.CloseDialog(DialogType.Ok);
        _game.Settle();
        Assert.True(ok.IsDestroyed);
        Assert.False(_game.Dialogs.IsDialogShowing());
    }

    /// <summary>
    /// An empty component that serves only as the owner of a scheduled timer.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    [Fact]
    public void A_timer_runs_after_its_delay_in_game_time_and_never_once_its_owner_is_gone()
    {
        var keeper = _game.Host.Game.CreateObject("keeper").AddComponent<Owner>();
        var doomed = _game.Host.Game.CreateObject("doomed").AddComponent<Owner>();
        var ran = new List<string>();
        Gameplay.Dialogs.Timer.Schedule(keeper, 1f, () => ran.Add("keeper"));
        Gameplay.Dialogs.Timer.Schedule(doomed, 1f, () => ran.Add("doomed"));
        // The static field holds the owner of the latest schedule only, yet the earlier timer
        // still runs for its own owner.
        Assert.Same(doomed, Gameplay.Dialogs.Timer.behaviour);

        // Two seconds of frames at time scale 0 run nothing, so the delay counts scaled game time.
        // The doomed owner is then destroyed while its timer is still pending, and 1.1 seconds at
        // normal scale takes the keeper past its 1 second delay.
        _game.Host.Game.Time.TimeScale = 0;
        _game.Host.RunSeconds(2);
        Assert.Empty(ran);
        doomed.Owner.Destroy();
        _game.Host.Game.Time.TimeScale = 1;
        _game.Host.RunSeconds(1.1);

        Assert.Equal(["keeper"], ran);
    }

    /// <summary>
    /// Minutes wrap at the hour and hours are not shown: 3675 seconds is 61 minutes 15 seconds, and
    /// 61 modulo 60 gives "01:15". Both parts are padded to two digits, and the prefix is put in
    /// front unchanged.
    /// </summary>
    [Theory]
    [InlineData("", 59, "00:59")]
    [InlineData("", 600, "10:00")]
    [InlineData("Time ", 75, "Time 01:15")]
    [InlineData("", 3675, "01:15")]
    [InlineData("", 0, "00:00")]
    public void Time_text_shows_minutes_and_seconds(string prefix, int seconds, string expected)
    {
        var text = _game.Host.Game.CreateObject("t").AddComponent<TextWidget>();
        text.SetTimeText(prefix, seconds);
        Assert.Equal(expected, text.Text);
    }

    /// <summary>
    /// The call on a null object works because SetText is an extension method, so the null reaches
    /// its body instead of throwing at the call.
    /// </summary>
    [Fact]
    public void Set_text_on_an_object_without_a_text_widget_or_no_object_does_nothing()
    {
        var bare = _game.Host.Game.CreateObject("bare");
        bare.SetText("x");
        ((SceneObject?)null).SetText("x");
        var withText = _game.Host.Game.CreateObject("t");
        var text = withText.AddComponent<TextWidget>();
        withText.SetText("hola");
        Assert.Equal("hola", text.Text);
    }
}
