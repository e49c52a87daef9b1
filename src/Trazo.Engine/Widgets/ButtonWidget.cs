namespace Trazo.Engine.Widgets;

/// <summary>
/// A button: clicked when the pointer is pressed and released on it. Its look is the image widget
/// on the same object (darkened while pressed) or, without one, its own rounded face.
/// </summary>
public sealed class ButtonWidget : Widget
{
    private List<Action> _onClick = [];

    public IList<Action> OnClick => _onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that pressed it is held on it.</summary>
    public bool IsPressed { get; internal set; }

    public Color Face { get; set; } = Color.Hex("#3A7BD5");

    public float CornerRadius { get; set; } = 18;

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
