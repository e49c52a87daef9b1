using Trazo.Ads.Core;
using Trazo.Engine;

namespace Trazo.Scenes;

/// <summary>
/// The scene data of the mediation controller: the object kept across scenes that carries
/// <see cref="PubliController"/> with its editor-set fields, and one child per ad network.
/// </summary>
public static class AdSetup
{
    /// <summary>The game's app at the ad server (the stand-in server seeds it as its demo app).</summary>
    public const int IdApp = 1;

    /// <summary>The version of the game the ad server knows it by.</summary>
    public const string VersionApp = "1";

    // Placement counts follow the game's requests: banner 0, interstitials 0 (Next, scene loads) and
    // 1 ("more apps" on the splash), rewarded 0 (hints). Until the server answers, every network
    // may serve, the house network last as the one that always fills. "More apps" is a promotion of
    // our own apps, so it asks the house network alone; should the server send no placements, the
    // fallback keeps it so and lets it through the gap between interstitials.
    public static IReadOnlyList<string> OrdenBanners { get; } = ["Admob-Unity-Nuestra"];
    public static IReadOnlyList<string> OrdenInters { get; } = ["Admob-Unity-Nuestra", "Nuestra"];
    public static IReadOnlyList<string> OrdenIncentivados { get; } = ["Admob-Unity-Nuestra"];

    // Native ads are never served; one entry keeps the tables of the four kinds alike.
    public static IReadOnlyList<string> OrdenNativos { get; } = ["Admob-Nuestra"];

    /// <summary>
    /// The controller of the run. Creates it, with its networks in <paramref name="redes"/> order,
    /// when there is none yet; a start-up scene built again reuses the one that exists, since a
    /// second controller would run a second start-up beside the first.
    /// </summary>
    public static PubliController Crear(Game game, AdSceneLists escenas, IReadOnlyList<AdNetworkEntry> redes)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(escenas);
        ArgumentNullException.ThrowIfNull(redes);
        if (PubliController.publiController is { IsDestroyed: false } existente) return existente;

        var raiz = game.CreateObject("PubliController");
        var objetosRedes = redes.Select(r =>
        {
            var obj = game.CreateObject(r.Name, raiz);
            r.Attach(obj);
            return obj;
        }).ToList();
        return raiz.AddComponent<PubliController>(c =>
        {
            c.idApp = IdApp;
            c.versionApp = VersionApp;
            c.escenasConBanners = escenas.conBanners;
            c.escenasSinInters = escenas.sinInters;
            c.controladoresRedes = objetosRedes;
            c.ordenPorDefectoBanners = [.. OrdenBanners];
            c.ordenPorDefectoInters = [.. OrdenInters];
            c.ordenPorDefectoIncentivados = [.. OrdenIncentivados];
            c.ordenPorDefectoNativos = [.. OrdenNativos];
        });
    }
}
