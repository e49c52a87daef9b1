namespace Trazo.Sdks.AdNetwork;

/// <summary>The ad formats the local ad network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

public static class AdFormats
{
    /// <summary>The format's name in the network's addresses and settings.</summary>
    public static string WireName(this AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewarded_interstitial",
        AdFormat.AppOpen => "app_open",
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };
}
