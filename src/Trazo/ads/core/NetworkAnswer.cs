namespace Trazo.Ads.Core;

/// <summary>How an asked network answered.</summary>
public enum NetworkAnswer
{
    /// <summary>It reported its ad as shown (banner hiding the others, full-screen opened, or reward).</summary>
    Served,

    /// <summary>It handed the request on to the next network from inside the show call.</summary>
    HandedOn,

    /// <summary>It handed the request on later, after the show call had returned (its load failed).</summary>
    FailedLater,

    /// <summary>Its show call threw; the exception goes on to the caller of the request.</summary>
    Threw,
}
