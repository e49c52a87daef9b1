using Trazo.Ads.Core;
using Trazo.Ads.House;
using Trazo.Analytics;
using Trazo.Consent;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;

namespace Trazo.Tests;

/// <summary>
/// The one reset of the game's class-wide instances and seams. Every test game runs it when it is
/// built and when it is disposed, so no test sees what an earlier one left behind.
/// </summary>
internal static class ClassWideInstances
{
    public static void Reset()
    {
        PubliController.ResetForTests();
        InNuestraController.ResetForTests();
        Trazo.Ads.Networks.Admob.InAdmobController.ResetForTests();
        MyAnalytic.instance = null;
        InAnaliticaController.ResetForTests();
        ControladorIncentivado._Instance = null;
        NotDestroy.ResetForTests();
        manageraudio.instance = null;
        DialogController.instance = null;
        Gameplay.Dialogs.Timer.behaviour = null;
        InGDPRPopup.esta = null;
        MoreAppsIOSController.listaBotonesMoreapps.Clear();
    }
}
