using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Ui;

namespace Trazo.Scenes;

/// <summary>
/// The start-up scene: the systems kept for the whole run (mediation controller, rewarded counter,
/// audio, dialogs), the start-up script, and the title with a progress bar while the start-up ad
/// is tried, which can take several seconds.
/// </summary>
public static class StartupScene
{
    public static readonly LocalText Loading = new("Loading...", "Cargando...");

    /// <summary>Builds the scene. <paramref name="handover"/>, when given, replaces the hand-over to the splash.</summary>
    public static initScript Build(Game game, TrazoPlatform platform, IReadOnlyList<AdNetworkEntry> networks, Action<Game>? handover = null)
    {
        GameSystems.Create(game, platform, networks);

        var background = Backdrop.Create(game);
        Title(game, background, 300);

        var hint = game.CreateObject("Progreso", background);
        var hintImage = hint.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted.WithAlpha(0.45f);
            i.CornerRadius = 9;
            i.RaycastTarget = false;
        });
        const float width = 300;
        hintImage.Place(UiKit.Center, new Vector2(0, 200), new Vector2(width, 18));
        var fill = game.CreateObject("Relleno", hint);
        var fillImage = fill.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Primary;
            i.CornerRadius = 9;
            i.RaycastTarget = false;
        });
        fill.AddComponent<cambiarColorBarra>();
        fillImage.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 18));
        hint.AddComponent<ProgressBar>(b =>
        {
            b.fill = fillImage;
            b.trackWidth = width;
        });
        var text = UiKit.Text(game, background, "Cargando", Loading.English, Style.BodySize, Style.InkSoft,
            UiKit.Center, new Vector2(0, 250), new Vector2(400, 40));
        LocalizarTexto.Add(text, Loading);

        var script = game.CreateObject("initScript").AddComponent<initScript>();
        if (handover is not null) script.handover = () => handover(game);
        return script;
    }

    /// <summary>The game's name as a word mark with its tagline, top edge at <paramref name="top"/>.</summary>
    public static void Title(Game game, SceneObject parent, float top)
    {
        var mark = UiKit.Text(game, parent, "Titulo", "Trazo", 112, Style.Ink, UiKit.Top, new Vector2(0, top), new Vector2(480, 130));
        mark.Wrap = false;
        var stroke = game.CreateObject("Subrayado", parent).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Primary;
            i.CornerRadius = 7;
            i.RaycastTarget = false;
        });
        stroke.Place(UiKit.Top, new Vector2(0, top + 132), new Vector2(190, 14));
        var motto = UiKit.Text(game, parent, "Lema", Texts.Tagline.English, Style.SubtitleSize, Style.InkSoft, UiKit.Top,
            new Vector2(0, top + 166), new Vector2(480, 50));
        LocalizarTexto.Add(motto, Texts.Tagline);
    }
}
