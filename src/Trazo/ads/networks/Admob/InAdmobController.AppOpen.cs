using Trazo.Ads.Core;
using Trazo.Platform.Admob;

namespace Trazo.Ads.Networks.Admob;

// The app-open ad: the start-up ad. Whenever it is over (closed, failed to open, nothing to show)
// "CargaInicial" becomes 1, which lets the start-up scene move on.
public sealed partial class InAdmobController
{
    /// <summary>An app-open ad older than this is not shown (exactly this old counts as expired).</summary>
    public const double HorasValidez = 4.0;

    private DateTime AhoraUtc => Game.WallClock.UtcNow.UtcDateTime;

    public void CargarAdCargaApp()
    {
        if (!ActivarAnunciosCargaApp) return;
        var aceptado = Game.Prefs.GetInt("GDPR_Aceptado", 1) == 1;
        Traza(aceptado ? "aaa InAdmobController-250: cargar Carga de app ad; " : "aaa InAdmobController-251: cargar Carga de app ad(); ");
        var peticion = PeticionConConsentimiento();
        if (Sdk is not { } sdk) return;
        sdk.LoadAppOpen(AdmobCargaAppAndroid, AdmobOrientation.Portrait, peticion, (ad, error) => RunOnMainThread(() =>
        {
            if (error is not null)
            {
                loadTime = AhoraUtc;
                Game.Log.Info("Failed to load the Carga de app ad. Reason: " + error);
                return;
            }
            if (ad is null) return;
            cargaAppAd = ad;
            Traza("Cargar Carga de app ad :252 ");
            loadTime = AhoraUtc;
            RegistrarReaccionesCargaApp(ad);
        }));
    }

    public override bool IsCargaAppAdAvailable()
    {
        if (!ActivarAnunciosCargaApp) return true;
        if (cargaAppAd is null) return false;
        return (AhoraUtc - loadTime).TotalHours < HorasValidez;
    }

    public override void mostrarAppCargaAd(int indice)
    {
        if (cargaAppAd is { } ad && !cargaAppAdMostrada && ActivarAnunciosCargaApp)
        {
            Traza("Carga de app ad: Showing");
            ad.Show();
            return;
        }
        FinCargaInicial();
        Game.Log.Info("Carga de app ad: No disponible, ya mostrandose o no activado 2");
    }

    private void RegistrarReaccionesCargaApp(IAdmobAppOpenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () => RunOnMainThread(() => cargaAppAdMostrada = true);
        ad.OnAdFullScreenContentClosed += () => RunOnMainThread(() =>
        {
            Traza("App open ad full screen content closed.");
            cargaAppAd = null;
            cargaAppAdMostrada = false;
            FinCargaInicial();
            CargarAdCargaApp();
        });
        ad.OnAdFullScreenContentFailed += error => RunOnMainThread(() =>
        {
            cargaAppAd = null;
            FinCargaInicial();
            CargarAdCargaApp();
            Game.Log.Error("App open ad failed to open full screen content with error : " + error);
        });
    }

    private void FinCargaInicial()
    {
        Game.Prefs.SetInt(PubliController.CargaInicial, 1);
        Game.Prefs.Save();
    }
}
