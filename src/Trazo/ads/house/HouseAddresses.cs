using System.Globalization;
using System.Text;
using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Platform;

namespace Trazo.Ads.House;

/// <summary>
/// The house network's addresses: the campaign request, a creative's page with its tracking query,
/// and the default page of each kind. Every value is escaped, so none can add or change a field.
/// </summary>
public static class HouseAddresses
{
    public const string CampaignsPath = "get_campanas_cliente";
    public const string DefaultBannerPage = "publi/htmls/defaultBannerAndroid.html";
    public const string DefaultInterstitialPage = "publi/htmls/defaultInterAndroid.html";
    public const string DefaultRewardedPage = "publi/htmls/defaultIncentivadoAndroid.html";

    /// <summary>The campaign request, or null without a category list.</summary>
    public static string? Campaigns(TrazoPlatform? platform, PubliController? publi)
    {
        if (publi?.categories is not { } categories) return null;
        var sb = new StringBuilder(TrazoSettings.Join(TrazoSettings.AdServer(platform), CampaignsPath));
        sb.Append("?pais=").Append(Escape(publi.pais));
        sb.Append("&idioma=").Append(Escape(publi.idioma));
        foreach (var c in categories) sb.Append("&categorias[]=").Append(Escape(c));
        sb.Append("&plataforma=Android");
        sb.Append("&user=admin");
        sb.Append("&id=").Append(InAnaliticaController.IDApp.ToString(CultureInfo.InvariantCulture));
        sb.Append("&version=").Append(Escape(InAnaliticaController.Version));
        return sb.ToString();
    }

    /// <summary>
    /// The page address of a creative: its url, the event flag, and the tracking query. Without the
    /// placement entry the query is left out.
    /// </summary>
    public static string Page(InRecurso resource, string campaignId, int targetAppId, List<InUbicacion?> placements, int index, PubliController? publi)
    {
        var url = resource.url ?? "";
        var address = url + (url.Contains('?', StringComparison.Ordinal) ? "&enviar_eventos=true" : "?enviar_eventos=true");
        if (index < 0 || index >= placements.Count || placements[index] is not { } placement) return address;
        var sb = new StringBuilder(address);
        sb.Append("&app_origen=").Append(InAnaliticaController.IDApp.ToString(CultureInfo.InvariantCulture));
        sb.Append("&version_app=").Append(Escape(InAnaliticaController.Version));
        sb.Append("&app_destino=").Append(targetAppId.ToString(CultureInfo.InvariantCulture));
        sb.Append("&id_ubicacion=").Append(Escape(placement.id));
        sb.Append("&id_recurso=").Append(Escape(resource.id));
        sb.Append("&id_campanya=").Append(Escape(campaignId));
        sb.Append("&idioma=").Append(Escape(publi?.idioma));
        sb.Append("&pais=").Append(Escape(publi?.pais));
        sb.Append("&plataforma=Android");
        sb.Append("&id_dispositivo=").Append(Escape(InAnaliticaController.id_telefono));
        return sb.ToString();
    }

    /// <summary>The default page of a kind as a creative of the site, with the fixed ids its hits are counted under.</summary>
    public static (InRecurso Resource, string CampaignId) Default(string kind, TrazoPlatform? platform)
    {
        var (path, resourceId, campaignId) = kind switch
        {
            InRecurso.Banner => (DefaultBannerPage, "bannerDefecto", "defecto"),
            InRecurso.Interstitial => (DefaultInterstitialPage, "interPorDefecto", "CampanyaPorDefecto"),
            _ => (DefaultRewardedPage, "interPorDefecto", "CampanyaPorDefecto"),
        };
        return (new InRecurso(resourceId, Site(platform, path), kind, "Android"), campaignId);
    }

    /// <summary>A path of the studio's web site, by the run's settings.</summary>
    public static string Site(TrazoPlatform? platform, string path) => TrazoSettings.Join(TrazoSettings.Site(platform), path);

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");
}
