namespace Trazo.Platform;

/// <summary>
/// Settings of the build. The host may override the server addresses at launch
/// (<c>--ad-server</c>, <c>--site</c>); everything else is fixed here.
/// </summary>
public static class TrazoSettings
{
    /// <summary>The maker's ad server: app configuration and campaigns are paths below it.</summary>
    public const string AdServerUrl = "https://ads.trazo.example/";

    /// <summary>The maker's web site: house-ad pages and policy pages are paths below it.</summary>
    public const string SiteUrl = "https://www.trazo.example/";

    public static string AdServer(TrazoPlatform? platform) => Pick(platform?.Launch.AdServerUrl, AdServerUrl);

    public static string Site(TrazoPlatform? platform) => Pick(platform?.Launch.SiteUrl, SiteUrl);

    /// <summary>Joins a base address and a path with exactly one "/" between them.</summary>
    public static string Join(string baseUrl, string path) => baseUrl.TrimEnd('/') + "/" + path.TrimStart('/');

    private static string Pick(string? over, string fallback) => string.IsNullOrWhiteSpace(over) ? fallback : over.Trim();
}
