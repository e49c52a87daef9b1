using Trazo.Ads.Core;
using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>Level select: preloads rewarded ads on entry, opens a level, goes back to the splash.</summary>
public sealed class ControladorSeleccionNivel : Component
{
    public const string LevelSceneName = SceneNames.Level;

    protected override void Start()
    {
        // Loading now gives the networks time to have a rewarded ad ready when a hint is asked for.
        var controlador = PubliController.publiController;
        if (controlador is not null && controlador.ubicacionesIncentivados.Count > 0) controlador.cargarIncentivado();
    }

    /// <summary>Bound to each level button with that level's index.</summary>
    public void abrirScene(int numeroScene)
    {
        Game.Prefs.SetInt("currentlvl", numeroScene);
        Game.Scenes.Load(LevelSceneName);
    }

    public void volverSplash() => Game.Scenes.Load(initScript.SplashScene);
}
