using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>One sound of the game and its settings; the audio manager gives each its own player.</summary>
public class sound
{
    public string name = "";

    /// <summary>Packaged asset path of the clip.</summary>
    public string? clip;

    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    public bool loop;

    /// <summary>Created by the audio manager when it starts; not set by the scene data.</summary>
    public AudioPlayer? source;

    public sound Copy() => new()
    {
        name = name,
        clip = clip,
        volume = volume,
        pitch = pitch,
        mute = mute,
        loop = loop,
    };
}
