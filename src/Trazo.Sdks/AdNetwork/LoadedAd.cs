namespace Trazo.Sdks.AdNetwork;

/// <summary>Everything a stand-in needs to present one filled ad.</summary>
public sealed record LoadedAd(string Network, AdFormat Format, AdQuery Query, AdAnswer Answer, AdPicture? Picture)
{
    public AdCreative Creative => Answer.Creative!;
}
