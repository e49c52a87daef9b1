using System.Numerics;
using Trazo.Sdks.Admob;
using Trazo.Sdks.AdNetwork;

namespace Trazo.Tests.Sdks;

public sealed class AdmobSdkTests
{
    /// <summary>
    /// Carries npa=1 as an extra; the tests expect it back in the request's query and as
    /// "non-personalised" in the ad's text.
    /// </summary>
    private static readonly AdmobSdkRequest Npa = new([], new Dictionary<string, string> { ["npa"] = "1" });

    /// <summary>
    /// Turns a callback load into an awaitable one: the caller passes a lambda that starts the load
    /// with the callback it is given. It also logs "loaded", so that is the first event in tests
    /// that load through here.
    /// </summary>
    internal static async Task<(AdmobFullScreenAd? Ad, AdmobSdkError? Error)> Load(AdSdkRig rig, Action<Action<AdmobFullScreenAd?, AdmobSdkError?>> start)
    {
        var done = false;
        AdmobFullScreenAd? ad = null;
        AdmobSdkError? error = null;
        start((a, e) =>
        {
            // The event is recorded before done is set, so the log already holds "loaded" when
            // Load returns. The tuple assigns left to right, which leaves done until after the ad
            // and the error.
            rig.Record("loaded");
            (ad, error, done) = (a, e, true);
        });
        Assert.True(await rig.PumpUntil(() => Volatile.Read(ref done)), "the load never reported");
        return (ad, error);
    }

    /// <summary>
    /// Has to run between the load and Show, since events raised before the handlers are attached
    /// would be missing from the log.
    /// </summary>
    private static void Watch(AdSdkRig rig, AdmobFullScreenAd ad)
    {
        ad.FullScreenOpened += () => rig.Record("opened");
        ad.ImpressionRecorded += () => rig.Record("impression");
        ad.Paid += (micros, currency) => rig.Record($"paid {micros} {currency}");
        ad.Clicked += () => rig.Record("clicked");
        ad.FullScreenClosed += () => rig.Record("closed");
        ad.FullScreenFailed += e => rig.Record($"failed {e.Code}");
    }

