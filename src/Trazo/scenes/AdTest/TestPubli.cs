/*
 * Forwards button presses on the test screen to the shared ad controller or to the scene manager.
 * The controller is looked up again at each press, and while it is null an ad press does nothing;
 * scene changes do not depend on it.
 */
using Trazo.Gameplay;
using Trazo.Ads.Core;
using Trazo.Engine.Scenes;

namespace Trazo.Scenes.AdTest;

/// <summary>The ad test screen: each operation is bound to one of its buttons.</summary>
public sealed class TestPubli : Component
{
    private static PubliController? Publi => PubliController.publiController;

    public void LlamarInter() => LlamarInter(0);

    public void LlamarInter(int i) => Publi?.mostrarInter(i);

    public void LlamarBanner() => Publi?.cargarBanner(0);

    public void OcultarBanner() => Publi?.OcultarBanners();

    public void LlamarIncentivado() => Publi?.mostrarIncentivado(0);

    public void LlamarCargaDeApp() => Publi?.LlamarAnuncioInicial();

    public void PasarEscena() => Game.Scenes.Load(SceneNames.SampleScene_1);

    public void PasarEscena1() => Game.Scenes.Load(SceneNames.SampleScene);
}
