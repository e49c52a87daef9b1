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
    private readonly Action? _changed;
    private float _viewHeight = DefaultViewHeight;
    private Vector2 _center;

    /// <param name="changed">Told when the view moves or zooms (the picture changes).</param>
    public Camera(Func<Vector2> screenSize, Action? changed = null)
    {
        _screenSize = screenSize;
        _changed = changed;
    }

    public float ViewHeight
    {
        get => _viewHeight;
        set
        {
            if (DrawnField.Set(ref _viewHeight, value)) _changed?.Invoke();
        }
    }

    public Vector2 Center
    {
        get => _center;
        set
        {
            if (DrawnField.Set(ref _center, value)) _changed?.Invoke();
        }
    }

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
