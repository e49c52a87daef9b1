/*
 * Plays ads through the Admob and Unity SDK classes against a fake ad network and checks the exact
 * order of events that reaches a recording sink. Reporting joins one reporter to the rig's stage
 * and to the network client that both SDKs use, so everything lands in a single list. A test sets
 * the network's answer before the load that should receive it, then steps frames and clicks
 * buttons through the rig. Requests finish asynchronously, so it pumps until a condition holds
 * before comparing the list.
 */
using Trazo.Engine.Reports;
using Trazo.Sdks.Admob;
using Trazo.Sdks.AdNetwork;
using Trazo.Sdks.Unity;
using Trazo.Tests.Sdks;

namespace Trazo.Tests.Reports;

/// <summary>The ad SDK stand-ins report each ad's life to the studio's server: asked over real loopback HTTP, shown headless.</summary>
public sealed class AdReportTests
{
    private sealed class Reporting : IAsyncDisposable
    {
        private Reporting(AdSdkRig rig)
        {
            Rig = rig;
            // Sink already exists here because property initializers run before the constructor
            // body.
            var reporter = new AdReporter(Sink, rig.Host.Clock);
            rig.Stage.Reporter = reporter;
            Client = new AdNetworkClient(rig.Network.BaseUrl, reporter: reporter);
            Admob = new AdmobSdk(rig.Stage, Client);
            Unity = new UnityAdsSdk(rig.Stage, Client);
        }

        public AdSdkRig Rig { get; }

        public RecordingSink Sink { get; } = new();

        public AdNetworkClient Client { get; }

        public AdmobSdk Admob { get; }

        public UnityAdsSdk Unity { get; }

        public IReadOnlyList<AdReport> Ads => Sink.Of<AdReport>();

        /// <summary>
        /// Rebuilt from the sink on each read, so a PumpUntil condition sees reports that arrived
        /// since its last check.
        /// </summary>
        public string[] Events => [.. Ads.Select(a => a.Event)];

        /// <summary>
        /// A constructor cannot await the rig's start, so creation goes through this factory.
        /// </summary>
        public static async Task<Reporting> StartAsync() => new(await AdSdkRig.StartAsync());

        public async ValueTask DisposeAsync()
        {
            // The client goes first, while the network it points at is still up.
            Client.Dispose();
            await Rig.DisposeAsync();
        }
    }

    /// <summary>
    /// One object serves as listener for init, load and show. Loading sets a flag to wait on; the
    /// other callbacks are written to the rig's record.
    /// </summary>
    private sealed class UnityListener(AdSdkRig rig) : IUnitySdkInitListener, IUnitySdkLoadListener, IUnitySdkShowListener
    {
        public bool Ready { get; private set; }

        public void InitializationComplete() => rig.Record("init");

        public void InitializationFailed(UnitySdkInitError error, string message) => rig.Record("init failed");

        /// <summary>
        /// Ready is never set back to false, so it can signal only the first load made with this
        /// listener.
        /// </summary>
        public void Loaded(string placement) => Ready = true;

        public void FailedToLoad(string placement, UnitySdkLoadError error, string message) => rig.Record("load failed");

        public void ShowFailed(string placement, UnitySdkShowError error, string message) => rig.Record("show failed");

        public void ShowStarted(string placement) => rig.Record("start");

        public void ShowClicked(string placement) => rig.Record("click");

        public void ShowCompleted(string placement, UnitySdkCompletion completion) => rig.Record("complete");
    }

