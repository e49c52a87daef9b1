namespace Trazo.Tests.Ads.Fakes;

/// <summary>What a <see cref="FakeRed"/> does when asked to show an ad.</summary>
public enum NetworkMode
{
    /// <summary>Shows it: a banner hides the other networks' banners, a full-screen ad opens (and a rewarded one pays).</summary>
    Servir,

    /// <summary>Hands the request on to the next network from inside the show call.</summary>
    Pasar,

    /// <summary>Keeps the request; the test calls <see cref="FakeRed.FallarPendientes"/> to hand it on later.</summary>
    FallarLuego,

    /// <summary>Throws from the show call.</summary>
    Lanzar,

    /// <summary>Does nothing and never answers.</summary>
    Nada,
}
