namespace Trazo.Platform.Unity;

/// <summary>
/// The "Unity" network's ad SDK, by the roles the adapter uses. Ads are named by placement. Every
/// listener and banner callback arrives on the main thread.
/// </summary>
public interface IUnityAdsSdk
{
    void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener);

    void SetBannerPosition(UnityBannerPosition position);

    /// <summary>Loads the banner placement; one of the callbacks follows.</summary>
    void LoadBanner(string placement, Action onLoaded, Action<string> onError);

    void ShowBanner(string placement);

    /// <summary>Hides the banner without destroying it.</summary>
    void HideBanner();

    /// <summary>Loads a full-screen placement.</summary>
    void Load(string placement, IUnityAdsLoadListener listener);

    /// <summary>Shows a loaded full-screen placement.</summary>
    void Show(string placement, IUnityAdsShowListener listener);
}

public interface IUnityAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(UnityAdsInitializationError error, string message);
}

public interface IUnityAdsLoadListener
{
    void OnAdLoaded(string placement);

    void OnAdFailedToLoad(string placement, UnityAdsLoadError error, string message);
}

public interface IUnityAdsShowListener
{
    void OnShowFailure(string placement, UnityAdsShowError error, string message);

    void OnShowStart(string placement);

    void OnShowClick(string placement);

    void OnShowComplete(string placement, UnityAdsShowCompletionState state);
}

public enum UnityAdsInitializationError
{
    Internal,
    InvalidArgument,
}

public enum UnityAdsLoadError
{
    NotInitialized,
    Internal,
    InvalidArgument,
    NoFill,
    Timeout,
}

public enum UnityAdsShowError
{
    NotInitialized,
    NotReady,
    VideoPlayerError,
    InvalidArgument,
    AlreadyShowing,
    Internal,
}

public enum UnityAdsShowCompletionState
{
    Completed,
    Skipped,
    Undetermined,
}

public enum UnityBannerPosition
{
    BottomCenter,
    TopCenter,
}
