using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Ads.Networks.Unity;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Scenes.AdTest;

/// <summary>
/// The "Unity" adapter's three test panels, children 0 (banner), 1 (interstitial) and 2 (rewarded)
/// of its object: small cards, hidden until a control of the test screen opens one. The adapter
/// closes the interstitial and rewarded ones after every reward.
/// </summary>
public static class UnityTestPanels
{
    public static readonly string[] Nombres = ["PanelBannerUnity", "PanelInterUnity", "PanelIncentivadoUnity"];

    private static readonly LocalText[] Titulos = [AdTestTexts.PruebaBanner, AdTestTexts.PruebaInter, AdTestTexts.PruebaIncentivado];

    public static void Crear(Game game, SceneObject red)
    {
        for (var i = 0; i < Nombres.Length; i++)
        {
            var panel = UiKit.Card(game, red, Nombres[i], UiKit.Bottom, new Vector2(0, -140 - i * 10), new Vector2(460, 150)).Owner;
            panel.GetComponent<ImageWidget>()!.SortOrder = Style.PanelLayer;
            UiKit.Text(game, panel, "Titulo", GameLanguage.Pick(game, Titulos[i]), Style.BodySize, Style.Ink, UiKit.Top, new Vector2(0, 14), new Vector2(420, 40));
            var cerrar = UiKit.Button(game, panel, "Cerrar", GameLanguage.Pick(game, Texts.Close), UiKit.Bottom, new Vector2(0, -14), new Vector2(180, 56), Style.Secondary,
                Style.SmallSize);
            Action accion = i == 0 ? () => Adaptador()?.ocultarBannerEditorTests() : () => Adaptador()?.cerrarInterEditorTests();
            cerrar.OnClick.Add(accion);
            panel.SetActive(false);
        }
    }

    /// <summary>Opens panel <paramref name="indice"/> through the adapter's own operation.</summary>
    public static void Abrir(int indice)
    {
        var adaptador = Adaptador();
        if (adaptador is null) return;
        if (indice == 0) adaptador.mostrarBannerEditorTests();
        else if (indice == 1) adaptador.mostrarInterstitialEditorTests();
        else adaptador.mostrarIncentivadoEditorTests();
    }

    private static InUnityAdsController? Adaptador() =>
        PubliController.publiController?.getControladorRed(InUnityAdsController.Red) as InUnityAdsController;
}
