using Trazo.Ads.Core;
using Trazo.Ads.House;
using Trazo.Analytics;
using Trazo.Engine.Http;
using Trazo.Platform.WebView;
using Trazo.Scenes;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.House;

/// <summary>
/// A test game whose start-up scene holds the mediation controller with a fake "Admob" and the
/// real house adapter, built by the game's own scene data, over the web view double. The fake HTTP
/// answers the configuration with <see cref="Config"/> and the campaign request with <see cref="Campaigns"/>.
/// </summary>
internal sealed class HouseGame : IDisposable
{
    public const string StartScene = "Inicio";
    public const string OtherScene = "Otra";

    public FakeWebViewService Views { get; } = new();

    public TestGame Test { get; private set; } = null!;

    /// <summary>The configuration answer; by default none, which keeps the start-up placements.</summary>
    public string Config { get; set; } = "";

    /// <summary>The campaign answer; by default an empty list.</summary>
    public string Campaigns { get; set; } = "[]";

    /// <summary>Every URL asked of the fake HTTP.</summary>
    public List<string> Requests { get; } = [];

    public static HouseGame Start(Action<HouseGame>? before = null, Action<TestGameBuilder>? builder = null, bool waitForCampaigns = true)
    {
        var h = new HouseGame();
        before?.Invoke(h);
        var b = TestGame.Create()
            .WithWebViews(h.Views)
            .WithFakeHttp(h.Answer)
            .WithScene(StartScene, (g, p) => AdSetup.Create(g, new AdSceneLists($"{StartScene},{OtherScene}", StartScene),
            [
                new AdNetworkEntry("Admob", o => o.AddComponent<FakeNetwork>(r => r.Key = "Admob")),
                HouseNetwork.Entry(),
            ]))
            .WithEmptyScenes(OtherScene);
        builder?.Invoke(b);
        h.Test = b.Build();
        InAnaliticaController.IDApp = 1;
        InAnaliticaController.Version = "1";
        InAnaliticaController.id_telefono = "dev-42";
        h.Test.Boot(StartScene);
        if (waitForCampaigns)
            Assert.True(h.Host.RunUntil(() => h.Controller.inicializado && h.Requests.Any(u => u.Contains(HouseAddresses.CampaignsPath)), 600));
        h.Host.RunFrames(3);
        return h;
    }

    private FakeResponse? Answer(string url)
    {
        Requests.Add(url);
        if (url.Contains(PubliController.ConfigurationPath, StringComparison.Ordinal)) return new FakeResponse(Config);
        if (url.Contains(HouseAddresses.CampaignsPath, StringComparison.Ordinal)) return new FakeResponse(Campaigns);
        return new FakeResponse("");
    }

    public Trazo.Engine.Testing.HeadlessHost Host => Test.Host;

    public PubliController Controller => PubliController.publiController!;

    public InNuestraController House => InNuestraController.esta!;

    public FakeNetwork Admob => (FakeNetwork)Controller.manejadoresRedes[0]!;

    public IEnumerable<string> Log => Test.Messages;

    /// <summary>The page of a view the adapter holds.</summary>
    public FakeWebPage Page(IWebView? view) => Views.Pages.Single(p => ReferenceEquals(p.View, view));

    /// <summary>The one address a view was asked to load.</summary>
    public string Loaded(IWebView? view) => Page(view).Loads.Single();

    /// <summary>Records the controller's four events in order, as "Event:Red".</summary>
    public List<string> RecordEvents()
    {
        var events = new List<string>();
        Controller.OnInterstitialOpened += (_, e) => events.Add("Opened:" + e.Red);
        Controller.OnInterstitialClosed += (_, e) => events.Add("Closed:" + e.Red);
        Controller.DarRecompensaIncentivado += (_, e) => events.Add("Reward:" + e.Red);
        Controller.OnIncentivadoCargado += (_, e) => events.Add("Loaded:" + e.Red);
        return events;
    }

    public void Dispose() => Test?.Dispose();
}
