/*
 * Connects the system's Unity ads interfaces to one UnityAdsSdk object. Calls go down with
 * placements unchanged, and results come back through small listener adapters that rename the
 * callbacks and translate the SDK's enums. A new adapter is made for each Initialize, Load or Show
 * call and holds only the caller's listener, so overlapping calls don't share state here.
 */
using Trazo.Platform.Unity;
using Trazo.Sdks.Unity;

namespace Trazo.Desktop.Sdks;

/// <summary>The "Unity" stand-in behind the system's Unity interfaces; callbacks keep the main thread.</summary>
public sealed class UnityAdsBridge(UnityAdsSdk sdk) : IUnityAdsSdk
{
    public UnityAdsSdk Sdk => sdk;

    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener) =>
        sdk.Initialize(gameId, testMode, new InitListener(listener));

    /// <summary>
    /// TopCenter is the one position matched; any other value becomes BottomCenter.
    /// </summary>
    public void SetBannerPosition(UnityBannerPosition position) =>
        sdk.SetBannerPosition(position == UnityBannerPosition.TopCenter ? UnitySdkBannerPosition.TopCenter : UnitySdkBannerPosition.BottomCenter);

    /// <summary>
    /// Banners report through plain delegates, so unlike Load and Show they need no adapter.
    /// </summary>
    public void LoadBanner(string placement, Action onLoaded, Action<string> onError) => sdk.LoadBanner(placement, onLoaded, onError);

    public void ShowBanner(string placement) => sdk.ShowBanner(placement);

    public void HideBanner() => sdk.HideBanner();

    public void Load(string placement, IUnityAdsLoadListener listener) => sdk.Load(placement, new LoadListener(listener));

    public void Show(string placement, IUnityAdsShowListener listener) => sdk.Show(placement, new ShowListener(listener));

    private sealed class InitListener(IUnityAdsInitializationListener to) : IUnitySdkInitListener
    {
        public void InitializationComplete() => to.OnInitializationComplete();

        /// <summary>
        /// InvalidArgument is kept; any other initialization error is reported as Internal, with
        /// the message still carrying the detail.
        /// </summary>
        public void InitializationFailed(UnitySdkInitError error, string message) =>
            to.OnInitializationFailed(error == UnitySdkInitError.InvalidArgument ? UnityAdsInitializationError.InvalidArgument : UnityAdsInitializationError.Internal, message);
    }

    private sealed class LoadListener(IUnityAdsLoadListener to) : IUnitySdkLoadListener
    {
        public void Loaded(string placement) => to.OnAdLoaded(placement);

        /// <summary>
        /// Values are matched by name, so the two enums may number their members differently. An
        /// error without a case here arrives as Internal; a new SDK error needs its own case to
        /// stay distinguishable.
        /// </summary>
        public void FailedToLoad(string placement, UnitySdkLoadError error, string message) => to.OnAdFailedToLoad(placement, error switch
        {
            UnitySdkLoadError.NotInitialized => UnityAdsLoadError.NotInitialized,
            UnitySdkLoadError.InvalidArgument => UnityAdsLoadError.InvalidArgument,
            UnitySdkLoadError.NoFill => UnityAdsLoadError.NoFill,
            UnitySdkLoadError.Timeout => UnityAdsLoadError.Timeout,
            _ => UnityAdsLoadError.Internal,
        }, message);
    }

    private sealed class ShowListener(IUnityAdsShowListener to) : IUnitySdkShowListener
    {
        /// <summary>
        /// Same scheme as for load errors: named cases map one to one and the rest fall back to
        /// Internal.
        /// </summary>
        public void ShowFailed(string placement, UnitySdkShowError error, string message) => to.OnShowFailure(placement, error switch
        {
            UnitySdkShowError.NotInitialized => UnityAdsShowError.NotInitialized,
            UnitySdkShowError.NotReady => UnityAdsShowError.NotReady,
            UnitySdkShowError.VideoPlayerError => UnityAdsShowError.VideoPlayerError,
            UnitySdkShowError.InvalidArgument => UnityAdsShowError.InvalidArgument,
            UnitySdkShowError.AlreadyShowing => UnityAdsShowError.AlreadyShowing,
            _ => UnityAdsShowError.Internal,
        }, message);

        public void ShowStarted(string placement) => to.OnShowStart(placement);

        public void ShowClicked(string placement) => to.OnShowClick(placement);

        /// <summary>
        /// Anything but Completed or Skipped becomes Undetermined, so an unknown outcome is never
        /// passed on as a completed view.
        /// </summary>
        public void ShowCompleted(string placement, UnitySdkCompletion completion) => to.OnShowComplete(placement, completion switch
        {
            UnitySdkCompletion.Completed => UnityAdsShowCompletionState.Completed,
            UnitySdkCompletion.Skipped => UnityAdsShowCompletionState.Skipped,
            _ => UnityAdsShowCompletionState.Undetermined,
        });
    }
}
