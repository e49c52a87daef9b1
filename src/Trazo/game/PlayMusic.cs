using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>Starts the music once per run: only on the audio manager that survives.</summary>
public class PlayMusic : Component
{
    public string track = manageraudio.Theme;

    protected override void Start()
    {
        var own = GetComponent<manageraudio>();
        if (own is not null && own == manageraudio.instance) own.play(track);
    }
}
