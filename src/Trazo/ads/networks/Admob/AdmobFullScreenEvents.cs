using System.Globalization;
using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Platform.Admob;

namespace Trazo.Ads.Networks.Admob;

/// <summary>
/// What the "Admob" adapter does with a full-screen ad's six events: each is handed to the main
/// thread first; opening and closing are reported to the controller under the network's key, the
/// others are written to the log under the ad's <c>name</c> ("Interstitial ad", ...).
/// </summary>
internal static class AdmobFullScreenEvents
{
    public static void Register(Component adapter, IAdmobFullScreenAd ad, string name, string network)
    {
        var log = adapter.Game.Log;
        ad.OnAdPaid += value => adapter.RunOnMainThread(() => log.Debug(Paid(name, value)));
        ad.OnAdImpressionRecorded += () => adapter.RunOnMainThread(() => log.Debug(name + " recorded an impression."));
        ad.OnAdClicked += () => adapter.RunOnMainThread(() => log.Debug(name + " was clicked."));
        ad.OnAdFullScreenContentOpened += () => adapter.RunOnMainThread(() =>
        {
            PubliController.publiController?.InterstitialOpened(network);
            log.Debug(name + " full screen content opened.");
        });
        ad.OnAdFullScreenContentClosed += () => adapter.RunOnMainThread(() =>
        {
            PubliController.publiController?.InterstitialCerrado(network);
            log.Debug(name + " full screen content closed.");
        });
        ad.OnAdFullScreenContentFailed += error => adapter.RunOnMainThread(() =>
            log.Error(name + " failed to open full screen content with error : " + error));
    }

    /// <summary>The line of a paid event: micros and currency, whatever the culture.</summary>
    public static string Paid(string name, AdmobAdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} paid {1} {2}.", name, value.ValueMicros, value.CurrencyCode);
}
