using Trazo.Platform.Admob;
using Trazo.Platform.Unity;
using Trazo.Platform.WebView;

namespace Trazo.Platform;

/// <summary>
/// The platform packages and launch switches the system runs with. The desktop host and the
/// test hosts fill it in; each subsystem reads its own members.
/// </summary>
public sealed class TrazoPlatform
{
    public LaunchOptions Launch { get; init; } = new();

    /// <summary>The event-analytics SDK; null sends no analytics events.</summary>
    public IEventAnalyticsSdk? EventAnalytics { get; init; }

    /// <summary>The social SDK; null sends no app events.</summary>
    public ISocialSdk? Social { get; init; }

    /// <summary>The "Admob" network's ad SDK; null when the network is absent.</summary>
    public IAdmobSdk? Admob { get; init; }

    /// <summary>The "Unity" network's ad SDK; null when the network is absent.</summary>
    public IUnityAdsSdk? UnityAds { get; init; }
    /// <summary>The in-app web view; null means none (house ads and policy pages then show nothing).</summary>
    public IWebViewService? WebViews { get; init; }
    /// <summary>Where the mediation reports each waterfall it walked; null reports none.</summary>
    public Trazo.Engine.Reports.IReportSink? Reports { get; init; }
    /// <summary>The bridge to the phone's system (device id, default locale); null reads neither.</summary>
    public IAndroidBridge? Android { get; init; }
}
