using Trazo.Engine.Tasks;

namespace Trazo.Ads.Core;

// Rewarded ads are loaded ahead on every network; a network whose load cannot even start is
// retried on its own chain, 30 seconds apart, at most 4 more times.
public partial class PubliController
{
    private const double EsperaReintentoIncentivado = 30;
    private const int MaxReintentosIncentivado = 3;

    /// <summary>Starts a rewarded load on every adapter; a position that cannot start one gets its own retry chain.</summary>
    public void cargarIncentivado()
    {
        Traza("aaa PubliController-82: cargarIncentivado() ");
        for (var p = 0; p < controladoresRedes.Count; p++)
        {
            string fallo;
            if (AdaptadorEn(p) is not { } adaptador)
            {
                fallo = SinAdaptador(p);
            }
            else
            {
                try
                {
                    adaptador.cargarIncentivado();
                    continue;
                }
                catch (Exception e)
                {
                    fallo = e.Message;
                }
            }
            Error("aaa PubliController-91: Error en Controladores Redes, no se puede cargar el Incentivado. " + fallo + "con la red num " + p);
            StartTask(ReloadIncentivado(p, 0));
        }
    }

    private IEnumerator<Wait?> ReloadIncentivado(int value, int errorCount)
    {
        yield return Wait.Seconds(EsperaReintentoIncentivado);
        if (errorCount > MaxReintentosIncentivado) yield break;
        string fallo;
        if (AdaptadorEn(value) is not { } adaptador)
        {
            fallo = SinAdaptador(value);
        }
        else
        {
            try
            {
                adaptador.cargarIncentivado();
                yield break;
            }
            catch (Exception e)
            {
                fallo = e.Message;
            }
        }
        Error(fallo);
        StartTask(ReloadIncentivado(value, errorCount + 1));
    }
}
