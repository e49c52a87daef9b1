using System.Security.Cryptography;
using System.Text;
using Trazo.Ads.Core;
using Trazo.Tests.Sdks;

namespace Trazo.Tests.Adapters;

/// <summary>The real adapters over the real SDK stand-ins, which ask a loopback ad network for every ad.</summary>
[Collection("game")]
public sealed class OverStandInsTests
{
    /// <summary>
    /// Looked up at each use, so it follows the current game's controller; Start has waited for an
    /// initialised one, which is what makes the null-forgiving operator hold.
    /// </summary>
    private static PubliController Mediation => PubliController.publiController!;

    [Theory]
    [InlineData(null, "0")]
    [InlineData(2, "1")]
    public async Task Only_banner_and_app_open_requests_carry_the_stored_refusal_of_personalised_ads(int? accepted, string npa)
    {
        await using var network = await FakeAdNetwork.StartAsync();
        var builder = StandInStage.Create(network);
        // With null the preference stays unset, which counts as no refusal (npa "0"); a stored 2
        // makes banner and app-open requests send "1".
        if (accepted is { } v) builder.WithPrefs(p => p.SetInt("GDPR_Aceptado", v));
        using var game = builder.Build();
        using var st = game.Stage<StandInStage>();
        await st.Start();

        // The test asks only for the banner and the rewarded load; the interstitial and app-open
        // requests arrive without a call from here.
        st.OnMain(() => Mediation.cargarBanner(0));
        st.OnMain(st.Admob.cargarIncentivado);
        string[] formats = ["banner", "app_open", "interstitial", "rewarded_interstitial"];
        // Assert.All passes on an empty list, so each format needs at least one request before the
        // loop below proves anything.
        Assert.True(await st.PumpUntil(() => formats.All(f => st.Requests("admob", f).Count > 0)), "not every Admob format was asked for");

        foreach (var f in formats)
        {
            var expected = f is "banner" or "app_open" ? npa : "0";
            // The format sits in both tuples so that a failure message names it.
            Assert.All(st.Requests("admob", f), q => Assert.Equal((f, expected), (f, q["npa"])));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Test_mode_names_this_install_as_the_test_device_of_every_Admob_request(bool testMode)
    {
        await using var network = await FakeAdNetwork.StartAsync();
        using var game = StandInStage.Create(network, admob: a => a.ModoTest = testMode).WithInstallId().Build();
        using var st = game.Stage<StandInStage>();
        await st.Start();
        Assert.True(await st.PumpUntil(() => st.Requests("admob", "interstitial").Count > 0 && st.Requests("admob", "app_open").Count > 0));

        var installId = game.Host.Device.DeviceId!;
        Assert.True(Trazo.Platform.InstallId.IsWellFormed(installId));
        // MD5 gives 16 bytes and ToHexString two uppercase digits for each, hence the 32
        // characters matched next.
        var hashed = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(installId)));
        Assert.Matches("^[0-9A-F]{32}$", hashed);
        var requests = st.Requests("admob", "interstitial").Concat(st.Requests("admob", "app_open")).ToList();
        // The indexer throws on a missing key, so with test mode off the parameter must still be
        // sent, with an empty value.
        Assert.All(requests, q => Assert.Equal(testMode ? hashed : "", q["test_device"]));
    }

    [Fact]
    public async Task A_rewarded_Admob_ad_watched_to_the_end_pays_once_with_every_event_handled_on_the_main_thread()
    {
        await using var network = await FakeAdNetwork.StartAsync();
        // Set before Start so that loads made during start-up get these answers too; the rewarded
        // ad's short countdown has to run out while PumpUntil is still waiting for the reward.
        network.Answer = (_, format) => FakeAdNetwork.Fill(countdown: format == "rewarded_interstitial" ? 1 : 5);
        using var game = StandInStage.Create(network).Build();
        using var st = game.Stage<StandInStage>();
        await st.Start();
        var rewards = new List<string>();
        var closes = new List<string>();
        Mediation.DarRecompensaIncentivado += (_, e) => rewards.Add(e.Red);
        Mediation.OnInterstitialClosed += (_, e) => closes.Add(e.Red);
        st.OnMain(st.Admob.cargarIncentivado);
        Assert.True(await st.PumpUntil(() => st.Admob.isIncentivadoListo(0)), "no rewarded ad loaded");

        st.OnMain(() => Mediation.mostrarIncentivado(0));
        Assert.True(await st.PumpUntil(() => st.Screen("Admob.rewarded_interstitial") is not null), "the rewarded ad did not open");
        var screen = st.Screen("Admob.rewarded_interstitial")!;
        // The reward is earned once the countdown has run out, before the player closes the ad.
        Assert.True(await st.PumpUntil(() => rewards.Count > 0), "no reward");
        Assert.Contains("Reward earned", AdSdkRig.AllText(screen));
        st.Click(screen, "Close");
        Assert.True(await st.PumpUntil(() => closes.Count > 0), "the close never reached the controller");
        // Further frames give a second reward or close time to arrive, which the exact lists below
        // would then show.
        await st.RunFor(0.2);

        Assert.Equal(["Admob"], rewards);
        Assert.Equal(["Admob"], closes);
        Assert.True(screen.IsClosed);
        Assert.DoesNotContain("incentivado(0)", st.Nuestra.Calls);
        // The stand-in raises each event on its own thread; the adapter does nothing there but hand it over.
        string[] rewarded = [.. st.AdmobEvents.Where(e => e.StartsWith("rewarded ", StringComparison.Ordinal))];
        foreach (var e in new[] { "loaded", "opened", "reward", "closed" }) Assert.Contains($"rewarded {e}@worker", rewarded);
        Assert.All(rewarded, e => Assert.EndsWith("@worker", e));
        Assert.Single(rewarded, "rewarded reward@worker");
    }

