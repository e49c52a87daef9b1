using Trazo.Gameplay;

namespace Trazo.Scenes.AdTest;

/// <summary>Every text of the ad test scenes and the ad inspector, in English and Spanish.</summary>
public static class AdTestTexts
{
    // Scenes.
    public static LocalText EsperandoAnuncio { get; } = new("Waiting for the start-up ad…", "Esperando el anuncio inicial…");
    public static LocalText Inter0 { get; } = new("Inter 0", "Inter 0");
    public static LocalText Inter1 { get; } = new("Inter 1 (more apps)", "Inter 1 (más apps)");
    public static LocalText Banner0 { get; } = new("Banner 0", "Banner 0");
    public static LocalText OcultarBanners { get; } = new("Hide banners", "Ocultar banners");
    public static LocalText Incentivado0 { get; } = new("Rewarded 0", "Incentivado 0");
    public static LocalText CargarIncentivados { get; } = new("Load rewarded ads", "Cargar incentivados");
    public static LocalText AnuncioInicial { get; } = new("Start-up ad", "Anuncio inicial");
    public static LocalText IrA { get; } = new("To {0}", "A {0}");
    public static LocalText PanelBannerUnity { get; } = new("Unity banner panel", "Panel banner Unity");
    public static LocalText PanelInterUnity { get; } = new("Unity inter panel", "Panel inter Unity");
    public static LocalText PanelIncentivadoUnity { get; } = new("Unity rewarded panel", "Panel incentivado Unity");

    // The "Unity" adapter's test panels.
    public static LocalText PruebaBanner { get; } = new("Unity: banner test", "Unity: prueba de banner");
    public static LocalText PruebaInter { get; } = new("Unity: inter test", "Unity: prueba de inter");
    public static LocalText PruebaIncentivado { get; } = new("Unity: rewarded test", "Unity: prueba de incentivado");

    // Inspector.
    public static LocalText Inspector { get; } = new("Ad inspector · rewarded loaded: {0}", "Inspector de anuncios · incentivados cargados: {0}");
    public static LocalText SinPeticiones { get; } = new("No requests yet", "Sin peticiones todavía");
    public static LocalText TipoInter { get; } = new("Inter", "Inter");
    public static LocalText TipoBanner { get; } = new("Banner", "Banner");
    public static LocalText TipoIncentivado { get; } = new("Rewarded", "Incentivado");
    public static LocalText Servido { get; } = new("served", "sirvió");
    public static LocalText Pasado { get; } = new("had none, hands on to the next", "no tenía, pasa a la siguiente");
    public static LocalText Fallo { get; } = new("failed to load, hands on to the next", "falló al cargar, pasa a la siguiente");
    public static LocalText Excepcion { get; } = new("exception", "excepción");
    public static LocalText EsperandoRespuesta { get; } = new("waiting for an answer", "esperando respuesta");
    public static LocalText FinServido { get; } = new("served", "servido");
    public static LocalText FinServidoPor { get; } = new("served by {0}", "servido por {0}");
    public static LocalText SinControlador { get; } = new("no adapter for {0}", "sin controlador para {0}");
    public static LocalText LaRed { get; } = new("the network", "la red");
    public static LocalText FinDelOrden { get; } = new("end of the order: no network served", "fin del orden: ninguna red sirvió");
    public static LocalText RechazadoPorTiempo { get; } = new("refused by the time between inters", "rechazado por el tiempo entre inters");
    public static LocalText NoExiste { get; } = new("the placement does not exist", "la ubicación no existe");
    public static LocalText Agotado { get; } = new("out of tries", "agotados los intentos");
    public static LocalText EnCurso { get; } = new("in progress", "en curso");

    /// <summary>The text in the system language, with its "{0}" filled in.</summary>
    public static string Con(Trazo.Engine.Game game, LocalText texto, object valor) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, GameLanguage.Pick(game, texto), valor);
}