    [Fact]
    public async Task An_admob_rewarded_ad_watched_to_the_end_reports_its_request_fill_impression_reward_and_close()
    {
        await using var r = await Reporting.StartAsync();
        r.Rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(countdown: 1);
        var (ad, _) = await AdmobSdkTests.Load(r.Rig, done => r.Admob.LoadRewardedInterstitial("unit-r", AdmobSdkRequest.Empty, done));
        ad!.Show(_ => { });
        r.Rig.Step();
        var screen = r.Rig.Screen("Admob.rewarded_interstitial")!;
        // Steps 65 frames against a countdown of 1 before closing, so the reward is reported ahead
        // of the close.
        r.Rig.Step(60 + 5);
        r.Rig.Click(screen, "Close");

        Assert.True(await r.Rig.PumpUntil(() => r.Events.Contains(AdEvents.Close)));
        // Compares the whole list, so a repeated, missing or misplaced event fails too.
        Assert.Equal([AdEvents.Request, AdEvents.Fill, AdEvents.Impression, AdEvents.Reward, AdEvents.Close], r.Events);
        Assert.All(r.Ads, a => Assert.Equal(("admob", "rewarded", "unit-r"), (a.Network, a.Format, a.Placement)));
        // Index 1 is the fill, as the order checked above guarantees.
        Assert.NotNull(r.Ads[1].LatencyMs);
        Assert.Null(r.Ads[1].Error);
    }

    [Fact]
    public async Task A_unity_interstitial_reports_its_click_and_close_and_a_placement_not_ready_its_show_failure()
    {
        await using var r = await Reporting.StartAsync();
        r.Rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(closeDelay: 0);
        var listener = new UnityListener(r.Rig);
        r.Unity.Initialize("1234567", true, listener);
        Assert.True(await r.Rig.PumpUntil(() => r.Unity.Initialized));
        r.Unity.Load("Interstitial_Android", listener);
        Assert.True(await r.Rig.PumpUntil(() => listener.Ready));

        r.Unity.Show("Interstitial_Android", listener);
        r.Rig.Step(2);
        var screen = r.Rig.Screen("Unity.interstitial")!;
        r.Rig.Click(screen, "Cta");
        r.Rig.Click(screen, "Close");
        // Shown again without another load: the first show used up the ad, so this one fails as
        // NotReady and adds only a ShowFailed event.
        r.Unity.Show("Interstitial_Android", listener);
        Assert.True(await r.Rig.PumpUntil(() => r.Events.Contains(AdEvents.ShowFailed)));

        Assert.Equal([AdEvents.Request, AdEvents.Fill, AdEvents.Impression, AdEvents.Click, AdEvents.Close, AdEvents.ShowFailed], r.Events);
        Assert.All(r.Ads, a => Assert.Equal(("unity", "interstitial", "Interstitial_Android"), (a.Network, a.Format, a.Placement)));
        Assert.Contains("NotReady", r.Ads[^1].Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_banner_reports_its_impression_and_click_and_a_failed_request_a_nofill_with_its_error()
    {
        await using var r = await Reporting.StartAsync();
        var banner = r.Admob.CreateBanner("unit-b", AdmobSdkBannerPosition.Bottom);
        banner.LoadAd(AdmobSdkRequest.Empty);
        Assert.True(await r.Rig.PumpUntil(() => banner.Screen is not null));
        r.Rig.Click(banner.Screen!, "Strip");
        // Changed only once the banner is on screen, so the banner is filled and just the app-open
        // request gets the error.
        r.Rig.Network.Answer = (_, _) => FakeAdNetwork.Error("internal_error");
        var (ad, _) = await AdmobSdkTests.Load(r.Rig, done => r.Admob.LoadAppOpen("unit-o", true, AdmobSdkRequest.Empty, done));

        Assert.Null(ad);
        // Six reports are due: four from the banner, then the app-open's request and no-fill.
        Assert.True(await r.Rig.PumpUntil(() => r.Ads.Count >= 6));
        Assert.Equal(
            [("banner", AdEvents.Request), ("banner", AdEvents.Fill), ("banner", AdEvents.Impression), ("banner", AdEvents.Click), ("appopen", AdEvents.Request), ("appopen", AdEvents.NoFill)],
            r.Ads.Select(a => (a.Format, a.Event)));
        Assert.Equal("internal_error: configured internal_error", r.Ads[^1].Error);
    }
}