    [Fact]
    public async Task A_Unity_rewarded_video_closed_before_its_countdown_ends_is_skipped_and_still_pays()
    {
        await using var network = await FakeAdNetwork.StartAsync();
        // Admob gets no rewarded ad while everything else fills, so Unity is the first network
        // with one to show. The countdown of 30 is still running when the test closes the video.
        network.Answer = (name, format) => (name, format) switch
        {
            ("admob", "rewarded_interstitial") => FakeAdNetwork.NoFill,
            _ => FakeAdNetwork.Fill(countdown: 30),
        };
        using var game = StandInStage.Create(network).Build();
        using var st = game.Stage<StandInStage>();
        await st.Start();
        var rewards = new List<string>();
        Mediation.DarRecompensaIncentivado += (_, e) => rewards.Add(e.Red);
        st.OnMain(st.Unity.cargarIncentivado);
        Assert.True(await st.PumpUntil(() => st.Unity.isIncentivadoListo(0)), "no Unity video loaded");

        // Admob has none ready, so the waterfall hands the placement to Unity.
        st.OnMain(() => Mediation.mostrarIncentivado(0));
        Assert.True(await st.PumpUntil(() => st.Screen("Unity.rewarded") is not null), "the Unity video did not open");
        var screen = st.Screen("Unity.rewarded")!;
        // A few frames let the countdown text appear; with "Reward in" on screen and nothing paid
        // yet, the close below is certain to come early.
        await st.RunFor(0.2);
        Assert.Contains("Reward in", AdSdkRig.AllText(screen));
        Assert.Empty(rewards);
        st.Click(screen, "Close");
        await st.RunFor(0.2);

        // Entries read "placement state@thread": Unity's completion arrives on the main thread,
        // unlike the Admob events, and the Skipped state does not stop the payment checked next.
        Assert.Equal(["Rewarded_Android Skipped@main"], st.UnityCompletions);
        Assert.Equal(["Unity"], rewards);
        Assert.True(screen.IsClosed);
        Assert.False(st.Unity.isIncentivadoListo(0));
        Assert.NotEmpty(st.Requests("admob", "rewarded_interstitial"));
        Assert.DoesNotContain("incentivado(0)", st.Nuestra.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_Admob_interstitial_the_network_does_not_fill_hands_the_placement_down_the_waterfall(bool unityFills)
    {
        await using var network = await FakeAdNetwork.StartAsync();
        // Admob interstitials are never filled, Unity ones only when unityFills is true. For
        // example, with true ("unity", "interstitial") makes the bracket false and gets an ad;
        // with false it gets no fill. Other formats always fill.
        network.Answer = (name, format) => format == "interstitial" && (name == "admob" || !unityFills) ? FakeAdNetwork.NoFill : FakeAdNetwork.Fill();
        using var game = StandInStage.Create(network).Build();
        using var st = game.Stage<StandInStage>();
        await st.Start();
        var openedOnes = new List<string>();
        Mediation.OnInterstitialOpened += (_, e) => openedOnes.Add(e.Red);
        // "interstitial loaded" is recorded for a failed load as well, since the watch reports
        // each load result under that name.
        Assert.True(await st.PumpUntil(() => st.AdmobEvents.Contains("interstitial loaded@worker") && st.Requests("unity", "interstitial").Count > 0),
            "the first interstitial loads did not answer");
        // The event was matched without "+log", so the failure message is not written inside that
        // callback and needs a wait of its own.
        Assert.True(await st.PumpUntil(() => game.Messages.Any(m => m.StartsWith("interstitial ad failed to load an ad with error : Code: 3", StringComparison.Ordinal))));
        // A request seen by the network does not yet mean a loaded ad, so the filled case also
        // waits for the adapter's flag.
        if (unityFills) Assert.True(await st.PumpUntil(() => st.Unity.isReadyInter), "the Unity interstitial did not load");

        st.OnMain(() => Mediation.mostrarInter(0));
        // A fixed run instead of a condition: the checks below include screens that must not open,
        // and absence only counts after some frames.
        await st.RunFor(0.3);

        Assert.Null(st.Screen("Admob.interstitial"));
        if (unityFills)
        {
            Assert.NotNull(st.Screen("Unity.interstitial"));
            Assert.Equal(["Unity"], openedOnes);
            Assert.DoesNotContain("inter(0)", st.Nuestra.Calls);
        }
        else
        {
            Assert.Null(st.Screen("Unity.interstitial"));
            Assert.Contains("inter(0)", st.Nuestra.Calls);
        }
        // The show attempt starts the next Admob load at once.
        Assert.True(await st.PumpUntil(() => st.Requests("admob", "interstitial").Count == 2));
    }
}
