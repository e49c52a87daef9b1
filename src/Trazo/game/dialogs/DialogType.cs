namespace Trazo.Gameplay.Dialogs;

/// <summary>Dialog kinds; the number indexes the controller's template list.</summary>
public enum DialogType
{
    YesNo = 0,
    Ok = 2,
    Incen = 3,
}
