namespace Trazo.Ads.Core;

/// <summary>Where a request ended.</summary>
public enum FinCascada
{
    Servido,

    /// <summary>The next key of the order names no adapter (or, for banners, the scene shows none).</summary>
    SinControlador,

    /// <summary>Every network of the order was tried.</summary>
    FinDelOrden,

    /// <summary>Interstitial pacing (or, for the start-up ad, the gap) refused it.</summary>
    RechazadoPorTiempo,

    /// <summary>The placement index names no placement of the kind.</summary>
    NoExiste,

    /// <summary>Start-up ad: given up after its attempts.</summary>
    Agotado,
}
