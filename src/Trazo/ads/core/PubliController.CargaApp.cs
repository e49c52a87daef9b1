using Trazo.Engine.Tasks;

namespace Trazo.Ads.Core;

// The start-up ad. The start-up scene waits on the preference "CargaInicial": whatever happens
// here, it ends at 1 (written here when giving up, or by the adapter that shows the ad).
public partial class PubliController
{
    public const string CargaInicial = "CargaInicial";

    private const int MaxReintentosCargaApp = 5;

    private int ContadorAppCargaAd;

    public void LlamarAnuncioInicial()
    {
        Game.Prefs.SetInt(CargaInicial, 0);
        Game.Prefs.Save();
        ContadorAppCargaAd = 0;
        Notificar(new PubliTrace(TipoAnuncio.CargaApp, 0, PasoCascada.Pedido));
        StartTask(CargarCargaAppAd());
    }

    /// <summary>One attempt; a failed one retries a second later, up to 7 attempts in all.</summary>
    private IEnumerator<Wait?> CargarCargaAppAd()
    {
        var ahora = Time_now();
        if ((long)ahora - tiempo_ultimo_inter <= tiempoEntreInterstitials)
        {
            Traza("Carga de app ad: no se pudo: Rollos de tiempo");
            FinCargaInicial();
            Notificar(new PubliTrace(TipoAnuncio.CargaApp, 0, PasoCascada.Fin, Fin: FinCascada.RechazadoPorTiempo));
            yield break;
        }

        var adaptador = getControladorRed("Admob");
        if (adaptador is null)
        {
            Traza("Carga de app ad: no se pudo: No hay controlador para la red");
        }
        else if (Disponible(adaptador))
        {
            Notificar(new PubliTrace(TipoAnuncio.CargaApp, 0, PasoCascada.RedPreguntada, adaptador.red, Posicion: ContadorAppCargaAd));
            try
            {
                adaptador.mostrarAppCargaAd(0);
            }
            catch (Exception e)
            {
                // The adapter would have released the wait when the ad ended; now nobody will.
                Error("Carga de app ad: la red " + adaptador.red + " falló al mostrar: " + e.Message);
                FinCargaInicial();
                Notificar(new PubliTrace(TipoAnuncio.CargaApp, 0, PasoCascada.Fin, adaptador.red, Fin: FinCascada.Agotado));
                yield break;
            }
            tiempo_ultimo_inter = ahora;
            Traza("aaa: Lanzando publi de Carga de App de la red ");
            Notificar(new PubliTrace(TipoAnuncio.CargaApp, 0, PasoCascada.Fin, adaptador.red, Fin: FinCascada.Servido));
            yield break;
        }

        if (ContadorAppCargaAd > MaxReintentosCargaApp)
        {
            FinCargaInicial();
            Traza("Se intentó varias veces Carga de app ad: no se pudo");
            Notificar(new PubliTrace(TipoAnuncio.CargaApp, 0, PasoCascada.Fin, Fin: FinCascada.Agotado));
            yield break;
        }
        ContadorAppCargaAd++;
        Traza("aaa: Intentando de nuevo mostrar Carga de App ad de la red ");
        yield return Wait.Seconds(1);
        StartTask(CargarCargaAppAd());
    }

    /// <summary>An adapter that throws while asked counts as one without an ad; the attempts go on.</summary>
    private bool Disponible(InControladorRedParent adaptador)
    {
        try
        {
            return adaptador.IsCargaAppAdAvailable();
        }
        catch (Exception e)
        {
            Error("Carga de app ad: la red " + adaptador.red + " falló al preguntar: " + e.Message);
            return false;
        }
    }

    private void FinCargaInicial()
    {
        Game.Prefs.SetInt(CargaInicial, 1);
        Game.Prefs.Save();
    }
}
