/*
 * Holds each caption as an English and Spanish pair, built once when the class is first used and
 * read-only after that. The scene builder passes pairs to its buttons, which pick one language
 * through GameLanguage.Pick, while the inspector rows pick theirs each time they are built.
 * Entries containing "{0}" are patterns: With picks the language first and then fills the gap, so
 * both halves of a pair must keep the same placeholder.
 */
using Trazo.Gameplay;

namespace Trazo.Scenes.AdTest;

/// <summary>Every text of the ad test scenes and the ad inspector, in English and Spanish.</summary>
public static class AdTestTexts
{
    // Scenes.
    public static LocalText WaitingForStartupAd { get; } = new("Waiting for the start-up ad…", "Esperando el anuncio inicial…");
    public static LocalText Interstitial0 { get; } = new("Inter 0", "Inter 0");
    public static LocalText Interstitial1 { get; } = new("Inter 1 (more apps)", "Inter 1 (más apps)");
    public static LocalText Banner0 { get; } = new("Banner 0", "Banner 0");
    public static LocalText HideBanners { get; } = new("Hide banners", "Ocultar banners");
    public static LocalText Rewarded0 { get; } = new("Rewarded 0", "Incentivado 0");
    public static LocalText LoadRewarded { get; } = new("Load rewarded ads", "Cargar incentivados");
    /// <summary>
    /// Serves twice: as the caption of the start-up ad button and as the kind name
    /// InspectorLine.KindName gives to a request that is neither banner, interstitial nor rewarded.
    /// </summary>
    public static LocalText StartupAd { get; } = new("Start-up ad", "Anuncio inicial");
    /// <summary>
    /// AdTestScenes.GoTo fills both languages itself instead of calling With, because its button
    /// needs a whole LocalText: the scene SampleScene_1 gives "To SampleScene_1" and "A
    /// SampleScene_1".
    /// </summary>
    public static LocalText GoTo { get; } = new("To {0}", "A {0}");
    public static LocalText UnityBannerPanel { get; } = new("Unity banner panel", "Panel banner Unity");
    public static LocalText UnityInterstitialPanel { get; } = new("Unity inter panel", "Panel inter Unity");
    public static LocalText UnityRewardedPanel { get; } = new("Unity rewarded panel", "Panel incentivado Unity");

    // The "Unity" adapter's test panels.
    public static LocalText UnityBannerTest { get; } = new("Unity: banner test", "Unity: prueba de banner");
    public static LocalText UnityInterstitialTest { get; } = new("Unity: inter test", "Unity: prueba de inter");
    public static LocalText UnityRewardedTest { get; } = new("Unity: rewarded test", "Unity: prueba de incentivado");

    // Inspector.
    public static LocalText Inspector { get; } = new("Ad inspector · rewarded loaded: {0}", "Inspector de anuncios · incentivados cargados: {0}");
    public static LocalText NoRequests { get; } = new("No requests yet", "Sin peticiones todavía");
    public static LocalText KindInterstitial { get; } = new("Inter", "Inter");
    public static LocalText KindBanner { get; } = new("Banner", "Banner");
    public static LocalText KindRewarded { get; } = new("Rewarded", "Incentivado");
    public static LocalText Served { get; } = new("served", "sirvió");
    public static LocalText HandedOn { get; } = new("had none, hands on to the next", "no tenía, pasa a la siguiente");
    public static LocalText FailedLater { get; } = new("failed to load, hands on to the next", "falló al cargar, pasa a la siguiente");
    public static LocalText Threw { get; } = new("exception", "excepción");
    /// <summary>
    /// Stands for a null answer, so a network that was asked and has not reported back still gets a
    /// readable row.
    /// </summary>
    public static LocalText WaitingForAnswer { get; } = new("waiting for an answer", "esperando respuesta");
    /// <summary>
    /// Used when the request was served but no network was named; otherwise EndServedBy takes its
    /// place.
    /// </summary>
    public static LocalText EndServed { get; } = new("served", "servido");
    public static LocalText EndServedBy { get; } = new("served by {0}", "servido por {0}");
    public static LocalText NoAdapter { get; } = new("no adapter for {0}", "sin controlador para {0}");
    /// <summary>
    /// Fills the gap of NoAdapter when the end names no network, giving "no adapter for the
    /// network". It therefore has to read well in the middle of a sentence.
    /// </summary>
    public static LocalText TheNetwork { get; } = new("the network", "la red");
    public static LocalText EndOfOrder { get; } = new("end of the order: no network served", "fin del orden: ninguna red sirvió");
    public static LocalText RefusedByPacing { get; } = new("refused by the time between inters", "rechazado por el tiempo entre inters");
    public static LocalText NoSuchPlacement { get; } = new("the placement does not exist", "la ubicación no existe");
    public static LocalText GaveUp { get; } = new("out of tries", "agotados los intentos");
    /// <summary>
    /// Shown while a request has no end yet, and for an end value that InspectorLine.EndText does
    /// not list.
    /// </summary>
    public static LocalText InProgress { get; } = new("in progress", "en curso");

    /// <summary>The text in the system language, with its "{0}" filled in.</summary>
    public static string With(Trazo.Engine.Game game, LocalText text, object value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, GameLanguage.Pick(game, text), value);
}
