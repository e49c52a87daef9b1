using Trazo.Engine.Widgets;

namespace Trazo.Ui;

/// <summary>The interface's icons, white on transparent so that an image colour tints them.</summary>
public static class Icons
{
    public static Picture MusicOn { get; } = new("ui/music_on.png");
    public static Picture MusicOff { get; } = new("ui/music_off.png");
    public static Picture SoundOn { get; } = new("ui/sound_on.png");
    public static Picture SoundOff { get; } = new("ui/sound_off.png");
    public static Picture Settings { get; } = new("ui/gear.png");
    public static Picture Help { get; } = new("ui/help.png");
    public static Picture Close { get; } = new("ui/close.png");
}
