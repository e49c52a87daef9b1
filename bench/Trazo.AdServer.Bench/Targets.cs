namespace Trazo.AdServer.Bench;

/// <summary>The requests the benchmarks send, as the game sends them.</summary>
public static class Targets
{
    public const string AppConfig = "get_app_cliente?id=1&version=1&user=admin";
    public const string Campaigns = "get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&categorias[]=casual&plataforma=Android&user=admin&id=1&version=1";
    public const string HousePage = "publi/htmls/defaultBannerAndroid.html";
}