    /// <summary>
    /// Pairs a raw network answer with the code it must become. A fill that lacks its creative and
    /// a body that is not JSON both count as InvalidResponse, while an answer that is held back
    /// ends as Timeout.
    /// </summary>
    public static TheoryData<string, int> Failures => new()
    {
        { FakeAdNetwork.NoFill, AdmobSdkError.NoFill },
        { FakeAdNetwork.Error("internal_error"), AdmobSdkError.InternalError },
        { FakeAdNetwork.Error("network_error"), AdmobSdkError.NetworkError },
        { """{"result":"fill","request_id":1}""", AdmobSdkError.InvalidResponse },
        { "<html>gateway</html>", AdmobSdkError.InvalidResponse },
        { FakeAdNetwork.HoldAnswer, AdmobSdkError.Timeout },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_load_that_does_not_fill_reports_its_error_on_a_worker_thread(string answer, int code)
    {
        // The short limit is for the held answer, which ends only by running out of time.
        await using var rig = await AdSdkRig.StartAsync(TimeSpan.FromMilliseconds(1500));
        rig.Network.Answer = (_, _) => answer;

        var (ad, error) = await Load(rig, done => rig.Admob.LoadInterstitial("unit-i", AdmobSdkRequest.Empty, done));

        Assert.Null(ad);
        Assert.Equal(code, error!.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        // Comparing the whole log also proves that the callback ran once, not only that it ran on
        // a worker.
        Assert.Equal(["loaded@worker"], rig.Events);
    }

    [Fact]
    public async Task A_dead_server_is_a_network_error()
    {
        await using var rig = await AdSdkRig.StartAsync();
        // Points at a loopback port where no ad server is expected, so the connection itself
        // fails. The SDK is built by hand to join the rig's stage to this client instead of the
        // rig's network.
        using var dead = new AdNetworkClient("http://127.0.0.1:9/");
        var sdk = new AdmobSdk(rig.Stage, dead);

        var (ad, error) = await Load(rig, done => sdk.LoadRewardedInterstitial("unit-r", AdmobSdkRequest.Empty, done));

        Assert.Null(ad);
        Assert.Equal(AdmobSdkError.NetworkError, error!.Code);
    }

    [Fact]
    public async Task A_fill_carries_the_request_values_and_the_decoded_picture()
    {
        await using var rig = await AdSdkRig.StartAsync();
        // The device id and the host's country and language are set before the load, because the
        // request built there must carry them.
        rig.Admob.SetRequestConfiguration(["0123456789ABCDEF0123456789ABCDEF"], AdmobSdkChildDirected.Unspecified);
        rig.Host.Device.Country = "ES";
        rig.Host.Device.LanguageCode = "es";

        var (ad, error) = await Load(rig, done => rig.Admob.LoadAppOpen("unit-o", portrait: true, Npa, done));

        Assert.Null(error);
        Assert.Equal(AdFormat.AppOpen, ad!.Format);
        Assert.True(ad.CanShow());
        Assert.Equal((4, 2), (ad.Ad.Picture!.Width, ad.Ad.Picture.Height));
        // The first four bytes are one RGBA pixel, opaque red, which shows that the picture was
        // decoded in that channel order.
        Assert.Equal([255, 0, 0, 255], ad.Ad.Picture.Rgba[..4]);
        var request = Assert.Single(rig.Network.Requests);
        // The comparison stops at "app=", leaving that value open; everything before it must match
        // in content and order.
        Assert.StartsWith("/red/admob/app_open?unit=unit-o&npa=1&test_device=0123456789ABCDEF0123456789ABCDEF&country=ES&lang=es&app=", request);
    }

    [Fact]
    public async Task Initialisation_completes_on_a_worker_thread()
    {
        await using var rig = await AdSdkRig.StartAsync();
        rig.Admob.Initialize(() => rig.Record("ready"));
        Assert.True(await rig.PumpUntil(() => !rig.Events.IsEmpty));
        Assert.Equal(["ready@worker"], rig.Events);
        Assert.True(rig.Admob.Initialized);
    }

    [Fact]
    public async Task An_interstitial_closes_only_once_its_close_button_is_there()
    {
        await using var rig = await AdSdkRig.StartAsync();
        // The close button is due after 2 s, and 60 steps make a second. One step plus 60 is about
        // 1.02 s, too early; the 70 that follow bring it to 131 steps, about 2.18 s.
        rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(closeDelay: 2);
        var (ad, _) = await Load(rig, done => rig.Admob.LoadInterstitial("unit-i", AdmobSdkRequest.Empty, done));
        Watch(rig, ad!);

        ad!.Show();
        rig.Step();
        var screen = rig.Screen("Admob.interstitial")!;
        Assert.True(screen.Modal);
        Assert.Contains("Test ad · Admob\nunit-i", AdSdkRig.AllText(screen));
        Assert.DoesNotContain("non-personalised", AdSdkRig.AllText(screen));
        Assert.False(AdSdkRig.Shown(screen, "Close"));
        // An ad that is on screen cannot be shown again.
        Assert.False(ad.CanShow());

        // Back is pressed before the close button exists and must be ignored, not remembered: the
        // surface is still open 60 steps later.
        rig.Host.Back();
        rig.Step(60);
        Assert.False(screen.IsClosed);
        rig.Step(70);
        Assert.True(AdSdkRig.Shown(screen, "Close"));
        rig.Host.Back();
        rig.Step();

        Assert.True(screen.IsClosed);
        // The surface closes on the stepped thread but its events come from workers, so the log is
        // awaited until all five are in.
        Assert.True(await rig.PumpUntil(() => rig.Events.Count >= 5));
        Assert.Equal(["loaded", "opened", "impression", "paid 1500 USD", "closed"], rig.EventNames);
        Assert.All(rig.Events, e => Assert.EndsWith("@worker", e));
    }

    [Fact]
    public async Task A_rewarded_ad_watched_to_the_end_pays_once_then_closes()
    {
        await using var rig = await AdSdkRig.StartAsync();
        rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(countdown: 3);
        var (ad, _) = await Load(rig, done => rig.Admob.LoadRewardedInterstitial("unit-r", AdmobSdkRequest.Empty, done));
        Watch(rig, ad!);
        ad!.Show(r => rig.Record($"reward {r.Type} {r.Amount}"));
        rig.Step();
        var screen = rig.Screen("Admob.rewarded_interstitial")!;
        // One step into the countdown the label still reads the full 3 s.
        Assert.Equal("Reward in 3 s", AdSdkRig.Find<Trazo.Engine.Widgets.TextWidget>(screen, "Countdown").Text);

        // 180 steps cover the 3 s countdown, and five more keep the check clear of the exact
        // boundary.
        rig.Step(60 * 3 + 5);
        Assert.Equal("Reward earned", AdSdkRig.Find<Trazo.Engine.Widgets.TextWidget>(screen, "Countdown").Text);
        rig.Click(screen, "Close");
        rig.Step(60);

        Assert.True(screen.IsClosed);
        Assert.True(await rig.PumpUntil(() => rig.EventNames.Contains("closed")));
        // The reward appears once and ahead of "closed", so a game can rely on having it when the
        // ad goes away.
        Assert.Equal(["loaded", "opened", "impression", "paid 1500 USD", "reward Reward 1", "closed"], rig.EventNames);
    }

    [Fact]
    public async Task A_rewarded_ad_closed_early_asks_and_pays_nothing_when_given_up()
    {
        await using var rig = await AdSdkRig.StartAsync();
        var (ad, _) = await Load(rig, done => rig.Admob.LoadRewardedInterstitial("unit-r", AdmobSdkRequest.Empty, done));
        Watch(rig, ad!);
        ad!.Show(r => rig.Record("reward"));
        rig.Step();
        var screen = rig.Screen("Admob.rewarded_interstitial")!;

        // Closing before the reward is earned opens the Confirm panel instead of ending the ad.
        rig.Click(screen, "Close");
        Assert.True(AdSdkRig.Shown(screen, "Confirm"));
        // 600 steps pass with the question open, and none of that time may earn the reward.
        rig.Step(60 * 10);
        Assert.DoesNotContain("reward", rig.EventNames);
        rig.Click(screen, "Resume");
        Assert.False(AdSdkRig.Shown(screen, "Confirm"));
        rig.Step(60);
        rig.Click(screen, "Close");
        rig.Click(screen, "GiveUp");

        Assert.True(screen.IsClosed);
        // The reward is ruled out only after "closed" has arrived, since an earned one is reported
        // before it.
        Assert.True(await rig.PumpUntil(() => rig.EventNames.Contains("closed")));
        Assert.DoesNotContain("reward", rig.EventNames);
    }

    [Fact]
    public async Task A_show_the_network_marks_as_failing_reports_failed_to_open_and_draws_nothing()
    {
        await using var rig = await AdSdkRig.StartAsync();
        rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(showFails: true);
        var (ad, _) = await Load(rig, done => rig.Admob.LoadInterstitial("unit-i", AdmobSdkRequest.Empty, done));
        Watch(rig, ad!);

        ad!.Show();
        // Two events are awaited, the load and the failure; the exact list below then excludes any
        // opening, impression or payment.
        Assert.True(await rig.PumpUntil(() => rig.Events.Count >= 2));

        Assert.Empty(rig.Stage.Screens);
        Assert.Equal(["loaded@worker", $"failed {AdmobSdkError.ShowFailed}@worker"], rig.Events);
    }

    [Fact]
    public async Task An_app_open_ad_continues_to_the_app_and_a_destroyed_ad_does_not_show()
    {
        await using var rig = await AdSdkRig.StartAsync();
        var (ad, _) = await Load(rig, done => rig.Admob.LoadAppOpen("unit-o", portrait: true, Npa, done));
        Watch(rig, ad!);
        ad!.Show();
        rig.Step();
        var screen = rig.Screen("Admob.app_open")!;
        Assert.Contains("non-personalised", AdSdkRig.AllText(screen));
        Assert.Contains("Continue to the app", AdSdkRig.AllText(screen));
        rig.Click(screen, "Continue");
        Assert.True(screen.IsClosed);

        // Destroyed before its first show, the second ad must answer Show with AdReused through
        // its failure event and open no surface.
        var (second, _) = await Load(rig, done => rig.Admob.LoadAppOpen("unit-o", portrait: true, Npa, done));
        second!.Destroy();
        second.FullScreenFailed += e => rig.Record($"second failed {e.Code}");
        second.Show();
        Assert.True(await rig.PumpUntil(() => rig.EventNames.Contains($"second failed {AdmobSdkError.AdReused}")));
        Assert.Empty(rig.Stage.Screens);
    }

    [Fact]
    public async Task A_banner_appears_bottom_centre_once_loaded_and_its_click_opens_the_address()
    {
        await using var rig = await AdSdkRig.StartAsync();
        rig.Host.SetScreenSize(1080, 1920);
        var banner = rig.Admob.CreateBanner("unit-b", AdmobSdkBannerPosition.Bottom);
        banner.Loaded += () => rig.Record("loaded");
        banner.ImpressionRecorded += () => rig.Record("impression");
        banner.Clicked += () => rig.Record("clicked");

        banner.LoadAd(Npa);
        // No show call is made: the banner's surface comes into being by itself once the load is
        // done.
        Assert.True(await rig.PumpUntil(() => banner.Screen is not null));
        var screen = banner.Screen!;
        // Centred on a 1080 by 1920 screen: (1080 - 640) / 2 = 220 from the left, and 1920 - 100 =
        // 1820 from the top.
        Assert.Equal(new System.Drawing.RectangleF(220, 1820, 640, 100), screen.Rect);
        Assert.False(screen.Modal);
        Assert.Contains("Test ad · Admob · non-personalised", AdSdkRig.AllText(screen));
        Assert.NotNull(screen.Picture);

        rig.Click(screen, "Strip");
        // The address is opened during the click itself, whereas the Clicked event comes later and
        // has to be awaited.
        Assert.Equal(["https://www.example.com/garden"], rig.Host.Urls.Opened);
        Assert.True(await rig.PumpUntil(() => rig.EventNames.Contains("clicked")));
        Assert.Equal(["loaded", "impression", "clicked"], rig.EventNames);

        banner.Destroy();
        rig.Step();
        Assert.True(screen.IsClosed);
    }

    [Fact]
    public async Task A_picture_that_cannot_be_read_shows_a_plain_test_ad()
    {
        await using var rig = await AdSdkRig.StartAsync();
        // An unreadable picture does not spoil the fill: the load succeeds with a null Picture,
        // and the view falls back to PlainTestAd with the creative's texts.
        rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(picture: "/red/creatives/broken.png");
        var (ad, error) = await Load(rig, done => rig.Admob.LoadInterstitial("unit-i", AdmobSdkRequest.Empty, done));
        Assert.Null(error);
        Assert.Null(ad!.Ad.Picture);

        ad.Show();
        rig.Step();
        var screen = rig.Screen("Admob.interstitial")!;
        Assert.Null(screen.Picture);
        Assert.True(AdSdkRig.Shown(screen, "PlainTestAd"));
        Assert.Contains("Pocket Garden", AdSdkRig.AllText(screen));
    }
}
