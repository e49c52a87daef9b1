namespace Trazo.AdServer;

/// <summary>
/// Paths of the pages the stand-in serves, relative to its base address, and where its files sit on disk.
/// Hosts build the game's page settings (policy links, privacy page) from these.
/// </summary>
public static class SiteLayout
{
    public const string AppConfigPath = "get_app_cliente";
    public const string CampaignsPath = "get_campanas_cliente";

    public const string DefaultBannerPage = "publi/htmls/defaultBannerAndroid.html";
    public const string DefaultInterstitialPage = "publi/htmls/defaultInterAndroid.html";
    public const string DefaultRewardedPage = "publi/htmls/defaultIncentivadoAndroid.html";

    public const string AdmobPolicyPage = "politicas/admob.html";
    public const string UnityPolicyPage = "politicas/unity.html";
    public const string NuestraPolicyPage = "politicas/nuestra.html";
    public const string PrivacyPage = "privacy.php";

    public const string HitsPage = "admin/hits";
    public const string HitsJson = "admin/hits.json";

    /// <summary>The local ad network: <c>red/{network}/{format}</c>, its creatives' pictures under <c>red/creatives/</c>.</summary>
    public const string NetworkFolder = "red/";

    public const string NetworkSettingsPage = "admin/networks";
    public const string NetworkSettingsJson = "admin/networks.json";
    public const string AdRequestsPage = "admin/ad-requests";
    public const string AdRequestsJson = "admin/ad-requests.json";

    /// <summary>House-ad pages (default pages and campaign creatives) live under this folder of the site.</summary>
    public const string HouseAdFolder = "/publi/";

    public static string DefaultSiteRoot => Path.Combine(AppContext.BaseDirectory, "adserver", "site");
    public static string DefaultSeedPath => Path.Combine(AppContext.BaseDirectory, "adserver", "seed", "seed.json");
}
