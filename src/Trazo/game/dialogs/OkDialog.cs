/*
 * Runs an optional callback when OK is pressed, then closes; Awake binds the click after the base
 * class has mapped the button into this copy.
 */
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay.Dialogs;

/// <summary>A message with one OK button.</summary>
public class OkDialog : Dialog
{
    public Action? onOkClick;
    public ButtonWidget? okButton;

    protected override void MapComponents(TemplateMap map)
    {
        base.MapComponents(map);
        okButton = map.MapComponent(okButton);
    }

    protected override void Awake()
    {
        base.Awake();
        okButton?.OnClick.Add(OnOkClick);
    }

    public virtual void OnOkClick()
    {
        onOkClick?.Invoke();
        Close();
    }
}
