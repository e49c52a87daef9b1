/*
 * Pins down how each show option changes the controller's current dialog and its list, which holds
 * the newest dialog first. It also follows a dialog through its life: showing, shown, hiding, then
 * destroyed and taken off the list. Most tests open dialogs with the stage's helper, let the
 * animations settle, and close them by a click or the back key. The closed event is expected once,
 * when the last dialog goes, and not when a dialog below comes back or a replacement takes over.
 */
using Trazo.Engine.Widgets;
using Trazo.Gameplay.Dialogs;

namespace Trazo.Tests.Dialogs;

[Collection("game")]
public sealed class DialogOptionTests : IDisposable
{
    private readonly TestGame _game = DialogStage.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_ok_dialog_opens_animated_runs_its_action_and_is_removed_after_its_hide_clip()
    {
        var okRuns = 0;
        var dialog = _game.Ok("Link Copied", () => okRuns++);

        Assert.Same(dialog, _game.Dialogs.current);
        Assert.Equal([dialog], _game.Dialogs.dialogs);
        Assert.True(dialog.Owner.ActiveSelf);
        // IsShowing is true from the moment of opening, while IsShowed, checked further down,
        // waits for the show animation to end.
        Assert.True(dialog.IsShowing());
        Assert.Equal("Link Copied", dialog.title!.GetComponent<TextWidget>()!.Text);
        // The copy got the texts; the template kept its own.
        var template = _game.Dialogs.baseDialogs[(int)DialogType.Ok]!;
        Assert.NotSame(template.title, dialog.title);
        Assert.Equal("", template.title!.GetComponent<TextWidget>()!.Text);

        _game.Settle();
        Assert.True(dialog.IsShowed());
        var card = dialog.Owner.Find("Tarjeta")!.GetComponent<ImageWidget>()!;
        Assert.Equal(1f, card.Alpha);

        _game.Host.Click(dialog.okButton!);
        Assert.Equal(1, okRuns);
        // The action runs and IsShowing turns false within the click itself, but the object lives
        // on until the hide clip has played.
        Assert.False(dialog.IsShowing());
        Assert.Equal("Hiding", dialog.anim!.CurrentState);
        Assert.False(dialog.IsDestroyed);
        // A second press while it hides changes nothing.
        _game.Host.Click(dialog.okButton!);
        Assert.Equal(1, okRuns);

        // The wait is only slightly longer than the hide clip, which ties the removal to the
        // clip's length.
        _game.Host.RunSeconds(DialogTemplates.HideTime + 0.05);
        Assert.True(dialog.IsDestroyed);
        Assert.Empty(_game.Dialogs.dialogs);
        Assert.Null(_game.Dialogs.current);
        Assert.Equal(1, _game.ClosedEvents);
    }

