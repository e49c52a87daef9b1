using Trazo.Platform.Unity;

namespace Trazo.Tests.Adapters;

/// <summary>
/// The "Unity" SDK as the test drives it: every call is recorded as a line, and the test answers
/// through the listeners it was given (on the main thread, as the SDK does).
/// </summary>
public sealed class FakeUnityAdsSdk : IUnityAdsSdk
{
    public List<string> Calls { get; } = [];

    public IUnityAdsInitializationListener? InitListener { get; private set; }

    public IUnityAdsLoadListener? LoadListener { get; private set; }

    public IUnityAdsShowListener? ShowListener { get; private set; }

    public Action? BannerLoaded { get; private set; }

    public Action<string>? BannerError { get; private set; }

    public void Initialize(string gameId, bool testMode, IUnityAdsInitializationListener listener)
    {
        Calls.Add($"Initialize({gameId},{testMode})");
        InitListener = listener;
    }

    public void SetBannerPosition(UnityBannerPosition position) => Calls.Add($"SetBannerPosition({position})");

    public void LoadBanner(string placement, Action onLoaded, Action<string> onError)
    {
        Calls.Add($"LoadBanner({placement})");
        BannerLoaded = onLoaded;
        BannerError = onError;
    }

    public void ShowBanner(string placement) => Calls.Add($"ShowBanner({placement})");

    public void HideBanner() => Calls.Add("HideBanner");

    public void Load(string placement, IUnityAdsLoadListener listener)
    {
        Calls.Add($"Load({placement})");
        LoadListener = listener;
    }

    public void Show(string placement, IUnityAdsShowListener listener)
    {
        Calls.Add($"Show({placement})");
        ShowListener = listener;
    }

    public int Count(string call) => Calls.Count(c => c == call);
}
