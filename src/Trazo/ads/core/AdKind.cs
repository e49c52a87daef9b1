namespace Trazo.Ads.Core;

/// <summary>The kind of ad a request asks for; each of the first four has a waterfall of its own.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,

    /// <summary>Stored like the others; nothing serves a native ad.</summary>
    Native,

    /// <summary>The start-up ad.</summary>
    AppOpen,
}
