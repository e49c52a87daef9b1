namespace Trazo.AdServer.Network;

/// <summary>One network of the local ad network and the ad formats its SDK asks for.</summary>
internal sealed record AdNetworkInfo(string Name, IReadOnlyList<string> Formats)
{
    /// <summary>The format as this network names it, matched ignoring case; null when it has no such format.</summary>
    public string? Format(string name) =>
        Formats.FirstOrDefault(f => string.Equals(f, name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>The networks the local ad network stands in for, in the order the admin pages list them.</summary>
internal static class AdNetworkCatalog
{
    public const string Banner = "banner";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string RewardedInterstitial = "rewarded_interstitial";
    public const string AppOpen = "app_open";

    public static readonly IReadOnlyList<AdNetworkInfo> All =
    [
        new("Admob", [Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen]),
        new("Unity", [Banner, Interstitial, Rewarded]),
    ];

    /// <summary>The network by its name, matched ignoring case (the SDKs write it in lower case).</summary>
    public static AdNetworkInfo? Find(string name) =>
        All.FirstOrDefault(n => string.Equals(n.Name, name, StringComparison.OrdinalIgnoreCase));
}
