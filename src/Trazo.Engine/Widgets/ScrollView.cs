using System.Numerics;
using Trazo.Engine.Scenes;

namespace Trazo.Engine.Widgets;

/// <summary>
/// A viewport over a taller content object (a child of this object), scrolled by the wheel and by
/// dragging. The content is laid out from the viewport's top edge; its height is
/// <see cref="ContentHeight"/>. Widgets below this object are drawn and hit only inside the
/// viewport (see <see cref="UiSystem.ClipRect"/>). A drag that starts on a button cancels its
/// press, so scrolling never clicks.
/// </summary>
public sealed class ScrollView : Widget
{
    private bool _tracking;
    private float _pressY;
    private float _offsetAtPress;

    /// <summary>The scrolled object: its layout widget is moved by the offset.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>Height of the content in reference pixels.</summary>
    public float ContentHeight { get; set; }

    /// <summary>How far the content is scrolled, reference pixels from the top.</summary>
    public float Offset { get; private set; }

    /// <summary>Reference pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 120;

    /// <summary>Reference pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12;

    public bool Dragging { get; private set; }

    /// <summary>Height of the viewport in reference pixels.</summary>
    public float ViewportHeight
    {
        get
        {
            var scale = Game.Ui.ScaleFactor;
            return scale <= 0 ? 0 : Game.Ui.ScreenRect(this).Height / scale;
        }
    }

    public float MaxOffset => MathF.Max(0, ContentHeight - ViewportHeight);

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, MaxOffset);
        ApplyOffset();
    }

    /// <summary>Scrolls the least needed to show the band [top, top + height] of the content.</summary>
    public void ScrollIntoView(float top, float height)
    {
        var view = ViewportHeight;
        if (top < Offset) ScrollTo(top);
        else if (top + height > Offset + view) ScrollTo(top + height - view);
    }

    protected internal override void Start() => ScrollTo(Offset);

    protected internal override void Update()
    {
        var input = Game.Input;
        var ui = Game.Ui;
        var point = input.PointerPosition;
        var scale = ui.ScaleFactor;

        // The wheel turned up (positive, as the window reports it, and a touchpad's two-finger
        // scroll likewise) shows what lies above: earlier rows.
        if (input.Scroll != 0 && ui.HitsUnder(this, point)) ScrollTo(Offset - input.Scroll * WheelStep);

        if (input.PointerPressed && ui.HitsUnder(this, point))
        {
            _tracking = true;
            Dragging = false;
            _pressY = point.Y;
            _offsetAtPress = Offset;
        }
        if (_tracking && scale > 0)
        {
            var moved = (point.Y - _pressY) / scale;
            if (!Dragging && MathF.Abs(moved) > DragThreshold)
            {
                Dragging = true;
                ui.CancelPress();
            }
            if (Dragging) ScrollTo(_offsetAtPress - moved);
        }
        if (!input.PointerHeld)
        {
            _tracking = false;
            Dragging = false;
        }

        // The window may have been resized: keep the offset in range.
        ScrollTo(Offset);
    }

    private void ApplyOffset()
    {
        if (Content is null) return;
        foreach (var c in Content.Components)
        {
            if (c is not Widget { Space: WidgetSpace.Screen } w || w.IsDestroyed) continue;
            w.AnchoredPosition = new Vector2(w.AnchoredPosition.X, -Offset);
            return;
        }
    }
}
