namespace Trazo.Engine.Widgets;

/// <summary>
/// A button: clicked when the pointer is pressed and released on it. Its look is the image widget
/// on the same object (darkened while pressed) or, without one, its own rounded face.
/// </summary>
public sealed class ButtonWidget : Widget
{
    private List<Action> _onClick = [];

    public IList<Action> OnClick => _onClick;

    private bool _isPressed;
    private Color _face = Color.Hex("#3A7BD5");
    private float _cornerRadius = 18;

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that pressed it is held on it (drawn darker).</summary>
    public bool IsPressed
    {
        get => _isPressed;
        internal set => Set(ref _isPressed, value);
    }

    public Color Face
    {
        get => _face;
        set => Set(ref _face, value);
    }

    public float CornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, value);
    }

    public int Clicks { get; private set; }

    public void Click()
    {
        Clicks++;
        foreach (var action in _onClick.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Game.ReportError(GameErrorSource.Click, $"Button '{Owner.Name}' action", e);
            }
        }
    }

    protected internal override void OnCloned() => _onClick = [.. _onClick];
}
