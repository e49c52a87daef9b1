using System.Numerics;

namespace Trazo.Engine.Rendering;

/// <summary>
/// Orthographic camera: <see cref="ViewHeight"/> world units fill the screen's height, centred on
/// <see cref="Center"/>, world y up. Screen pixels have their origin top-left with y down.
/// </summary>
public sealed class Camera
{
    public const float DefaultViewHeight = 10f;

    private readonly Func<Vector2> _screenSize;

    public Camera(Func<Vector2> screenSize) => _screenSize = screenSize;

    public float ViewHeight { get; set; } = DefaultViewHeight;

    public Vector2 Center { get; set; } = Vector2.Zero;

    public float PixelsPerUnit => _screenSize().Y / ViewHeight;

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var size = _screenSize();
        var ppu = size.Y / ViewHeight;
        return new Vector3(
            Center.X + (screen.X - size.X / 2f) / ppu,
            Center.Y + (size.Y / 2f - screen.Y) / ppu,
            0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var size = _screenSize();
        var ppu = size.Y / ViewHeight;
        return new Vector2(
            size.X / 2f + (world.X - Center.X) * ppu,
            size.Y / 2f - (world.Y - Center.Y) * ppu);
    }
}
