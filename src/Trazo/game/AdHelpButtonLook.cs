using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay;

/// <summary>
/// Greys the level's ad-for-a-hint button out while a press would do nothing (a full stock, or no
/// rewarded ad loaded yet), so the player sees why; it stays pressable, and its action is unchanged.
/// </summary>
public sealed class AdHelpButtonLook : Component
{
    public managergaming? manager;
    public Color offered;
    public Color withheld;

    protected override void LateUpdate()
    {
        if (manager is null || Owner.GetComponent<ButtonWidget>() is not { } button) return;
        button.Face = manager.AdHelpOffered() ? offered : withheld;
    }
}
