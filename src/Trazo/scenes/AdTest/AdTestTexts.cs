using Trazo.Gameplay;

namespace Trazo.Scenes.AdTest;

/// <summary>Every text of the ad test scenes and the ad inspector, in English and Spanish.</summary>
public static class AdTestTexts
{
    // Scenes.
    public static Texto EsperandoAnuncio { get; } = new("Waiting for the start-up ad…", "Esperando el anuncio inicial…");
    public static Texto Inter0 { get; } = new("Inter 0", "Inter 0");
    public static Texto Inter1 { get; } = new("Inter 1 (more apps)", "Inter 1 (más apps)");
    public static Texto Banner0 { get; } = new("Banner 0", "Banner 0");
    public static Texto OcultarBanners { get; } = new("Hide banners", "Ocultar banners");
    public static Texto Incentivado0 { get; } = new("Rewarded 0", "Incentivado 0");
    public static Texto CargarIncentivados { get; } = new("Load rewarded ads", "Cargar incentivados");
    public static Texto AnuncioInicial { get; } = new("Start-up ad", "Anuncio inicial");
    public static Texto IrA { get; } = new("To {0}", "A {0}");
    public static Texto PanelBannerUnity { get; } = new("Unity banner panel", "Panel banner Unity");
    public static Texto PanelInterUnity { get; } = new("Unity inter panel", "Panel inter Unity");
    public static Texto PanelIncentivadoUnity { get; } = new("Unity rewarded panel", "Panel incentivado Unity");

    // The "Unity" adapter's test panels.
    public static Texto PruebaBanner { get; } = new("Unity: banner test", "Unity: prueba de banner");
    public static Texto PruebaInter { get; } = new("Unity: inter test", "Unity: prueba de inter");
    public static Texto PruebaIncentivado { get; } = new("Unity: rewarded test", "Unity: prueba de incentivado");

    // Inspector.
    public static Texto Inspector { get; } = new("Ad inspector · rewarded loaded: {0}", "Inspector de anuncios · incentivados cargados: {0}");
    public static Texto SinPeticiones { get; } = new("No requests yet", "Sin peticiones todavía");
    public static Texto TipoInter { get; } = new("Inter", "Inter");
    public static Texto TipoBanner { get; } = new("Banner", "Banner");
    public static Texto TipoIncentivado { get; } = new("Rewarded", "Incentivado");
    public static Texto Servido { get; } = new("served", "sirvió");
    public static Texto Pasado { get; } = new("had none, hands on to the next", "no tenía, pasa a la siguiente");
    public static Texto Fallo { get; } = new("failed to load, hands on to the next", "falló al cargar, pasa a la siguiente");
    public static Texto Excepcion { get; } = new("exception", "excepción");
    public static Texto EsperandoRespuesta { get; } = new("waiting for an answer", "esperando respuesta");
    public static Texto FinServido { get; } = new("served", "servido");
    public static Texto FinServidoPor { get; } = new("served by {0}", "servido por {0}");
    public static Texto SinControlador { get; } = new("no adapter for {0}", "sin controlador para {0}");
    public static Texto LaRed { get; } = new("the network", "la red");
    public static Texto FinDelOrden { get; } = new("end of the order: no network served", "fin del orden: ninguna red sirvió");
    public static Texto RechazadoPorTiempo { get; } = new("refused by the time between inters", "rechazado por el tiempo entre inters");
    public static Texto NoExiste { get; } = new("the placement does not exist", "la ubicación no existe");
    public static Texto Agotado { get; } = new("out of tries", "agotados los intentos");
    public static Texto EnCurso { get; } = new("in progress", "en curso");

    /// <summary>The text in the system language, with its "{0}" filled in.</summary>
    public static string Con(Trazo.Engine.Game game, Texto texto, object valor) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Idioma.Elegir(game, texto), valor);
}
