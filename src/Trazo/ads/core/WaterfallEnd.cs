namespace Trazo.Ads.Core;

/// <summary>Where a request ended.</summary>
public enum WaterfallEnd
{
    Served,

    /// <summary>The next key of the order names no adapter (or, for banners, the scene shows none).</summary>
    NoAdapter,

    /// <summary>Every network of the order was tried.</summary>
    OrderExhausted,

    /// <summary>Interstitial pacing (or, for the start-up ad, the gap) refused it.</summary>
    RefusedByPacing,

    /// <summary>The placement index names no placement of the kind.</summary>
    NoSuchPlacement,

    /// <summary>Start-up ad: given up after its attempts.</summary>
    GaveUp,
}
