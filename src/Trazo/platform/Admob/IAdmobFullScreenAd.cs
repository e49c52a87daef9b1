namespace Trazo.Platform.Admob;

/// <summary>
/// The six events every full-screen ad of the "Admob" SDK raises, on the SDK's thread.
/// </summary>
public interface IAdmobFullScreenAd
{
    /// <summary>True while the ad has not been shown or destroyed.</summary>
    bool CanShowAd();

    void Destroy();

    AdmobResponseInfo? GetResponseInfo();

    event Action<AdmobAdValue>? OnAdPaid;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AdmobError>? OnAdFullScreenContentFailed;
}

public interface IAdmobInterstitialAd : IAdmobFullScreenAd
{
    void Show();
}

public interface IAdmobRewardedInterstitialAd : IAdmobFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onReward"/> runs when the player has earned it.</summary>
    void Show(Action<AdmobReward> onReward);
}

public interface IAdmobAppOpenAd : IAdmobFullScreenAd
{
    void Show();
}
