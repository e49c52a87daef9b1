using Trazo.Gameplay;
using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;

namespace Trazo.Scenes.AdTest;

/// <summary>Start-up of the ad test: asks for the start-up ad, and moves on once it is over.</summary>
public sealed class InitPubli : Component
{
    protected override void Start() => StartTask(AnuncioInicial());

    private IEnumerator<Wait?> AnuncioInicial()
    {
        yield return Wait.Seconds(1);
        PubliController.publiController?.LlamarAnuncioInicial();
    }

    protected override void LateUpdate()
    {
        if (Game.Prefs.GetInt("CargaInicial", 0) != 1) return;
        Game.Prefs.SetInt("CargaInicial", 0);
        Game.Prefs.Save();
        Game.Scenes.Load(SceneNames.SampleScene);
    }
}
