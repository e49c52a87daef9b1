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
    public static readonly string[] Names = ["PanelBannerUnity", "PanelInterUnity", "PanelIncentivadoUnity"];

    private static readonly LocalText[] Titles = [AdTestTexts.UnityBannerTest, AdTestTexts.UnityInterstitialTest, AdTestTexts.UnityRewardedTest];

    public static void Create(Game game, SceneObject red)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            var panel = UiKit.Card(game, red, Names[i], UiKit.Bottom, new Vector2(0, -140 - i * 10), new Vector2(460, 150)).Owner;
            panel.GetComponent<ImageWidget>()!.SortOrder = Style.PanelLayer;
            UiKit.Text(game, panel, "Titulo", GameLanguage.Pick(game, Titles[i]), Style.BodySize, Style.Ink, UiKit.Top, new Vector2(0, 14), new Vector2(420, 40));
            var close = UiKit.Button(game, panel, "Cerrar", GameLanguage.Pick(game, Texts.Close), UiKit.Bottom, new Vector2(0, -14), new Vector2(180, 56), Style.Secondary,
                Style.SmallSize);
            Action action = i == 0 ? () => Adapter()?.ocultarBannerEditorTests() : () => Adapter()?.cerrarInterEditorTests();
            close.OnClick.Add(action);
            panel.SetActive(false);
        }
    }

    /// <summary>Opens panel <paramref name="indice"/> through the adapter's own operation.</summary>
    public static void Open(int indice)
    {
        var adapter = Adapter();
        if (adapter is null) return;
        if (indice == 0) adapter.mostrarBannerEditorTests();
        else if (indice == 1) adapter.mostrarInterstitialEditorTests();
        else adapter.mostrarIncentivadoEditorTests();
    }

    /// <summary>The back key's step on the test screens: hides the topmost open card; false when none is open.</summary>
    public static bool CloseTop()
    {
        var red = PubliController.publiController?.getControladorRed(InUnityAdsController.Red)?.Owner;
        for (var i = Names.Length - 1; red is not null && i >= 0; i--)
        {
            if (red.Find(Names[i]) is not { ActiveSelf: true } panel) continue;
            panel.SetActive(false);
            return true;
        }
        return false;
    }

    private static InUnityAdsController? Adapter() =>
        PubliController.publiController?.getControladorRed(InUnityAdsController.Red) as InUnityAdsController;
}
