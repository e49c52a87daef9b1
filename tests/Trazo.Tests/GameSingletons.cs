using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Gameplay;

namespace Trazo.Tests;

/// <summary>Clears every class-wide instance a booted game records, so each test starts from none.</summary>
internal static class GameSingletons
{
    public static void Reset()
    {
        MyAnalytic.instance = null;
        PubliController.ReiniciarParaPruebas();
        NotDestroy.ReiniciarParaPruebas();
        ControladorIncentivado._Instance = null;
        Ui.Singletons.Reset();
    }
}
