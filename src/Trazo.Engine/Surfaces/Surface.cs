using System.Drawing;
using System.Numerics;
using Trazo.Engine.Input;
using Trazo.Engine.Rendering;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Surfaces;

/// <summary>
/// One platform view above the game (an ad banner, a full-screen ad, a web view), opened with
/// <see cref="SurfaceLayer.Open"/>. It draws its <see cref="Picture"/> filling <see cref="Rect"/>,
/// then the screen widgets of <see cref="Content"/> laid out inside <see cref="Rect"/> and cut to it.
/// While visible it takes every pointer press inside its rectangle (and, when <see cref="Modal"/>,
/// outside it too) before the game; the pointer stays with it until released. Main thread only.
/// </summary>
public sealed class Surface
{
    private readonly SurfaceLayer _layer;
    private RectangleF _rect;
    private bool _visible = true;
    private SurfacePicture? _picture;

    internal Surface(SurfaceLayer layer, string name, RectangleF rect, SurfaceLevel level, SceneObject content)
    {
        _layer = layer;
        Name = name;
        _rect = rect;
        Level = level;
        Content = content;
    }

    public string Name { get; }

    /// <summary>Where it stacks: above every surface of a lower level, above those of its own level opened before it.</summary>
    public SurfaceLevel Level { get; }

    /// <summary>Screen pixels. Owners set it again when the screen changes size (see <see cref="SurfaceLayer.ScreenResized"/>).</summary>
    public RectangleF Rect
    {
        get => _rect;
        set
        {
            if (DrawnField.Set(ref _rect, value)) _layer.PictureChanged();
        }
    }

    /// <summary>A hidden surface is neither drawn nor given input; its content keeps running.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (DrawnField.Set(ref _visible, value)) _layer.PictureChanged();
        }
    }

    /// <summary>Also swallows presses outside <see cref="Rect"/>, so nothing below it can be touched (a full-screen ad).</summary>
    public bool Modal { get; set; }

    public bool IsClosed { get; private set; }

    /// <summary>
    /// The root object of the surface's widgets. It belongs to the surface, not to a scene: scene
    /// loads leave it alone and <see cref="Close"/> destroys it. Its screen widgets use
    /// <see cref="Rect"/> as their parent rectangle, in the same reference pixels as the game's, and
    /// its buttons click through the surface's own input.
    /// </summary>
    public SceneObject Content { get; }

    /// <summary>Pixels drawn filling <see cref="Rect"/> beneath the content's widgets; null draws nothing.</summary>
    public SurfacePicture? Picture
    {
        get => _picture;
        set
        {
            if (ReferenceEquals(_picture, value)) return;
            _picture = value;
            if (value is not null) value.Changed = _layer.PictureChanged;
            _layer.PictureChanged();
        }
    }

    /// <summary>Pointer events this surface took, raised after its content's buttons have seen them.</summary>
    public Action<SurfacePointerEvent>? Pointer { get; set; }

    /// <summary>
    /// Asked for the back key, topmost visible surface first; returning true consumes the key, false
    /// passes it to the next surface below and finally to the game.
    /// </summary>
    public Func<bool>? Back { get; set; }

    /// <summary>Characters and special keys typed while this surface holds the focus.</summary>
    public Action<SurfaceKeyEvent>? Key { get; set; }

    /// <summary>The last press went to this surface, so typed keys come here.</summary>
    public bool HasFocus => _layer.Focused == this;

    /// <summary>This frame's pointer as the surface's content sees it (screen pixels).</summary>
    internal InputState Input { get; } = new();

    internal ButtonWidget? PressedButton { get; set; }

    /// <summary>Events routed to this surface this frame, delivered after routing.</summary>
    internal List<InputEvent> Pending { get; } = [];

    /// <summary>A screen point in pixels from the top-left corner of <see cref="Rect"/>.</summary>
    public Vector2 ToLocal(Vector2 screen) => new(screen.X - Rect.X, screen.Y - Rect.Y);

    public bool Contains(Vector2 screen) => Rect.Contains(screen.X, screen.Y);

    /// <summary>Removes the surface at once; its content is destroyed at the end of the frame. Closing twice does nothing.</summary>
    public void Close() => _layer.Close(this);

    internal void MarkClosed() => IsClosed = true;

    public override string ToString() => $"Surface '{Name}' {Level} {Rect}";
}
