using System.Globalization;
using Trazo.Engine.Tasks;
using Trazo.Gameplay;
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
        var peticion = new AdmobAdRequest.Builder().AddKeyword("unity-admob-sample").Build();
        sdk.LoadInterstitial(AdmobInterAndroid, peticion, (ad, error) => RunOnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                Game.Log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Traza("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            interstitial = ad;
            RegisterEventHandlers(ad);
        }));
    }

    public void RegisterEventHandlers(IAdmobInterstitialAd ad)
    {
        ad.OnAdPaid += valor => RunOnMainThread(() => Traza(Pagado("Interstitial ad paid {0} {1}.", valor)));
        ad.OnAdImpressionRecorded += () => RunOnMainThread(() => Traza("Interstitial ad recorded an impression."));
        ad.OnAdClicked += () => RunOnMainThread(() => Traza("Interstitial ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => RunOnMainThread(() =>
        {
            Publi?.InterstitialOpened(Red);
            Traza("Interstitial ad full screen content opened.");
        });
        ad.OnAdFullScreenContentClosed += () => RunOnMainThread(() =>
        {
            Publi?.InterstitialCerrado(Red);
            Traza("Interstitial ad full screen content closed.");
        });
        ad.OnAdFullScreenContentFailed += error => RunOnMainThread(() =>
            Game.Log.Error("Interstitial ad failed to open full screen content with error : " + error));
    }

    public override void mostrarInterstitial(int indice)
    {
        Traza("aaa InAdmobController-122: Lanzando inter Admob");
        if (interstitial is { } ad && ad.CanShowAd())
        {
            Traza("aaa InAdmobController-122: Mostrando inter Admob");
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
        Traza("Loading the rewarded interstitial ad.");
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
                if (errorCont <= 3)
                {
                    Traza("HandleRewardedAdFailedToLoad");
                    StartTask(RecargarIncentivados());
                }
                Game.Log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                return;
            }
            incentivadoListo = true;
            Publi?.IncentivadoCargado(Red);
            Traza("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
            errorCont = 0;
            rewardedAd = ad;
            RegisterEventHandlers(ad);
        }));
    }

    public void RegisterEventHandlers(IAdmobRewardedInterstitialAd ad)
    {
        ad.OnAdPaid += valor => RunOnMainThread(() => Traza(Pagado("Rewarded interstitial ad paid {0} {1}.", valor)));
        ad.OnAdImpressionRecorded += () => RunOnMainThread(() => Traza("Rewarded interstitial ad recorded an impression."));
        ad.OnAdClicked += () => RunOnMainThread(() => Traza("Rewarded interstitial ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => RunOnMainThread(() =>
        {
            Publi?.InterstitialOpened(Red);
            Traza("Rewarded interstitial ad full screen content opened.");
        });
        ad.OnAdFullScreenContentClosed += () => RunOnMainThread(() =>
        {
            Publi?.InterstitialCerrado(Red);
            Traza("Rewarded interstitial ad full screen content closed.");
        });
        ad.OnAdFullScreenContentFailed += error => RunOnMainThread(() =>
            Game.Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error));
    }

    public override bool isIncentivadoListo(int indice) => incentivadoListo;

    public override void mostrarIncentivado(int indice)
    {
        incentivadoListo = false;
        if (rewardedAd is { } ad && ad.CanShowAd())
        {
            Traza("aaa Incentivado de Admob está listo => Mostrando");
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
        Traza("aaa InAdmobController: recompensa del incentivado");
    }

    /// <summary>The delayed reload after a failed rewarded load: 5 s per consecutive failure.</summary>
    public IEnumerator<Wait?> RecargarIncentivados()
    {
        var espera = errorCont * 5.0f;
        yield return Wait.Seconds(espera);
        ControladorIncentivado.recargarIncentivados();
    }

    private static string Pagado(string formato, AdmobAdValue valor) =>
        string.Format(CultureInfo.InvariantCulture, formato, valor.ValueMicros, valor.CurrencyCode);
}
