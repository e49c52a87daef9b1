using Trazo.Engine;
using Trazo.Sdks.Admob;
using Trazo.Sdks.AdNetwork;
using Trazo.Sdks.Unity;

namespace Trazo.Desktop.Sdks;

/// <summary>
/// Both ad SDK stand-ins of one run, asking the ad network of one server. Created on the main
/// thread once the game exists; disposing closes their HTTP connections.
/// </summary>
public sealed class AdSdks : IDisposable
{
    private AdSdks(AdNetworkClient client, AdmobBridge admob, UnityAdsBridge unity)
    {
        Client = client;
        Admob = admob;
        UnityAds = unity;
    }

    public AdNetworkClient Client { get; }

    public AdmobBridge Admob { get; }

    public UnityAdsBridge UnityAds { get; }

    /// <param name="reporter">Where both report what their ads did; null reports nothing.</param>
    public static AdSdks Create(Game game, string adServerUrl, TimeSpan? timeLimit = null, AdReporter? reporter = null)
    {
        var stage = new AdStage(game) { Reporter = reporter };
        var client = new AdNetworkClient(adServerUrl, timeLimit, reporter);
        return new AdSdks(client, new AdmobBridge(new AdmobSdk(stage, client)), new UnityAdsBridge(new UnityAdsSdk(stage, client)));
    }

    public void Dispose() => Client.Dispose();
}
