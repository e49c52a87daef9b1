namespace Trazo.Ads.Core;

// The start-up ad; its attempts are a StartupAd's.
public partial class PubliController
{
    public const string CargaInicial = "CargaInicial";

    public void LlamarAnuncioInicial() => _startupAd.Begin();
}
