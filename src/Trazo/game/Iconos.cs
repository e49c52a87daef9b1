using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>The interface's icons, white on transparent so that an image colour tints them.</summary>
public static class Iconos
{
    public static Picture MusicaOn { get; } = new("ui/music_on.png");
    public static Picture MusicaOff { get; } = new("ui/music_off.png");
    public static Picture SonidoOn { get; } = new("ui/sound_on.png");
    public static Picture SonidoOff { get; } = new("ui/sound_off.png");
    public static Picture Ajustes { get; } = new("ui/gear.png");
    public static Picture Ayuda { get; } = new("ui/help.png");
    public static Picture Cerrar { get; } = new("ui/close.png");
}
