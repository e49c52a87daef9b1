using Trazo.Gameplay.Dialogs;

namespace Trazo.Tests.Dialogs;

/// <summary>A dialog controller in scene "a", and a second scene "b" with its own.</summary>
public sealed class DialogStage : ITestStage
{
    private DialogStage()
    {
    }

    /// <summary>Boots scene "a" and runs its first frame.</summary>
    public static TestGame Boot() => TestGame.Create().WithStage(new DialogStage()).Boot();

    /// <summary>The controller scene "a" built, as it was when the game booted.</summary>
    public DialogController Controller { get; private set; } = null!;

    /// <summary>How many times the controller reported that its dialogs closed.</summary>
    public int ClosedEvents { get; private set; }

    string? ITestStage.FirstScene => "a";

    void ITestStage.Register(TestGame game)
    {
        game.Game.Scenes.Register("a", g => DialogController.Build(g));
        game.Game.Scenes.Register("b", g => DialogController.Build(g));
    }

    void ITestStage.Booted(TestGame game)
    {
        game.Host.Step();
        Controller = DialogController.instance!;
        Controller.onDialogsClosed += () => ClosedEvents++;
    }
}

/// <summary>What a test reaches of a <see cref="DialogStage"/> through its test game.</summary>
public static class DialogStageAccess
{
    extension(TestGame game)
    {
        /// <summary>The controller scene "a" built when the game booted.</summary>
        public DialogController Dialogs => game.Stage<DialogStage>().Controller;

        public int ClosedEvents => game.Stage<DialogStage>().ClosedEvents;

        /// <summary>Long enough for any show or hide animation to finish.</summary>
        public void Settle() => game.Host.RunSeconds(0.5);

        public OkDialog Ok(string title, Action? onOk = null, DialogShow option = DialogShow.REPLACE_CURRENT)
        {
            game.Dialogs.ShowOkDialog(title, title + " text", onOk, option);
            return (OkDialog)game.Dialogs.current!;
        }
    }
}
