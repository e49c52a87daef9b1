using Trazo.Engine.Widgets;
using Trazo.Gameplay.Dialogs;

namespace Trazo.Tests.Dialogs;

[Collection("game")]
public sealed class DialogOptionTests : DialogFixture
{
    [Fact]
    public void An_ok_dialog_opens_animated_runs_its_action_and_is_removed_after_its_hide_clip()
    {
        var okRuns = 0;
        var dialog = Ok("Link Copied", () => okRuns++);

        Assert.Same(dialog, Controller.current);
        Assert.Equal([dialog], Controller.dialogs);
        Assert.True(dialog.Owner.ActiveSelf);
        Assert.True(dialog.IsShowing());
        Assert.Equal("Link Copied", dialog.title!.GetComponent<TextWidget>()!.Text);
        // The copy got the texts; the template kept its own.
        var template = Controller.baseDialogs[(int)DialogType.Ok]!;
        Assert.NotSame(template.title, dialog.title);
        Assert.Equal("", template.title!.GetComponent<TextWidget>()!.Text);

        Settle();
        Assert.True(dialog.IsShowed());
        var card = dialog.Owner.Find("Tarjeta")!.GetComponent<ImageWidget>()!;
        Assert.Equal(1f, card.Alpha);

        Host.Click(dialog.okButton!);
        Assert.Equal(1, okRuns);
        Assert.False(dialog.IsShowing());
        Assert.Equal("Hiding", dialog.anim!.CurrentState);
        Assert.False(dialog.IsDestroyed);
        // A second press while it hides changes nothing.
        Host.Click(dialog.okButton!);
        Assert.Equal(1, okRuns);

        Host.RunSeconds(PlantillasDialogo.TiempoOcultar + 0.05);
        Assert.True(dialog.IsDestroyed);
        Assert.Empty(Controller.dialogs);
        Assert.Null(Controller.current);
        Assert.Equal(1, ClosedEvents);
    }

