using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>Plays a sound of the audio manager each time its object is shown (the solve badge's fanfare).</summary>
public class PlayOnEnable : Component
{
    public string clip = "solve";

    protected override void OnEnable() => manageraudio.instance?.play(clip);
}
