namespace Trazo.AdServer.Bench;

/// <summary>The requests the benchmarks send, as the game sends them.</summary>
public static class Targets
{
    public const string AppConfig = "get_app_cliente?id=1&version=1&user=admin";
    public const string Campaigns = "get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&categorias[]=casual&plataforma=Android&user=admin&id=1&version=1";
    public const string HousePage = "publi/htmls/defaultBannerAndroid.html";

    /// <summary>A house page as the game opens it, with the tracking values it appends: a hit written each time.</summary>
    public const string HousePageHit = HousePage + "?enviar_eventos=1&app_origen=1&version_app=1.0&app_destino=2&id_ubicacion=3"
        + "&id_recurso=4&id_campanya=5&idioma=es&pais=ES&plataforma=Android&id_dispositivo=bench-device";
}
