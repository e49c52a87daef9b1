using Trazo.Engine.Scenes;
using Trazo.Gameplay.Dialogs;

namespace Trazo.Gameplay;

/// <summary>
/// The back key in a scene: the top thing open closes first (an open dialog closes itself on the
/// key, then the scene's panels, top first), and only with nothing open does the scene step back.
/// Ads and web pages take the key before the game sees it, and a layer marked with
/// <see cref="BackKeyHolder"/> keeps it from the scene while it is up.
/// </summary>
public sealed class BackKey : Component
{
    /// <summary>Each closes its panel and returns true when it was open; asked top first.</summary>
    public List<Func<bool>> panels = [];

    /// <summary>The scene's step back (the previous scene, or the question whether to quit).</summary>
    public Action? back;

    protected override void Update()
    {
        if (!Game.Input.BackPressed) return;
        if (DialogOpen() || Game.FindComponents<BackKeyHolder>().Any()) return;
        foreach (var close in panels)
            if (close()) return;
        back?.Invoke();
    }

    // A dialog still counts in the frame its close removes it, so one press never does two things.
    private bool DialogOpen() => Game.FindComponents<Dialog>().Any();

    /// <summary>The splash's step back: asks with the Yes/No dialog whether to quit the game.</summary>
    public static void AskToQuit(Engine.Game game)
    {
        var dialogs = DialogController.instance;
        if (dialogs is null)
        {
            game.Log.Warning("BackKey: no DialogController to ask whether to quit");
            return;
        }
        dialogs.ShowYesNoDialog(GameLanguage.Pick(game, Texts.QuitTitle), GameLanguage.Pick(game, Texts.QuitMessage),
            game.Quit, null, DialogShow.DONT_SHOW_IF_OTHERS_SHOWING);
    }
}
