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
    public static readonly LocalText Cargando = new("Loading...", "Cargando...");

    /// <summary>Builds the scene. <paramref name="relevo"/>, when given, replaces the hand-over to the splash.</summary>
    public static initScript Build(Game game, TrazoPlatform platform, IReadOnlyList<AdNetworkEntry> redes, Action<Game>? relevo = null)
    {
        GameSystems.Create(game, platform, redes);

        var fondo = Backdrop.Crear(game);
        Titulo(game, fondo, 300);

        var pista = game.CreateObject("Progreso", fondo);
        var pistaImagen = pista.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Muted.WithAlpha(0.45f);
            i.CornerRadius = 9;
            i.RaycastTarget = false;
        });
        const float ancho = 300;
        pistaImagen.Place(UiKit.Center, new Vector2(0, 200), new Vector2(ancho, 18));
        var relleno = game.CreateObject("Relleno", pista);
        var rellenoImagen = relleno.AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Primary;
            i.CornerRadius = 9;
            i.RaycastTarget = false;
        });
        relleno.AddComponent<cambiarColorBarra>();
        rellenoImagen.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 18));
        pista.AddComponent<ProgressBar>(b =>
        {
            b.fill = rellenoImagen;
            b.trackWidth = ancho;
        });
        var texto = UiKit.Text(game, fondo, "Cargando", Cargando.English, Style.BodySize, Style.InkSoft,
            UiKit.Center, new Vector2(0, 250), new Vector2(400, 40));
        LocalizarTexto.Add(texto, Cargando);

        var script = game.CreateObject("initScript").AddComponent<initScript>();
        if (relevo is not null) script.relevo = () => relevo(game);
        return script;
    }

    /// <summary>The game's name as a word mark with its tagline, top edge at <paramref name="arriba"/>.</summary>
    public static void Titulo(Game game, SceneObject parent, float arriba)
    {
        var marca = UiKit.Text(game, parent, "Titulo", "Trazo", 112, Style.Ink, UiKit.Top, new Vector2(0, arriba), new Vector2(480, 130));
        marca.Wrap = false;
        var trazo = game.CreateObject("Subrayado", parent).AddComponent<ImageWidget>(i =>
        {
            i.Color = Style.Primary;
            i.CornerRadius = 7;
            i.RaycastTarget = false;
        });
        trazo.Place(UiKit.Top, new Vector2(0, arriba + 132), new Vector2(190, 14));
        var lema = UiKit.Text(game, parent, "Lema", Texts.Tagline.English, Style.SubtitleSize, Style.InkSoft, UiKit.Top,
            new Vector2(0, arriba + 166), new Vector2(480, 50));
        LocalizarTexto.Add(lema, Texts.Tagline);
    }
}
