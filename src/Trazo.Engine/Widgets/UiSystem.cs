using System.Drawing;
using System.Numerics;
using Trazo.Engine.Input;
using Trazo.Engine.Scenes;
using Trazo.Engine.Surfaces;

namespace Trazo.Engine.Widgets;

/// <summary>
/// Screen layout, drawing order and button input. The first screen widget of an object gives the
/// object its rectangle; other widgets on that object share it. Layout is in reference pixels of a
/// 540 x 960 screen, scaled to fit the real screen. The widgets of a platform surface's content lay
/// out the same way inside the surface's rectangle, are drawn after the scene's and are cut to
/// that rectangle; their buttons click through the surface's input, the scene's through the game's.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    private readonly Game _game;
    private ButtonWidget? _pressed;

    internal UiSystem(Game game) => _game = game;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = _game.ScreenSize;
            return MathF.Min(s.X / ReferenceWidth, s.Y / ReferenceHeight);
        }
    }

    /// <summary>The button under the pointer since it was pressed, if any.</summary>
    public ButtonWidget? PressedButton => _pressed;

    public RectangleF ScreenRect(Widget widget) => widget.Space == WidgetSpace.World ? WorldRect(widget) : ObjectRect(widget.Owner).Rect;

    /// <summary>The product of the alphas of this widget's object and every object above it.</summary>
    public float EffectiveAlpha(Widget widget)
    {
        var alpha = 1f;
        for (var o = widget.Owner; o is not null; o = o.Parent)
            foreach (var w in o.Components)
                if (w is Widget ww && ReferenceEquals(LayoutWidget(o), ww)) alpha *= ww.Alpha;
        return alpha;
    }

    /// <summary>
    /// What is drawn this frame, back to front: the scene's widgets (<see cref="SceneDrawList"/>),
    /// then those of every visible surface in opening order (<see cref="SurfaceDrawList"/>).
    /// </summary>
    public List<Widget> DrawList()
    {
        var list = SceneDrawList();
        foreach (var surface in _game.Surfaces.All) CollectSurface(surface, list);
        return list;
    }

    /// <summary>The scene's widgets, back to front: world widgets by sort order, then screen widgets.</summary>
    public List<Widget> SceneDrawList()
    {
        var world = new List<Widget>();
        var screenRoots = new List<(int Order, int Index, SceneObject Root)>();
        var roots = _game.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || root.IsDestroyed) continue;
            CollectWorld(root, world);
            var lw = LayoutWidget(root);
            screenRoots.Add((lw?.SortOrder ?? 0, i, root));
        }
        var list = world.Select((w, i) => (w, i)).OrderBy(t => t.w.SortOrder).ThenBy(t => t.i).Select(t => t.w).ToList();
        foreach (var (_, _, root) in screenRoots.OrderBy(r => r.Order).ThenBy(r => r.Index))
            CollectScreen(root, list, null);
        return list;
    }

    /// <summary>The screen widgets of a visible surface's content, back to front; empty for a hidden or closed one.</summary>
    public List<Widget> SurfaceDrawList(Surface surface)
    {
        var list = new List<Widget>();
        CollectSurface(surface, list);
        return list;
    }

    /// <summary>
    /// The screen rectangle outside which this widget is neither drawn nor hit: the viewport of the
    /// scroll views above it and the rectangle of the surface it belongs to, or null when nothing
    /// clips it. Backends draw the widget scissored to it.
    /// </summary>
    public RectangleF? ClipRect(Widget widget)
    {
        RectangleF? clip = null;
        var root = widget.Owner;
        for (var o = widget.Owner.Parent; o is not null; o = o.Parent)
        {
            root = o;
            if (o.GetComponent<ScrollView>() is not { IsDestroyed: false } view) continue;
            var r = ObjectRect(view.Owner).Rect;
            clip = clip is { } c ? RectangleF.Intersect(c, r) : r;
        }
        if (_game.Surfaces.OwnerOf(root) is { } surface) clip = clip is { } inner ? RectangleF.Intersect(inner, surface.Rect) : surface.Rect;
        return clip;
    }

    /// <summary>Forgets the pressed button without clicking it (a drag that began on it scrolls instead).</summary>
    public void CancelPress() => SetPressed(null);

    /// <summary>True when the topmost widget that takes presses at this point is <paramref name="widget"/>'s object or below it.</summary>
    public bool HitsUnder(Widget widget, Vector2 point)
    {
        var hit = TopHit(point);
        for (var o = hit?.Owner; o is not null; o = o.Parent)
            if (o == widget.Owner) return true;
        return false;
    }

    /// <summary>The scene's buttons, from the game's input (what the surfaces left to it).</summary>
    internal void ProcessPointer() => _pressed = ProcessPointer(_game.Input, _pressed, null);

    /// <summary>A surface's content buttons, from the events the surface took this frame.</summary>
    internal void ProcessSurfacePointer(Surface surface) =>
        surface.PressedButton = ProcessPointer(surface.Input, surface.PressedButton, surface);

    private ButtonWidget? ProcessPointer(InputState input, ButtonWidget? pressed, Surface? surface)
    {
        if (input.PointerPressed)
        {
            pressed = Swap(pressed, ButtonIn(surface, input.PointerPosition));
        }
        if (pressed is not null && (!pressed.IsActiveAndEnabled || !pressed.Interactable || surface is { Visible: false }))
        {
            pressed = Swap(pressed, null);
        }
        if (pressed is null) return null;
        var at = input.PointerPosition;
        var inside = ScreenRect(pressed).Contains(at.X, at.Y) && (ClipRect(pressed) is not { } clip || clip.Contains(at.X, at.Y));
        pressed.IsPressed = inside && (input.PointerHeld || input.PointerReleased);
        if (!input.PointerReleased) return pressed;
        var button = pressed;
        Swap(pressed, null);
        if (inside) button.Click();
        return null;
    }

    /// <summary>
    /// The button that a press at this screen point would hit: the topmost visible widget there, or
    /// its nearest button above it. Where a surface takes the press, only that surface's widgets count.
    /// </summary>
    public ButtonWidget? ButtonAt(Vector2 point) => ButtonIn(_game.Surfaces.TargetAt(point), point);

    private ButtonWidget? ButtonIn(Surface? surface, Vector2 point)
    {
        var w = TopHit(point, surface);
        if (w is not null)
        {
            for (var o = w.Owner; o is not null; o = o.Parent)
            {
                var b = o.GetComponent<ButtonWidget>();
                if (b is not null && b.IsActiveAndEnabled && b.Interactable && b.Visible) return b;
            }
        }
        return null;
    }

    private Widget? TopHit(Vector2 point) => TopHit(point, _game.Surfaces.TargetAt(point));

    private Widget? TopHit(Vector2 point, Surface? surface)
    {
        var list = surface is null ? SceneDrawList() : SurfaceDrawList(surface);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (w.Space != WidgetSpace.Screen || !w.RaycastTarget) continue;
            if (!ScreenRect(w).Contains(point.X, point.Y)) continue;
            if (ClipRect(w) is { } clip && !clip.Contains(point.X, point.Y)) continue;
            return w;
        }
        return null;
    }

    private void SetPressed(ButtonWidget? button) => _pressed = Swap(_pressed, button);

    private static ButtonWidget? Swap(ButtonWidget? old, ButtonWidget? button)
    {
        if (old is not null) old.IsPressed = false;
        if (button is not null) button.IsPressed = true;
        return button;
    }

    private static Widget? LayoutWidget(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Widget w && w.Space == WidgetSpace.Screen && !w.IsDestroyed) return w;
        return null;
    }

    private (RectangleF Rect, float Scale) ObjectRect(SceneObject obj)
    {
        var top = obj;
        var parent = obj.Parent;
        while (parent is not null && LayoutWidget(parent) is null)
        {
            top = parent;
            parent = parent.Parent;
        }
        var (parentRect, parentScale) = parent is null ? (RootRect(top), 1f) : ObjectRect(parent);
        var w = LayoutWidget(obj);
        if (w is null) return (parentRect, parentScale);
        var s = ScaleFactor * parentScale;
        var aMin = new Vector2(parentRect.X + w.AnchorMin.X * parentRect.Width, parentRect.Y + w.AnchorMin.Y * parentRect.Height);
        var aMax = new Vector2(parentRect.X + w.AnchorMax.X * parentRect.Width, parentRect.Y + w.AnchorMax.Y * parentRect.Height);
        var size = (aMax - aMin) + w.Size * s;
        var pivotPoint = aMin + (aMax - aMin) * w.Pivot + w.AnchoredPosition * s;
        var scaled = size * w.Scale;
        var topLeft = pivotPoint - scaled * w.Pivot;
        return (new RectangleF(topLeft.X, topLeft.Y, scaled.X, scaled.Y), parentScale * MathF.Max(w.Scale.X, w.Scale.Y));
    }

    /// <summary>What a root object lays out in: its surface's rectangle, or else the screen.</summary>
    private RectangleF RootRect(SceneObject root) =>
        _game.Surfaces.OwnerOf(root)?.Rect ?? new RectangleF(0, 0, _game.ScreenSize.X, _game.ScreenSize.Y);

    private void CollectSurface(Surface surface, List<Widget> list)
    {
        if (surface.IsClosed || !surface.Visible) return;
        CollectScreen(surface.Content, list, surface.Rect);
    }

    private RectangleF WorldRect(Widget w)
    {
        var cam = _game.Camera;
        var center = cam.WorldToScreen(w.Owner.Position);
        var size = w.Size * w.Scale * cam.PixelsPerUnit;
        return new RectangleF(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    private static void CollectWorld(SceneObject o, List<Widget> list)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components)
            if (c is Widget { Space: WidgetSpace.World, Visible: true, Enabled: true } w && !w.IsDestroyed && w is not AudioPlayer && w is not Animator)
                list.Add(w);
        foreach (var child in o.Children) CollectWorld(child, list);
    }

    private void CollectScreen(SceneObject o, List<Widget> list, RectangleF? clip)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // What lies wholly outside a scroll view's viewport is skipped, so long lists stay cheap.
        if (clip is { } outside && LayoutWidget(o) is not null && !ObjectRect(o).Rect.IntersectsWith(outside)) return;
        if (o.GetComponent<ScrollView>() is { IsDestroyed: false } view)
        {
            var r = ObjectRect(view.Owner).Rect;
            clip = clip is { } outer ? RectangleF.Intersect(outer, r) : r;
        }
        foreach (var c in o.Components)
            if (c is Widget { Space: WidgetSpace.Screen, Visible: true, Enabled: true } w && !w.IsDestroyed && w is not AudioPlayer && w is not Animator)
                list.Add(w);
        foreach (var child in o.Children) CollectScreen(child, list, clip);
    }
}
