using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Sdks.AdNetwork;

/// <summary>
/// One ad on screen: a rectangle in screen pixels above the game with its widgets in
/// <see cref="Content"/>, laid out inside the rectangle.
/// </summary>
public sealed class AdScreen
{
    private readonly AdStage _stage;
    private readonly SceneObject _root;
    private readonly ImageWidget _frame;
    private RectangleF _rect;

    internal AdScreen(AdStage stage, string name, RectangleF rect, bool modal)
    {
        _stage = stage;
        Name = name;
        Modal = modal;
        _root = stage.Game.CreateObject(name);
        _root.KeepAcrossScenes();
        _frame = _root.AddComponent<ImageWidget>(w =>
        {
            w.Color = Color.Clear;
            w.SortOrder = 10_000 + stage.Screens.Count;
            w.AnchorMin = w.AnchorMax = w.Pivot = Vector2.Zero;
        });
        Content = stage.Game.CreateObject("Content", _root);
        Content.AddComponent<ImageWidget>(w =>
        {
            w.Color = Color.Clear;
            w.RaycastTarget = false;
            w.Stretch();
        });
        Rect = rect;
    }

    public string Name { get; }

    public bool Modal { get; }

    public SceneObject Content { get; }

    public RectangleF Rect
    {
        get => _rect;
        set
        {
            _rect = value;
            var scale = _stage.Game.Ui.ScaleFactor;
            if (scale <= 0) scale = 1;
            _frame.AnchoredPosition = new Vector2(value.X, value.Y) / scale;
            _frame.Size = new Vector2(value.Width, value.Height) / scale;
        }
    }

    public bool Visible
    {
        get => _root.ActiveSelf;
        set => _root.SetActive(value);
    }

    public bool IsClosed { get; private set; }

    /// <summary>Gets the back key first while visible; true consumes it.</summary>
    public Func<bool>? Back { get; set; }

    /// <summary>Shows the creative's pixels in the screen's picture area.</summary>
    public void ShowPicture(AdPicture picture) => Picture = picture;

    public AdPicture? Picture { get; private set; }

    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _stage.Forget(this);
        _root.Destroy();
    }
}