    [Fact]
    public void Dont_show_if_others_showing_destroys_the_new_dialog_unseen()
    {
        var first = Ok("first");
        Settle();
        var second = Controller.GetDialog(DialogType.Ok);

        Controller.ShowDialog(second, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
        Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.False(second.Owner.ActiveSelf);
        Assert.Same(first, Controller.current);
        Assert.Equal([first], Controller.dialogs);
    }

    [Fact]
    public void Replace_current_hides_the_old_dialog_and_keeps_only_the_new_one()
    {
        var first = Ok("first");
        Settle();
        var second = Ok("second", option: DialogShow.REPLACE_CURRENT);

        Assert.Same(second, Controller.current);
        Assert.Equal("Hiding", Host.RunUntil(() => first.anim!.CurrentState == "Hiding", 3) ? "Hiding" : first.anim!.CurrentState);
        Settle();

        Assert.True(first.IsDestroyed);
        Assert.Equal([second], Controller.dialogs);
        Assert.True(second.IsShowed());
        Assert.Equal(0, ClosedEvents);
    }

    [Fact]
    public void Stack_hides_the_first_and_closing_the_second_brings_it_back_without_a_new_show()
    {
        var first = Ok("first");
        Settle();
        var second = Ok("second", option: DialogShow.STACK);

        Assert.False(first.Owner.ActiveSelf);
        Assert.Equal([second, first], Controller.dialogs);
        Settle();

        Host.Click(second.okButton!);
        var states = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            Host.Step();
            states.Add(first.anim!.CurrentState);
        }

        Assert.True(second.IsDestroyed);
        Assert.True(first.Owner.ActiveSelf);
        Assert.Same(first, Controller.current);
        Assert.Equal([first], Controller.dialogs);
        Assert.All(states, s => Assert.Equal(Dialog.EstadoShowed, s));
        Assert.Equal(0, ClosedEvents);

        // Brought back, it still closes.
        Host.Click(first.okButton!);
        Settle();
        Assert.True(first.IsDestroyed);
        Assert.Empty(Controller.dialogs);
        Assert.Equal(1, ClosedEvents);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_stacked_mid_animation_comes_back_shown_and_closes(bool wasClosing)
    {
        var first = Ok("first");
        Host.Step();
        if (wasClosing)
        {
            Settle();
            first.Close();
            Host.Step();
            Assert.Equal("Hiding", first.anim!.CurrentState);
        }
        else
        {
            Assert.Equal("Showing", first.anim!.CurrentState);
        }
        var second = Ok("second", option: DialogShow.STACK);
        Settle();
        Host.Click(second.okButton!);
        Settle();

        Assert.Same(first, Controller.current);
        Assert.True(first.IsShowing());
        Assert.True(first.IsShowed());

        Host.Click(first.okButton!);
        Settle();
        Assert.True(first.IsDestroyed);
        Assert.Empty(Controller.dialogs);
        Assert.Equal(1, ClosedEvents);
    }

    [Fact]
    public void Over_current_leaves_both_on_screen_and_one_back_press_closes_both()
    {
        var first = Ok("first");
        Settle();
        var second = Ok("second", option: DialogShow.OVER_CURRENT);
        Settle();
        Assert.True(first.Owner.ActiveSelf);
        Assert.True(second.Owner.ActiveSelf);
        Assert.Equal([second, first], Controller.dialogs);

        Host.Back();
        Host.Step();
        Assert.False(first.IsShowing());
        Assert.False(second.IsShowing());
        Settle();

        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Empty(Controller.dialogs);
        Assert.Null(Controller.current);
        Assert.Equal(1, ClosedEvents);
    }

    [Fact]
    public void A_dialog_without_a_hide_clip_is_removed_in_the_frame_it_closes()
    {
        Controller.baseDialogs[(int)DialogType.Ok]!.hidingAnimation = null;
        var dialog = Ok("quick");
        Settle();

        Host.Click(dialog.okButton!);

        Assert.True(dialog.IsDestroyed);
        Assert.Empty(Controller.dialogs);
        Assert.Equal(1, ClosedEvents);
    }

    [Fact]
    public void A_dialog_without_an_animator_shows_and_closes_at_once_with_the_back_key()
    {
        var obj = Host.Game.CreateObject("plain");
        obj.SetActive(false);
        var dialog = obj.AddComponent<OkDialog>();
        Controller.ShowDialog(dialog, DialogShow.REPLACE_CURRENT);
        Host.Step();
        Assert.True(dialog.IsShowing());

        Host.Back();
        Host.Step();

        Assert.True(dialog.IsDestroyed);
        Assert.Empty(Controller.dialogs);
    }

    [Fact]
    public void Replacing_a_dialog_above_a_stacked_one_keeps_the_stacked_one_for_later()
    {
        var bottom = Ok("bottom");
        Settle();
        var middle = Ok("middle", option: DialogShow.STACK);
        Settle();
        var top = Ok("top", option: DialogShow.REPLACE_CURRENT);
        Settle();

        Assert.True(middle.IsDestroyed);
        Assert.Equal([top, bottom], Controller.dialogs);

        Host.Click(top.okButton!);
        Settle();
        Assert.Same(bottom, Controller.current);
        Assert.True(bottom.Owner.ActiveSelf);
    }

    [Fact]
    public void Show_previous_makes_a_dialog_current_without_registering_it()
    {
        var dialog = Controller.GetDialog(DialogType.Ok);
        Controller.ShowDialog(dialog, DialogShow.SHOW_PREVIOUS);

        Assert.Same(dialog, Controller.current);
        Assert.Empty(Controller.dialogs);
        Assert.True(dialog.IsShowing());
    }

    [Fact]
    public void The_controller_outlives_scene_changes_and_forgets_the_dialogs_that_went_with_them()
    {
        var first = Ok("first");
        Settle();
        Ok("second", option: DialogShow.STACK);
        Settle();

        Host.Game.Scenes.Load("b");
        Host.RunFrames(2);

        Assert.Same(Controller, DialogController.instance);
        Assert.Single(Host.Game.Roots, r => r.GetComponent<DialogController>() is not null);
        Assert.True(first.IsDestroyed);
        Assert.Null(Controller.current);
        Assert.Empty(Controller.dialogs);

        var next = Ok("again");
        Settle();
        Assert.True(next.IsShowed());
    }
}
