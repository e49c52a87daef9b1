/*
 * Runs the optional callback of the pressed button, Yes or No, and then closes the dialog.
 */
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay.Dialogs;

/// <summary>A question with Yes and No.</summary>
public class YesNoDialog : Dialog
{
    public Action? onYesClick;
    public Action? onNoClick;
    public ButtonWidget? yesButton;
    public ButtonWidget? noButton;

    protected override void MapComponents(TemplateMap map)
    {
        base.MapComponents(map);
        yesButton = map.MapComponent(yesButton);
        noButton = map.MapComponent(noButton);
    }

    protected override void Awake()
    {
        // Must come first: it maps both buttons into this copy, and the handlers below would
        // otherwise land on the template's buttons.
        base.Awake();
        yesButton?.OnClick.Add(OnYesClick);
        noButton?.OnClick.Add(OnNoClick);
    }

    public virtual void OnYesClick()
    {
        onYesClick?.Invoke();
        Close();
    }

    public virtual void OnNoClick()
    {
        onNoClick?.Invoke();
        Close();
    }
}
