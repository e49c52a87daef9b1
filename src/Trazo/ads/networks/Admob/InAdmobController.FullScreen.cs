/*
 * Holds one interstitial and one rewarded ad and shows them on request, passing the request to the
 * controller's cargarSiguiente methods when the ad cannot show. Each load first destroys the ad it
 * replaces, and its callback stores the new one on the main thread and registers its events.
 * incentivadoListo tells whether a rewarded ad is ready, and errorCont counts failed rewarded
 * loads in a row to space and limit the retries.
 */
using System.Globalization;
using Trazo.Ads.Core;
using Trazo.Engine.Tasks;
using Trazo.Platform.Admob;

namespace Trazo.Ads.Networks.Admob;

// Interstitials, loaded ahead and again after every show attempt, and rewarded ads, loaded when
// the controller asks and retried after 5, 10 and 15 s of game time on consecutive failures.
public sealed partial class InAdmobController
{
    public void RequestInterstitial()
    {
        if (interstitial is not null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        if (Sdk is not { } sdk) return;
        var request = new AdmobAdRequest.Builder().AddKeyword("unity-admob-sample").Build();
        sdk.LoadInterstitial(AdmobInterAndroid, request, (ad, error) => RunOnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                Game.Log.Error("interstitial ad failed to load an ad with error : " + error);
                // The field stays null and no retry is scheduled; the next mostrarInterstitial
                // hands its request on and loads again.
                return;
            }
            Trace("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            interstitial = ad;
            RegisterEventHandlers(ad);
        }));
    }

    public void RegisterEventHandlers(IAdmobInterstitialAd ad) => AdmobFullScreenEvents.Register(this, ad, "Interstitial ad", Red);

    public override void mostrarInterstitial(int indice)
    {
        Trace("aaa InAdmobController-122: Lanzando inter Admob");
        if (interstitial is { } ad && ad.CanShowAd())
        {
            Trace("aaa InAdmobController-122: Mostrando inter Admob");
            ad.Show();
        }
        else
        {
            Game.Log.Info("aaa InAdmobController-122:  Inter Admob no cargado cargando siguiente...");
            Publi?.cargarSiguienteInter(indice);
        }
        RequestInterstitial();
    }

    public override void cargarIncentivado()
    {
        incentivadoListo = false;
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Trace("Loading the rewarded interstitial ad.");
        if (Sdk is not { } sdk)
        {
            Game.Log.Warning("aaa InAdmobController: no Admob SDK; no rewarded ad loads");
            return;
        }
        sdk.LoadRewardedInterstitial(AdmobIncentivadoAndroid, new AdmobAdRequest.Builder().Build(), (ad, error) => RunOnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                errorCont++;
                // Failures 1, 2 and 3 each schedule a reload; the fourth does not. The count goes
                // back to 0 on a successful load, so until then a further failed load is not
                // retried either.
                if (errorCont <= 3)
                {
                    Trace("HandleRewardedAdFailedToLoad");
                    StartTask(RecargarIncentivados());
                }
                Game.Log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                return;
            }
            incentivadoListo = true;
            Publi?.IncentivadoCargado(Red);
            Trace("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
            errorCont = 0;
            rewardedAd = ad;
            RegisterEventHandlers(ad);
        }));
    }

    /// <summary>
    /// The shared helper reports a rewarded ad's opening and closing through InterstitialOpened and
    /// InterstitialCerrado too.
    /// </summary>
    public void RegisterEventHandlers(IAdmobRewardedInterstitialAd ad) => AdmobFullScreenEvents.Register(this, ad, "Rewarded interstitial ad", Red);

    public override bool isIncentivadoListo(int indice) => incentivadoListo;

    public override void mostrarIncentivado(int indice)
    {
        // Cleared before the show, so a loaded ad answers as ready only until its first show
        // attempt; the next successful load sets it again.
        incentivadoListo = false;
        if (rewardedAd is { } ad && ad.CanShowAd())
        {
            Trace("aaa Incentivado de Admob está listo => Mostrando");
            // The reward is granted from the SDK's reward callback, not on closing, and the value
            // it passes is ignored.
            ad.Show(_ => RunOnMainThread(obtenerRecompensa));
            return;
        }
        Game.Log.Info("aaa Incentivado de Admob NO está listo");
        cargarIncentivado();
        Publi?.cargarSiguienteIncentivado(indice);
    }

    public void obtenerRecompensa()
    {
        Publi?.RecompensaIncentivado(Red);
        Trace("aaa InAdmobController: recompensa del incentivado");
    }

    /// <summary>The delayed reload after a failed rewarded load: 5 s per consecutive failure.</summary>
    public IEnumerator<Wait?> RecargarIncentivados()
    {
        var delay = errorCont * 5.0f;
        yield return Wait.Seconds(delay);
        // A registered IRewardedReload takes over the reload; without one the request goes through
        // the controller's cargarIncentivado rather than straight to this adapter's.
        if (Game.Services.Find<IRewardedReload>() is { } reload) reload.ReloadRewarded();
        else Publi?.cargarIncentivado();
    }
}