    [Fact]
    public void Dont_show_if_others_showing_destroys_the_new_dialog_unseen()
    {
        var first = _game.Ok("first");
        _game.Settle();
        // GetDialog makes a copy without showing or listing it, so the option alone decides what
        // becomes of it.
        var second = _game.Dialogs.GetDialog(DialogType.Ok);

        _game.Dialogs.ShowDialog(second, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
        _game.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.False(second.Owner.ActiveSelf);
        Assert.Same(first, _game.Dialogs.current);
        Assert.Equal([first], _game.Dialogs.dialogs);
    }

    [Fact]
    public void Replace_current_hides_the_old_dialog_and_keeps_only_the_new_one()
    {
        var first = _game.Ok("first");
        _game.Settle();
        var second = _game.Ok("second", option: DialogShow.REPLACE_CURRENT);

        Assert.Same(second, _game.Dialogs.current);
        // Gives the old dialog a little time to start hiding. If it never does, its real state is
        // compared instead, so the failure message names it.
        Assert.Equal("Hiding", _game.Host.RunUntil(() => first.anim!.CurrentState == "Hiding", 3) ? "Hiding" : first.anim!.CurrentState);
        _game.Settle();

        Assert.True(first.IsDestroyed);
        Assert.Equal([second], _game.Dialogs.dialogs);
        Assert.True(second.IsShowed());
        // The replacement is still open, so the controller must not report that its dialogs
        // closed.
        Assert.Equal(0, _game.ClosedEvents);
    }

    [Fact]
    public void Stack_hides_the_first_and_closing_the_second_brings_it_back_without_a_new_show()
    {
        var first = _game.Ok("first");
        _game.Settle();
        var second = _game.Ok("second", option: DialogShow.STACK);

        // Stacking switches the first dialog off at once, without a hide animation, but keeps it
        // in the list behind the new one.
        Assert.False(first.Owner.ActiveSelf);
        Assert.Equal([second, first], _game.Dialogs.dialogs);
        _game.Settle();

        _game.Host.Click(second.okButton!);
        // The state is sampled on each of 30 frames, because a replayed show animation would be
        // over by the end and a single late check would miss it.
        var states = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            _game.Host.Step();
            states.Add(first.anim!.CurrentState);
        }

        Assert.True(second.IsDestroyed);
        Assert.True(first.Owner.ActiveSelf);
        Assert.Same(first, _game.Dialogs.current);
        Assert.Equal([first], _game.Dialogs.dialogs);
        Assert.All(states, s => Assert.Equal(Dialog.ShowedState, s));
        Assert.Equal(0, _game.ClosedEvents);

        // Brought back, it still closes.
        _game.Host.Click(first.okButton!);
        _game.Settle();
        Assert.True(first.IsDestroyed);
        Assert.Empty(_game.Dialogs.dialogs);
        Assert.Equal(1, _game.ClosedEvents);
    }

    /// <summary>
    /// The first dialog is covered either while its show animation runs or while its hide animation
    /// runs. In both cases it must return fully shown, so a close that was interrupted is forgotten
    /// and a new click is needed to finish it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_stacked_mid_animation_comes_back_shown_and_closes(bool wasClosing)
    {
        var first = _game.Ok("first");
        _game.Host.Step();
        // The closing case first lets the dialog open fully; the other case stays one frame into
        // the show animation.
        if (wasClosing)
        {
            _game.Settle();
            first.Close();
            _game.Host.Step();
            Assert.Equal("Hiding", first.anim!.CurrentState);
        }
        else
        {
            Assert.Equal("Showing", first.anim!.CurrentState);
        }
        var second = _game.Ok("second", option: DialogShow.STACK);
        _game.Settle();
        _game.Host.Click(second.okButton!);
        _game.Settle();

        Assert.Same(first, _game.Dialogs.current);
        Assert.True(first.IsShowing());
        Assert.True(first.IsShowed());

        _game.Host.Click(first.okButton!);
        _game.Settle();
        Assert.True(first.IsDestroyed);
        Assert.Empty(_game.Dialogs.dialogs);
        Assert.Equal(1, _game.ClosedEvents);
    }

    /// <summary>
    /// Unlike stacking, this option leaves the lower dialog active, so a single back press reaches
    /// both. They close together, and the closed event still comes only once.
    /// </summary>
    [Fact]
    public void Over_current_leaves_both_on_screen_and_one_back_press_closes_both()
    {
        var first = _game.Ok("first");
        _game.Settle();
        var second = _game.Ok("second", option: DialogShow.OVER_CURRENT);
        _game.Settle();
        Assert.True(first.Owner.ActiveSelf);
        Assert.True(second.Owner.ActiveSelf);
        Assert.Equal([second, first], _game.Dialogs.dialogs);

        _game.Host.Back();
        _game.Host.Step();
        Assert.False(first.IsShowing());
        Assert.False(second.IsShowing());
        _game.Settle();

        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Empty(_game.Dialogs.dialogs);
        Assert.Null(_game.Dialogs.current);
        Assert.Equal(1, _game.ClosedEvents);
    }

