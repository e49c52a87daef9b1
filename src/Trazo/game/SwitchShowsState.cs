using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// Keeps a switch's picture on the true state of what it switches, from the scene's first frame
/// and after any change made elsewhere (another scene's panel, for a run-long setting).
/// </summary>
public sealed class SwitchShowsState : Component
{
    public ImageWidget? image;
    public Picture? on;
    public Picture? off;
    public Func<bool>? isOn;

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (image is null || isOn is null) return;
        image.Picture = isOn() ? on : off;
    }

    /// <summary>The music switch: on unless the live audio manager mutes the music.</summary>
    public static bool MusicOn() => manageraudio.instance is not { } m || !m.mutingmusic;

    /// <summary>The sound switch: on unless the live audio manager mutes the effects.</summary>
    public static bool SoundOn() => manageraudio.instance is not { } m || !m.mutingsound;
}
