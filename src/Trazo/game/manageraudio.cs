using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// Owns the music and the sound effects for the whole run. The entry named "theme" is the music;
/// the two mute flags last for the run only.
/// </summary>
public class manageraudio : Component
{
    public const string Theme = "theme";

    public static manageraudio? instance;

    public sound[] sounds = [];
    public bool mutingmusic;
    public bool mutingsound;

    protected override void Awake()
    {
        if (instance is null)
        {
            instance = this;
            Owner.KeepAcrossScenes();
            mutingsound = false;
            mutingmusic = false;
        }
        else if (instance != this)
        {
            Owner.Destroy();
        }

        foreach (var s in sounds)
        {
            s.source = Owner.AddComponent<AudioPlayer>(p =>
            {
                p.Clip = s.clip;
                p.Volume = s.volume;
                p.Pitch = s.pitch;
                p.Mute = s.mute;
                p.Loop = s.loop;
            });
        }
    }

    protected override void Update()
    {
        foreach (var s in sounds)
        {
            if (s.source is null) continue;
            s.source.Mute = s.name == Theme ? mutingmusic : mutingsound;
        }
    }

    public void play(string name)
    {
        foreach (var s in sounds)
        {
            if (s.name != name) continue;
            s.source?.Play();
            return;
        }
    }

    protected override void OnDestroy()
    {
        // A destroyed manager must not stay recorded: the next scene's manager takes over.
        if (instance == this) instance = null;
    }

    protected override void OnCloned() => sounds = [.. sounds.Select(s => s.Copy())];

    /// <summary>The game's music and effects, packaged under sounds/.</summary>
    public static sound[] GameSounds() =>
    [
        new() { name = Theme, clip = "sounds/theme.wav", volume = 0.45f, loop = true },
        new() { name = "tap", clip = "sounds/tap.wav", volume = 0.8f },
        new() { name = "button", clip = "sounds/button.wav", volume = 0.7f },
        new() { name = "solve", clip = "sounds/solve.wav", volume = 0.9f },
        new() { name = StrokeFade.Cue, clip = "sounds/miss.wav", volume = 0.6f },
    ];

    /// <summary>
    /// The audio manager's object, kept across scenes; it starts the music when it is the surviving
    /// manager. A copy built in a later scene removes itself.
    /// </summary>
    public static manageraudio Build(Game game, sound[]? list = null, bool playTheme = true)
    {
        var obj = game.CreateObject("AudioManager");
        var manager = obj.AddComponent<manageraudio>(m => m.sounds = list ?? GameSounds());
        if (playTheme) obj.AddComponent<PlayMusic>();
        return manager;
    }

    /// <summary>A click action for a button: play the named sound on the live manager.</summary>
    public static Action PlaySound(string name) => () => instance?.play(name);
}
