using Trazo.Engine.Testing;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Tests.Ui;

namespace Trazo.Tests.Dialogs;

/// <summary>A game with a dialog controller in scene "a" (and a second scene "b" with its own).</summary>
public abstract class DialogFixture : IDisposable
{
    protected DialogFixture()
    {
        Singletons.Reset();
        ControladorIncentivado._Instance = null;
        Host = new HeadlessHost();
        Host.Game.Scenes.Register("a", g => DialogController.Build(g));
        Host.Game.Scenes.Register("b", g => DialogController.Build(g));
        Host.Boot("a");
        Host.Step();
        Controller = DialogController.instance!;
        Controller.onDialogsClosed += () => ClosedEvents++;
    }

    protected HeadlessHost Host { get; }

    protected DialogController Controller { get; }

    protected int ClosedEvents { get; private set; }

    /// <summary>Long enough for any show or hide animation to finish.</summary>
    protected void Settle() => Host.RunSeconds(0.5);

    protected OkDialog Ok(string title, Action? onOk = null, DialogShow option = DialogShow.REPLACE_CURRENT)
    {
        Controller.ShowOkDialog(title, title + " text", onOk, option);
        return (OkDialog)Controller.current!;
    }

    public void Dispose()
    {
        Host.Dispose();
        Singletons.Reset();
        ControladorIncentivado._Instance = null;
        GC.SuppressFinalize(this);
    }
}
