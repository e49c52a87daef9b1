namespace Trazo.Platform.Admob;

/// <summary>
/// The "Admob" network's ad SDK, by the roles the adapter uses. Load results and ad events arrive
/// on a thread of the SDK's own, not on the main thread: hand them over before touching game state.
/// </summary>
public interface IAdmobSdk
{
    /// <summary>Applies the global request configuration (test devices, child-directed tag).</summary>
    void SetRequestConfiguration(AdmobRequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action<AdmobInitStatus> onComplete);

    /// <summary>A banner view for an ad unit; it shows itself once an ad has loaded into it.</summary>
    IAdmobBannerView CreateBannerView(string adUnit, AdmobAdSize size, AdmobAdPosition position);

    /// <summary>Loads an interstitial; the callback gets the ad or an error.</summary>
    void LoadInterstitial(string adUnit, AdmobAdRequest request, Action<IAdmobInterstitialAd?, AdmobError?> onLoaded);

    /// <summary>Loads a rewarded interstitial; the callback gets the ad or an error.</summary>
    void LoadRewardedInterstitial(string adUnit, AdmobAdRequest request, Action<IAdmobRewardedInterstitialAd?, AdmobError?> onLoaded);

    /// <summary>Loads an app-open ad; the callback gets the ad or an error.</summary>
    void LoadAppOpen(string adUnit, AdmobOrientation orientation, AdmobAdRequest request, Action<IAdmobAppOpenAd?, AdmobError?> onLoaded);
}
