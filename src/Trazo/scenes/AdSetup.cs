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
    public static IReadOnlyList<string> BannerOrders { get; } = ["Admob-Unity-Nuestra"];
    public static IReadOnlyList<string> InterstitialOrders { get; } = ["Admob-Unity-Nuestra", "Nuestra"];
    public static IReadOnlyList<string> RewardedOrders { get; } = ["Admob-Unity-Nuestra"];

    // Native ads are never served; one entry keeps the tables of the four kinds alike.
    public static IReadOnlyList<string> NativeOrders { get; } = ["Admob-Nuestra"];

    /// <summary>
    /// The controller of the run. Creates it, with its networks in <paramref name="networks"/> order,
    /// when there is none yet; a start-up scene built again reuses the one that exists, since a
    /// second controller would run a second start-up beside the first.
    /// </summary>
    public static PubliController Create(Game game, AdSceneLists scenes, IReadOnlyList<AdNetworkEntry> networks)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(networks);
        if (PubliController.publiController is { IsDestroyed: false } existing) return existing;

        var root = game.CreateObject("PubliController");
        var networkObjects = networks.Select(r =>
        {
            var obj = game.CreateObject(r.Name, root);
            r.Attach(obj);
            return obj;
        }).ToList();
        return root.AddComponent<PubliController>(c =>
        {
            c.idApp = IdApp;
            c.versionApp = VersionApp;
            c.escenasConBanners = scenes.withBanners;
            c.escenasSinInters = scenes.withoutInterstitials;
            c.controladoresRedes = networkObjects;
            c.ordenPorDefectoBanners = [.. BannerOrders];
            c.ordenPorDefectoInters = [.. InterstitialOrders];
            c.ordenPorDefectoIncentivados = [.. RewardedOrders];
            c.ordenPorDefectoNativos = [.. NativeOrders];
        });
    }
}
