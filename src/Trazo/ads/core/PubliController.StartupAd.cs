namespace Trazo.Ads.Core;

// The start-up ad; its attempts are a StartupAd's.
public partial class PubliController
{
    public const string CargaInicial = "CargaInicial";

    public void LlamarAnuncioInicial() => _startupAd.Begin();

    /// <summary>Retries made by the current start-up attempt chain.</summary>
    internal int ContadorAppCargaAd => _startupAd.Retries;
}
