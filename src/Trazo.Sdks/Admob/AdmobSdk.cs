using Trazo.Engine.Logging;
using Trazo.Sdks.AdNetwork;

namespace Trazo.Sdks.Admob;

/// <summary>
/// Stand-in for the "Admob" network's ad SDK. Every ad is asked of the local ad network over HTTP
/// off the main thread; load results and ad events are raised on a worker thread of the SDK's own,
/// in order, as the network's SDK does unless told otherwise. Ads are drawn on platform surfaces on
/// the main thread. A listener that throws is reported as the game's error.
/// </summary>
public sealed class AdmobSdk
{
    public const string Network = "Admob";

    private readonly object _gate = new();
    private IReadOnlyList<string> _testDevices = [];

    public AdmobSdk(AdStage stage, AdNetworkClient client)
    {
        Stage = stage;
        Client = client;
        Events = new SerialWorker(e => stage.Report($"{Network} SDK listener", e));
    }

    public AdStage Stage { get; }

    public AdNetworkClient Client { get; }

    internal SerialWorker Events { get; }

    internal ILog Log => Stage.Game.Log;

    public bool Initialized { get; private set; }

    public AdmobSdkChildDirected ChildDirected { get; private set; }

    public IReadOnlyList<string> TestDeviceIds
    {
        get
        {
            lock (_gate) return _testDevices;
        }
    }

    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds, AdmobSdkChildDirected childDirected)
    {
        lock (_gate)
        {
            _testDevices = [.. testDeviceIds];
            ChildDirected = childDirected;
        }
    }

    /// <summary>Starts the SDK; the completion comes on the SDK's worker thread.</summary>
    public void Initialize(Action onComplete)
    {
        Events.Post(() =>
        {
            Initialized = true;
            onComplete();
        });
    }

    public AdmobBanner CreateBanner(string unit, AdmobSdkBannerPosition position) => new(this, unit, position);

    public void LoadInterstitial(string unit, AdmobSdkRequest request, Action<AdmobFullScreenAd?, AdmobSdkError?> done) =>
        LoadFullScreen(AdFormat.Interstitial, unit, request, done);

    public void LoadRewardedInterstitial(string unit, AdmobSdkRequest request, Action<AdmobFullScreenAd?, AdmobSdkError?> done) =>
        LoadFullScreen(AdFormat.RewardedInterstitial, unit, request, done);

    /// <summary>Loads an app-open ad; the stand-in draws it the same in either orientation.</summary>
    public void LoadAppOpen(string unit, bool portrait, AdmobSdkRequest request, Action<AdmobFullScreenAd?, AdmobSdkError?> done) =>
        LoadFullScreen(AdFormat.AppOpen, unit, request, done);

    /// <summary>Asks the network for one ad; the loaded ad or the error, never an exception.</summary>
    internal async Task<(LoadedAd? Ad, AdmobSdkError? Error)> FetchAsync(AdFormat format, string unit, AdmobSdkRequest request)
    {
        var device = Stage.Game.Device;
        var query = new AdQuery(unit)
        {
            Npa = request.NonPersonalised,
            TestDevice = TestDeviceIds.FirstOrDefault() ?? "",
            Country = device.Country,
            Language = device.LanguageCode,
            App = device.PackageId,
        };
        var answer = await Client.RequestAsync(Network, format, query).ConfigureAwait(false);
        if (answer.Kind != AdAnswerKind.Fill) return (null, AdmobSdkError.From(answer));
        var picture = await Client.PictureAsync(answer.Creative!.PicturePath).ConfigureAwait(false);
        return (new LoadedAd(Network, format, query, answer, picture), null);
    }

    private void LoadFullScreen(AdFormat format, string unit, AdmobSdkRequest request, Action<AdmobFullScreenAd?, AdmobSdkError?> done)
    {
        ArgumentNullException.ThrowIfNull(unit);
        _ = Task.Run(async () =>
        {
            var (ad, error) = await FetchAsync(format, unit, request).ConfigureAwait(false);
            Events.Post(() => done(ad is null ? null : new AdmobFullScreenAd(this, ad), error));
        });
    }
}
