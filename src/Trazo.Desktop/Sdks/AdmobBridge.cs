/*
 * Translates between the system's Admob interfaces and one AdmobSdk object, in both directions.
 * Calls go down through the bridge, which converts requests, positions and tags to the SDK's
 * types; loaded ads, errors and rewards come back up as the system's types. A banner is wrapped at
 * once and loaded later through LoadAd, while a full-screen ad is wrapped only when its load
 * callback delivers one. The wrappers hold nothing but the SDK object and their event subscribers,
 * so readiness and lifetime stay with the SDK.
 */
using Trazo.Platform.Admob;
using Trazo.Sdks.Admob;

namespace Trazo.Desktop.Sdks;

/// <summary>The "Admob" stand-in behind the system's Admob interfaces; events keep the stand-in's thread.</summary>
public sealed class AdmobBridge(AdmobSdk sdk) : IAdmobSdk
{
    public AdmobSdk Sdk => sdk;

    /// <summary>
    /// The device ids pass through unchanged; a tag that is neither True nor False, whatever its
    /// value, becomes Unspecified.
    /// </summary>
    public void SetRequestConfiguration(AdmobRequestConfiguration configuration) =>
        sdk.SetRequestConfiguration(configuration.TestDeviceIds, configuration.TagForChildDirectedTreatment switch
        {
            AdmobChildDirectedTag.True => AdmobSdkChildDirected.Yes,
            AdmobChildDirectedTag.False => AdmobSdkChildDirected.No,
            _ => AdmobSdkChildDirected.Unspecified,
        });

    /// <summary>
    /// The SDK's callback carries no result, so its arrival alone is reported as success: the
    /// status is built with true.
    /// </summary>
    public void Initialize(Action<AdmobInitStatus> onComplete) => sdk.Initialize(() => onComplete(new AdmobInitStatus(true)));

    /// <summary>
    /// Top is the one position matched by name; any other value lands at the bottom.
    /// </summary>
    public IAdmobBannerView CreateBannerView(string adUnit, AdmobAdSize size, AdmobAdPosition position) =>
        new BannerView(sdk.CreateBanner(adUnit, position == AdmobAdPosition.Top ? AdmobSdkBannerPosition.Top : AdmobSdkBannerPosition.Bottom));

    /// <summary>
    /// A null ad stays null rather than becoming a wrapper around nothing, so callers can test the
    /// ad itself. The error is mapped separately and is null when the SDK gave none.
    /// </summary>
    public void LoadInterstitial(string adUnit, AdmobAdRequest request, Action<IAdmobInterstitialAd?, AdmobError?> onLoaded) =>
        sdk.LoadInterstitial(adUnit, Map(request), (ad, error) => onLoaded(ad is null ? null : new FullScreenAd(ad), Map(error)));

    public void LoadRewardedInterstitial(string adUnit, AdmobAdRequest request, Action<IAdmobRewardedInterstitialAd?, AdmobError?> onLoaded) =>
        sdk.LoadRewardedInterstitial(adUnit, Map(request), (ad, error) => onLoaded(ad is null ? null : new FullScreenAd(ad), Map(error)));

    /// <summary>
    /// The SDK takes a flag in place of the orientation: Portrait gives true, any other value
    /// false.
    /// </summary>
    public void LoadAppOpen(string adUnit, AdmobOrientation orientation, AdmobAdRequest request, Action<IAdmobAppOpenAd?, AdmobError?> onLoaded) =>
        sdk.LoadAppOpen(adUnit, orientation == AdmobOrientation.Portrait, Map(request), (ad, error) => onLoaded(ad is null ? null : new FullScreenAd(ad), Map(error)));

    private static AdmobSdkRequest Map(AdmobAdRequest r) => new(r.Keywords, r.Extras);

    private static AdmobError? Map(AdmobSdkError? e) => e is null ? null : new AdmobError(e.Code, e.Message);

    private sealed class BannerView : IAdmobBannerView
    {
        private readonly AdmobBanner _banner;

        /// <summary>
        /// Subscribes once, at construction. Each lambda reads the wrapper's event when it fires,
        /// so a handler added later is still called, and an event without handlers is dropped.
        /// </summary>
        public BannerView(AdmobBanner banner)
        {
            _banner = banner;
            banner.Loaded += () => OnBannerAdLoaded?.Invoke();
            // Map returns null only for a null error, which is what the "!" relies on.
            banner.LoadFailed += e => OnBannerAdLoadFailed?.Invoke(Map(e)!);
            banner.Paid += (micros, currency) => OnAdPaid?.Invoke(new AdmobAdValue(micros, currency));
            banner.ImpressionRecorded += () => OnAdImpressionRecorded?.Invoke();
            banner.Clicked += () => OnAdClicked?.Invoke();
            banner.FullScreenOpened += () => OnAdFullScreenContentOpened?.Invoke();
            banner.FullScreenClosed += () => OnAdFullScreenContentClosed?.Invoke();
        }

        public event Action? OnBannerAdLoaded;
        public event Action<AdmobError>? OnBannerAdLoadFailed;
        public event Action<AdmobAdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;

        public void LoadAd(AdmobAdRequest request) => _banner.LoadAd(Map(request));

        public void Destroy() => _banner.Destroy();

        public AdmobResponseInfo? GetResponseInfo() => new(_banner.ResponseInfo);
    }

    /// <summary>
    /// One wrapper serves all three full-screen formats, because the SDK hands back the same ad
    /// type for each; the interface the caller receives decides which Show it sees.
    /// </summary>
    private sealed class FullScreenAd : IAdmobInterstitialAd, IAdmobRewardedInterstitialAd, IAdmobAppOpenAd
    {
        private readonly AdmobFullScreenAd _ad;

        public FullScreenAd(AdmobFullScreenAd ad)
        {
            _ad = ad;
            ad.Paid += (micros, currency) => OnAdPaid?.Invoke(new AdmobAdValue(micros, currency));
            ad.ImpressionRecorded += () => OnAdImpressionRecorded?.Invoke();
            ad.Clicked += () => OnAdClicked?.Invoke();
            ad.FullScreenOpened += () => OnAdFullScreenContentOpened?.Invoke();
            ad.FullScreenClosed += () => OnAdFullScreenContentClosed?.Invoke();
            ad.FullScreenFailed += e => OnAdFullScreenContentFailed?.Invoke(Map(e)!);
        }

        public event Action<AdmobAdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdmobError>? OnAdFullScreenContentFailed;

        public bool CanShowAd() => _ad.CanShow();

        public void Destroy() => _ad.Destroy();

        public AdmobResponseInfo? GetResponseInfo() => new(_ad.ResponseInfo);

        public void Show() => _ad.Show();

        /// <summary>
        /// The reward is converted inside the callback, so onReward runs only if and when the SDK
        /// grants one.
        /// </summary>
        public void Show(Action<AdmobReward> onReward) => _ad.Show(r => onReward(new AdmobReward(r.Type, r.Amount)));
    }
}
