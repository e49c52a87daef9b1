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
/// object's world position.
/// </summary>
public abstract class Widget : Component
{
    public WidgetSpace Space { get; set; } = WidgetSpace.Screen;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, reference pixels, y down.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Reference pixels on screen (added to the stretch when anchors differ), world units in the world.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Extra scale about the pivot, for animations.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Multiplies the colours of this widget and every widget below it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>World widgets are drawn by ascending order; screen widgets by hierarchy, then this.</summary>
    public int SortOrder { get; set; }

    public bool Visible { get; set; } = true;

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
