using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>Plays a sound when a stroke begins: a press that does not land on a button.</summary>
public class PlayOnTap : Component
{
    public string clip = "tap";

    protected override void Update()
    {
        var input = Game.Input;
        if (input.PointerPressed && Game.Ui.ButtonAt(input.PointerPosition) is null) manageraudio.instance?.play(clip);
    }
}
