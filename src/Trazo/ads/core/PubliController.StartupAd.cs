using Trazo.Engine.Tasks;

namespace Trazo.Ads.Core;

// The start-up ad. The start-up scene waits on the preference "CargaInicial": whatever happens
// here, it ends at 1 (written here when giving up, or by the adapter that shows the ad).
public partial class PubliController
{
    public const string CargaInicial = "CargaInicial";

    private const int MaxStartupAdRetries = 5;

    private int ContadorAppCargaAd;

    public void LlamarAnuncioInicial()
    {
        Game.Prefs.SetInt(CargaInicial, 0);
        Game.Prefs.Save();
        ContadorAppCargaAd = 0;
        _report.StartupAd(WaterfallStep.Requested);
        StartTask(CargarCargaAppAd());
    }

    /// <summary>One attempt; a failed one retries a second later, up to 7 attempts in all.</summary>
    private IEnumerator<Wait?> CargarCargaAppAd()
    {
        var now = Time_now();
        if (_pacing.RefusesStartupAd(now))
        {
            Log.Debug("Carga de app ad: no se pudo: Rollos de tiempo");
            ReleaseStartupWait();
            _report.StartupAd(WaterfallStep.Ended, end: WaterfallEnd.RefusedByPacing);
            yield break;
        }

        var adapter = getControladorRed("Admob");
        if (adapter is null)
        {
            Log.Debug("Carga de app ad: no se pudo: No hay controlador para la red");
        }
        else if (HasStartupAd(adapter))
        {
            _report.StartupAd(WaterfallStep.NetworkAsked, adapter.red, position: ContadorAppCargaAd);
            try
            {
                adapter.mostrarAppCargaAd(0);
            }
            catch (Exception e)
            {
                // The adapter would have released the wait when the ad ended; now nobody will.
                Log.Error("Carga de app ad: la red " + adapter.red + " falló al mostrar: " + e.Message);
                ReleaseStartupWait();
                _report.StartupAd(WaterfallStep.Ended, adapter.red, WaterfallEnd.GaveUp);
                yield break;
            }
            tiempo_ultimo_inter = now;
            Log.Debug("aaa: Lanzando publi de Carga de App de la red ");
            _report.StartupAd(WaterfallStep.Ended, adapter.red, WaterfallEnd.Served);
            yield break;
        }

        if (ContadorAppCargaAd > MaxStartupAdRetries)
        {
            ReleaseStartupWait();
            Log.Debug("Se intentó varias veces Carga de app ad: no se pudo");
            _report.StartupAd(WaterfallStep.Ended, end: WaterfallEnd.GaveUp);
            yield break;
        }
        ContadorAppCargaAd++;
        Log.Debug("aaa: Intentando de nuevo mostrar Carga de App ad de la red ");
        yield return Wait.Seconds(1);
        StartTask(CargarCargaAppAd());
    }

    /// <summary>An adapter that throws while asked counts as one without an ad; the attempts go on.</summary>
    private bool HasStartupAd(InControladorRedParent adapter)
    {
        try
        {
            return adapter.IsCargaAppAdAvailable();
        }
        catch (Exception e)
        {
            Log.Error("Carga de app ad: la red " + adapter.red + " falló al preguntar: " + e.Message);
            return false;
        }
    }

    private void ReleaseStartupWait()
    {
        Game.Prefs.SetInt(CargaInicial, 1);
        Game.Prefs.Save();
    }
}
