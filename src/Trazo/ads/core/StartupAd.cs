using Trazo.Engine.Tasks;

namespace Trazo.Ads.Core;

/// <summary>
/// The start-up ad's attempts: the start-up scene waits on the preference "CargaInicial", which
/// ends at 1 whatever happens (written here when giving up or refused, or by the adapter that
/// shows the ad once it is over). An attempt that finds no ad retries a second later, 7 in all.
/// </summary>
internal sealed class StartupAd(PubliController controller, InterstitialPacing pacing, WaterfallTracer report)
{
    private const int MaxRetries = 5;

    /// <summary>Retries made by the current attempt chain.</summary>
    public int Retries { get; private set; }

    public void Begin()
    {
        controller.Game.Prefs.SetInt(PubliController.CargaInicial, 0);
        controller.Game.Prefs.Save();
        Retries = 0;
        report.StartupAd(WaterfallStep.Requested);
        controller.StartTask(Attempt());
    }

    private IEnumerator<Wait?> Attempt()
    {
        var log = controller.Game.Log;
        var now = controller.Time_now();
        if (pacing.RefusesStartupAd(now))
        {
            log.Debug("Carga de app ad: no se pudo: Rollos de tiempo");
            ReleaseWait();
            report.StartupAd(WaterfallStep.Ended, end: WaterfallEnd.RefusedByPacing);
            yield break;
        }

        var adapter = controller.getControladorRed("Admob");
        if (adapter is null)
        {
            log.Debug("Carga de app ad: no se pudo: No hay controlador para la red");
        }
        else if (HasAd(adapter))
        {
            report.StartupAd(WaterfallStep.NetworkAsked, adapter.red, position: Retries);
            try
            {
                adapter.mostrarAppCargaAd(0);
            }
            catch (Exception e)
            {
                // The adapter would have released the wait when the ad ended; now nobody will.
                log.Error("Carga de app ad: la red " + adapter.red + " falló al mostrar: " + e.Message);
                ReleaseWait();
                report.StartupAd(WaterfallStep.Ended, adapter.red, WaterfallEnd.GaveUp);
                yield break;
            }
            pacing.LastShown = now;
            log.Debug("aaa: Lanzando publi de Carga de App de la red ");
            report.StartupAd(WaterfallStep.Ended, adapter.red, WaterfallEnd.Served);
            yield break;
        }

        if (Retries > MaxRetries)
        {
            ReleaseWait();
            log.Debug("Se intentó varias veces Carga de app ad: no se pudo");
            report.StartupAd(WaterfallStep.Ended, end: WaterfallEnd.GaveUp);
            yield break;
        }
        Retries++;
        log.Debug("aaa: Intentando de nuevo mostrar Carga de App ad de la red ");
        yield return Wait.Seconds(1);
        controller.StartTask(Attempt());
    }

    /// <summary>An adapter that throws while asked counts as one without an ad; the attempts go on.</summary>
    private bool HasAd(InControladorRedParent adapter)
    {
        try
        {
            return adapter.IsCargaAppAdAvailable();
        }
        catch (Exception e)
        {
            controller.Game.Log.Error("Carga de app ad: la red " + adapter.red + " falló al preguntar: " + e.Message);
            return false;
        }
    }

    private void ReleaseWait()
    {
        controller.Game.Prefs.SetInt(PubliController.CargaInicial, 1);
        controller.Game.Prefs.Save();
    }
}