    [Fact]
    public void A_dialog_without_a_hide_clip_is_removed_in_the_frame_it_closes()
    {
        // The clip is removed from the template before the dialog is opened, because the dialog
        // shown is a copy of that template.
        _game.Dialogs.baseDialogs[(int)DialogType.Ok]!.hidingAnimation = null;
        var dialog = _game.Ok("quick");
        _game.Settle();

        _game.Host.Click(dialog.okButton!);

        Assert.True(dialog.IsDestroyed);
        Assert.Empty(_game.Dialogs.dialogs);
        Assert.Equal(1, _game.ClosedEvents);
    }

    /// <summary>
    /// A dialog built by hand, with no animator, title or button, must still open and close;
    /// without a hide clip to wait for, it is gone one frame after the back key.
    /// </summary>
    [Fact]
    public void A_dialog_without_an_animator_shows_and_closes_at_once_with_the_back_key()
    {
        var obj = _game.Host.Game.CreateObject("plain");
        // The object starts inactive, so it is ShowDialog that first puts it on screen.
        obj.SetActive(false);
        var dialog = obj.AddComponent<OkDialog>();
        _game.Dialogs.ShowDialog(dialog, DialogShow.REPLACE_CURRENT);
        _game.Host.Step();
        Assert.True(dialog.IsShowing());

        _game.Host.Back();
        _game.Host.Step();

        Assert.True(dialog.IsDestroyed);
        Assert.Empty(_game.Dialogs.dialogs);
    }

    /// <summary>
    /// Replacing removes only the current dialog. The list goes from bottom, to middle and bottom,
    /// to top and bottom, so closing the top one brings the bottom one back.
    /// </summary>
    [Fact]
    public void Replacing_a_dialog_above_a_stacked_one_keeps_the_stacked_one_for_later()
    {
        var bottom = _game.Ok("bottom");
        _game.Settle();
        var middle = _game.Ok("middle", option: DialogShow.STACK);
        _game.Settle();
        var top = _game.Ok("top", option: DialogShow.REPLACE_CURRENT);
        _game.Settle();

        Assert.True(middle.IsDestroyed);
        Assert.Equal([top, bottom], _game.Dialogs.dialogs);

        _game.Host.Click(top.okButton!);
        _game.Settle();
        Assert.Same(bottom, _game.Dialogs.current);
        Assert.True(bottom.Owner.ActiveSelf);
    }

    /// <summary>
    /// This option only sets the current dialog and shows it. A dialog that is not in the list
    /// already stays out of it, as the empty list here proves.
    /// </summary>
    [Fact]
    public void Show_previous_makes_a_dialog_current_without_registering_it()
    {
        var dialog = _game.Dialogs.GetDialog(DialogType.Ok);
        _game.Dialogs.ShowDialog(dialog, DialogShow.SHOW_PREVIOUS);

        Assert.Same(dialog, _game.Dialogs.current);
        Assert.Empty(_game.Dialogs.dialogs);
        Assert.True(dialog.IsShowing());
    }

    [Fact]
    public void The_controller_outlives_scene_changes_and_forgets_the_dialogs_that_went_with_them()
    {
        var first = _game.Ok("first");
        _game.Settle();
        // The first dialog is inactive when the scene changes, so the test also covers a stacked
        // dialog that is off screen.
        _game.Ok("second", option: DialogShow.STACK);
        _game.Settle();

        _game.Host.Game.Scenes.Load("b");
        _game.Host.RunFrames(2);

        Assert.Same(_game.Dialogs, DialogController.instance);
        // Scene "b" builds a controller of its own, yet one root with a controller remains and it
        // is the one from scene "a", so the newcomer must give way.
        Assert.Single(_game.Host.Game.Roots, r => r.GetComponent<DialogController>() is not null);
        Assert.True(first.IsDestroyed);
        Assert.Null(_game.Dialogs.current);
        Assert.Empty(_game.Dialogs.dialogs);

        // Opening another dialog shows that the surviving controller still has usable templates
        // after the change.
        var next = _game.Ok("again");
        _game.Settle();
        Assert.True(next.IsShowed());
    }
}
