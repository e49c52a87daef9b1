namespace Trazo.AdServer.Studio;

/// <summary>Paths of the console's pages, relative to the site's root; each data page has a <c>.json</c> twin.</summary>
internal static class ConsolePaths
{
    public const string Ads = "console/ads";
    public const string Players = "console/players";
    public const string HouseAds = "console/house-ads";
    public const string Configuration = "console/configuration";
    public const string Campaigns = "console/campaigns";
    public const string History = "console/history";
}
