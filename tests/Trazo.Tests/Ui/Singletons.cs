using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;

namespace Trazo.Tests.Ui;

/// <summary>Clears the class-wide instances of the interface between tests.</summary>
internal static class Singletons
{
    public static void Reset()
    {
        manageraudio.instance = null;
        DialogController.instance = null;
        Gameplay.Dialogs.Timer.behaviour = null;
    }
}
