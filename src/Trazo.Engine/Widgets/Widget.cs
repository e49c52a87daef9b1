using System.Numerics;
using Trazo.Engine.Scenes;

namespace Trazo.Engine.Widgets;

public enum WidgetSpace
{
    /// <summary>Laid out on the screen by anchors, in reference pixels of a 540 x 960 screen.</summary>
    Screen,

    /// <summary>Placed at its object's world position, sized in world units.</summary>
    World,
}

/// <summary>
/// Something drawn. Screen widgets are laid out like the common engines' UI rectangles: anchors in
/// the parent rectangle (0,0 top-left, 1,1 bottom-right), a pivot, an anchored position and a size
/// in reference pixels (stretched by the anchors when they differ). World widgets sit at their
/// object's world position. Every setter of what is drawn marks the game's picture changed
/// (<see cref="Game.DrawVersion"/>) when the value differs, so a window redraws only then.
/// </summary>
public abstract class Widget : Component
{
    private WidgetSpace _space = WidgetSpace.Screen;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _size = new(100, 100);
    private Vector2 _scale = Vector2.One;
    private float _alpha = 1f;
    private int _sortOrder;
    private bool _visible = true;

    public WidgetSpace Space
    {
        get => _space;
        set => Set(ref _space, value);
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor point, reference pixels, y down.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Reference pixels on screen (added to the stretch when anchors differ), world units in the world.</summary>
    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    /// <summary>Extra scale about the pivot, for animations.</summary>
    public Vector2 Scale
    {
        get => _scale;
        set => Set(ref _scale, value);
    }

    /// <summary>Multiplies the colours of this widget and every widget below it.</summary>
    public float Alpha
    {
        get => _alpha;
        set => Set(ref _alpha, value);
    }

    /// <summary>World widgets are drawn by ascending order; screen widgets by hierarchy, then this.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => Set(ref _sortOrder, value);
    }

    public bool Visible
    {
        get => _visible;
        set => Set(ref _visible, value);
    }

    /// <summary>Takes pointer presses (and so blocks what lies beneath it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Anchors and size that fill the parent rectangle.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Places the widget with one anchor (and pivot) at a point of the parent rectangle.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        Size = size;
    }
}
