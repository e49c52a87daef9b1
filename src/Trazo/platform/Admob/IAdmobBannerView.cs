namespace Trazo.Platform.Admob;

/// <summary>A banner view of the "Admob" SDK. Its events arrive on the SDK's thread.</summary>
public interface IAdmobBannerView
{
    void LoadAd(AdmobAdRequest request);

    void Destroy();

    AdmobResponseInfo? GetResponseInfo();

    event Action? OnBannerAdLoaded;

    event Action<AdmobError>? OnBannerAdLoadFailed;

    event Action<AdmobAdValue>? OnAdPaid;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;
}
