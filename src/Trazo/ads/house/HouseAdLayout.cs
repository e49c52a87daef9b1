using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Ui;

namespace Trazo.Ads.House;

/// <summary>
/// The scene data of the house adapter's object: child 0 the interstitial overlay (its child 0
/// the content container, its child 1 the close button), child 1 the banner area, child 2 the
/// rewarded overlay (its child 1 the close button, whose child 1 is the countdown). The close
/// buttons' anchors (top left, pivot at their centre) are set here; their sizes and positions
/// are the adapter's, for the screen at hand.
/// </summary>
public static class HouseAdLayout
{
    /// <summary>Above dialogs and toasts: a full-screen ad covers everything of the game.</summary>
    public const int Layer = 300;

    public static readonly Color Bar = Color.Hex("#10161D");

    public static InNuestraController Build(Game game, SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(owner);
        // The object's own rectangle is the screen; its order puts the overlays above every scene.
        owner.AddComponent<ImageWidget>(i =>
        {
            i.Visible = false;
            i.RaycastTarget = false;
            i.SortOrder = Layer;
        }).Stretch();

        var inter = game.CreateObject("InterstitialOverlay", owner);
        Background(game, inter, "Contenido");
        var interstitialClose = CloseButton(game, inter, "BotonCerrarInter");
        inter.SetActive(false);

        game.CreateObject("BannerArea", owner);

        var rewarded = game.CreateObject("IncentivadoOverlay", owner);
        Background(game, rewarded, "Contenido");
        var rewardedClose = CloseButton(game, rewarded, "BotonCerrarIncentivado");
        var countdown = game.CreateObject("Contador", rewardedClose.Owner);
        countdown.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Secondary;
            i.CornerRadius = 999;
            i.RaycastTarget = false;
        }).Stretch();
        countdown.AddComponent<TextWidget>(t =>
        {
            t.Color = Style.InkLight;
            t.Wrap = false;
        });
        rewarded.SetActive(false);

        var adapter = owner.AddComponent<InNuestraController>();
        // The bindings the scene data gives the two buttons.
        interstitialClose.OnClick.Add(() => adapter.clickCerrarInter());
        rewardedClose.OnClick.Add(() => adapter.clickCerrarIncentivado());
        return adapter;
    }

    // A dark backdrop filling the screen: the top bar around the close button, and what takes the
    // presses a page leaves (so none reaches the game beneath).
    private static void Background(Game game, SceneObject overlay, string name) =>
        game.CreateObject(name, overlay).AddComponent<ImageWidget>(i => i.Color = Bar).Stretch();

    private static ButtonWidget CloseButton(Game game, SceneObject overlay, string name)
    {
        var button = UiKit.IconButton(game, overlay, name, Icons.Close, UiKit.TopLeft, Vector2.Zero, 60, Style.Secondary);
        button.Pivot = new Vector2(0.5f, 0.5f);
        return button;
    }
}
