namespace Trazo.Tests.Ads.Fakes;

/// <summary>What a <see cref="FakeNetwork"/> does when asked to show an ad.</summary>
public enum NetworkMode
{
    /// <summary>Shows it: a banner hides the other networks' banners, a full-screen ad opens (and a rewarded one pays).</summary>
    Serve,

    /// <summary>Hands the request on to the next network from inside the show call.</summary>
    HandOn,

    /// <summary>Keeps the request; the test calls <see cref="FakeNetwork.FailPending"/> to hand it on later.</summary>
    FailLater,

    /// <summary>Throws from the show call.</summary>
    Throw,

    /// <summary>Does nothing and never answers.</summary>
    Nothing,
}
