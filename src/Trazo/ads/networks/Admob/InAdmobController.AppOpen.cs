/*
 * Loads the app-open ad, judges its age and shows it. CargarAdCargaApp stores the loaded ad with
 * its time and hooks its events; mostrarAppCargaAd shows it, and closing or failing to open clears
 * it, writes the start-up flag and loads the next. SDK callbacks go through RunOnMainThread before
 * they touch the shared fields.
 */
using Trazo.Ads.Core;
using Trazo.Platform.Admob;

namespace Trazo.Ads.Networks.Admob;

// The app-open ad: the start-up ad. Whenever it is over (closed, failed to open, nothing to show)
// "CargaInicial" becomes 1, which lets the start-up scene move on.
public sealed partial class InAdmobController
{
    /// <summary>An app-open ad older than this is not shown (exactly this old counts as expired).</summary>
    public const double ValidHours = 4.0;

    private DateTime UtcNow => Game.WallClock.UtcNow.UtcDateTime;

    public void CargarAdCargaApp()
    {
        if (!ActivarAnunciosCargaApp) return;
        // A missing preference counts as accepted; the value only picks the trace line here, and
        // the request itself comes from ConsentRequest.
        var accepted = Game.Prefs.GetInt("GDPR_Aceptado", 1) == 1;
        Trace(accepted ? "aaa InAdmobController-250: cargar Carga de app ad; " : "aaa InAdmobController-251: cargar Carga de app ad(); ");
        var request = ConsentRequest();
        if (Sdk is not { } sdk) return;
        sdk.LoadAppOpen(AdmobCargaAppAndroid, AdmobOrientation.Portrait, request, (ad, error) => RunOnMainThread(() =>
        {
            if (error is not null)
            {
                loadTime = UtcNow;
                Game.Log.Info("Failed to load the Carga de app ad. Reason: " + error);
                return;
            }
            if (ad is null) return;
            cargaAppAd = ad;
            Trace("Cargar Carga de app ad :252 ");
            loadTime = UtcNow;
            ListenToAppOpenEvents(ad);
        }));
    }

    public override bool IsCargaAppAdAvailable()
    {
        // With these ads switched off this still answers true; mostrarAppCargaAd then skips the ad
        // and sets the start-up flag.
        if (!ActivarAnunciosCargaApp) return true;
        if (cargaAppAd is null) return false;
        // Loaded at 10:00, an ad is available at 13:59 and expired at 14:00.
        return (UtcNow - loadTime).TotalHours < ValidHours;
    }

    public override void mostrarAppCargaAd(int indice)
    {
        if (cargaAppAd is { } ad && !cargaAppAdMostrada && ActivarAnunciosCargaApp)
        {
            Trace("Carga de app ad: Showing");
            ad.Show();
            return;
        }
        // Reached also while an ad is on screen, since cargaAppAdMostrada then blocks a second
        // Show.
        EndStartupAd();
        Game.Log.Info("Carga de app ad: No disponible, ya mostrandose o no activado 2");
    }

    private void ListenToAppOpenEvents(IAdmobAppOpenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () => RunOnMainThread(() => cargaAppAdMostrada = true);
        ad.OnAdFullScreenContentClosed += () => RunOnMainThread(() =>
        {
            Trace("App open ad full screen content closed.");
            // Cleared before the reload, so the closed ad is not offered while the next one loads
            // or if that load fails.
            cargaAppAd = null;
            cargaAppAdMostrada = false;
            EndStartupAd();
            CargarAdCargaApp();
        });
        ad.OnAdFullScreenContentFailed += error => RunOnMainThread(() =>
        {
            cargaAppAd = null;
            EndStartupAd();
            CargarAdCargaApp();
            Game.Log.Error("App open ad failed to open full screen content with error : " + error);
        });
    }

    private void EndStartupAd()
    {
        Game.Prefs.SetInt(PubliController.CargaInicial, 1);
        Game.Prefs.Save();
    }
}
