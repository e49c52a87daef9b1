namespace Trazo.Ads.Core;

/// <summary>The kind of ad a request asks for.</summary>
public enum TipoAnuncio
{
    Banner,
    Interstitial,
    Incentivado,

    /// <summary>The start-up ad.</summary>
    CargaApp,
}
