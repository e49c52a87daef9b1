/*
 * Drives the real Admob adapter over a fake SDK and checks what it requests, when it reacts and
 * which network it hands on to. A test builds an AdapterStage, starts the networks, asks for an ad
 * through the mediation controller or the adapter itself, and raises the SDK's answer from the
 * fake. It then steps the host, because the fake answers on a worker thread and the adapter's
 * reaction shows only after the next frame. Several tests therefore assert twice, before the step
 * that nothing has happened and after it that the work is done.
 */
using System.Security.Cryptography;
using System.Text;
using Trazo.Ads.Core;
using Trazo.Ads.Networks.Admob;
using Trazo.Gameplay;
using Trazo.Platform.Admob;

namespace Trazo.Tests.Adapters;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the state is static: InAdmobController.interstitial, ultimoIndiceBanner and
/// PubliController.publiController are shared by whatever game is running.
/// </summary>
[Collection("game")]
public sealed class AdmobAdapterTests
{
    /// <summary>
    /// Convert.ToHexString gives upper-case digits, the form the adapter's deviceIds must hold,
    /// while InAdmobController.Md5Sum returns lower case.
    /// </summary>
    private static string Hashed(string id) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(id)));

    /// <summary>
    /// The SDK start is left pending (completeInit: false) so that the states before, during and
    /// after its completion can be checked apart. The device's hash lands in deviceIds in both
    /// modes; ModoTest decides only whether the request configuration carries it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_up_registers_this_device_only_in_test_mode_and_loads_after_the_sdk_is_ready_on_the_main_thread(bool testMode)
    {
        using var game = AdapterStage.Create(admob: a => a.ModoTest = testMode).Build().StartNetworks(completeInit: false);
        var admob = game.Adapters.Admob;
        var sdk = game.Adapters.AdmobSdk;

        Assert.Equal(("Admob", "Google Admob", AdapterStage.Site + "politicas/admob.html"), (admob.red, admob.nombrePublico, admob.linkPoliticas));
        var id = Assert.Single(admob.deviceIds);
        Assert.Equal(Hashed(game.Adapters.Android.DeviceId!), id);
        Assert.Matches("^[0-9A-F]{32}$", id);
        var config = Assert.Single(sdk.Configurations);
        Assert.Equal(testMode ? [id] : [], config.TestDeviceIds);
        Assert.Equal(AdmobChildDirectedTag.Unspecified, config.TagForChildDirectedTreatment);

        // The completion comes from the SDK's thread: nothing loads before the next frame.
        Assert.Empty(sdk.Loads);
        sdk.CompleteInit();
        Assert.Empty(sdk.Loads);
        game.Host.Step();
        // The order counts, as the lines below index into Loads. No rewarded load is in the list:
        // that kind waits for cargarIncentivado or for a request to show one.
        Assert.Equal(["interstitial", "app_open"], sdk.Loads.Select(l => l.Kind));
        Assert.Equal(admob.AdmobInterAndroid, sdk.Loads[0].Unit);
        Assert.Equal("ca-app-pub-3940256099942544/3419835294", sdk.Loads[1].Unit);
        // The request configuration went in before the SDK was started, so the start uses it.
        Assert.Equal(1, sdk.ConfigurationsAtInit);
    }

    // Known digests: the empty text, RFC 1321's "abc", an install id, and a text that is not ASCII (UTF-8 bytes).
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("26fe0fd40d4ee945", "7e0ac549ed1164ef4d72a7fe253649d3")]
    [InlineData("\u00f1", "94e9342ecbb1458b6043ecd3bfcbc192")]
    public void The_test_device_hash_is_the_lower_case_md5_of_the_utf8_text(string text, string digest) =>
        Assert.Equal(digest, InAdmobController.Md5Sum(text));

    [Fact]
    public void A_device_whose_id_cannot_be_read_registers_no_test_device()
    {
        using var game = AdapterStage.Create(admob: a => a.ModoTest = true).Build();
        // Armed before StartNetworks, since the adapter reads the id while starting. The
        // configuration must still be sent once, with an empty device list.
        game.Adapters.Android.FailAt = "android_id";
        game.StartNetworks(completeInit: false);

        Assert.Empty(game.Adapters.Admob.deviceIds);
        Assert.Empty(Assert.Single(game.Adapters.AdmobSdk.Configurations).TestDeviceIds);
    }

    /// <summary>
    /// No stored answer and a stored 1 give plain requests; 0 and 2 both add npa = "1". The row
    /// with 2 shows that the flag is not tied to 0 alone.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void Banner_and_app_open_requests_follow_the_stored_consent_and_the_full_screen_ones_never_carry_it(int? accepted, bool npa)
    {
        var builder = AdapterStage.Create();
        // A null row stores nothing, which differs from storing 0: the first gives no extra, the
        // second gives npa. The value must be in place before the start, because the app-open
        // request goes out as soon as the SDK is ready.
        if (accepted is { } v) builder.WithPrefs(p => p.SetInt("GDPR_Aceptado", v));
        using var game = builder.Build().StartNetworks();
        var sdk = game.Adapters.AdmobSdk;
        game.Mediation.cargarBanner(0);
        game.Adapters.Admob.cargarIncentivado();

        var banner = Assert.Single(Assert.Single(sdk.Banners).Requests);
        var appOpen = sdk.LoadsOf("app_open").Single().Request;
        // Value and count are checked together: for a stored 2 the extras must hold exactly one
        // entry, npa = "1", and for a stored 1 none.
        Assert.Equal(npa, banner.Extras.TryGetValue("npa", out var b) && b == "1");
        Assert.Equal(npa, appOpen.Extras.TryGetValue("npa", out var a) && a == "1");
        Assert.Equal(npa ? 1 : 0, banner.Extras.Count);
        Assert.Equal(npa ? 1 : 0, appOpen.Extras.Count);
        Assert.Empty(sdk.LoadsOf("interstitial").Single().Request.Extras);
        Assert.Equal(["unity-admob-sample"], sdk.LoadsOf("interstitial").Single().Request.Keywords);
        Assert.Empty(sdk.LoadsOf("rewarded").Single().Request.Extras);
        Assert.Empty(sdk.LoadsOf("rewarded").Single().Request.Keywords);
    }

    [Fact]
    public void The_consent_answer_is_read_anew_for_every_banner_request()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        game.Mediation.cargarBanner(0);
        // Changed between two requests of the same run. An answer cached at start-up would leave
        // the second banner without npa and fail the lookup below.
        game.Game.Prefs.SetInt("GDPR_Aceptado", 0);
        game.Mediation.cargarBanner(0);

        var banners = game.Adapters.AdmobSdk.Banners;
        Assert.Empty(banners[0].Requests[0].Extras);
        Assert.Equal("1", banners[1].Requests[0].Extras["npa"]);
    }

    [Fact]
    public void A_loaded_banner_hides_the_other_networks_banners_and_never_its_own()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        game.Mediation.cargarBanner(0);
        var view = Assert.Single(st.AdmobSdk.Banners);
        Assert.Equal((st.Admob.AdmobBannerAndroid, AdmobAdSize.Banner, AdmobAdPosition.Bottom), (view.Unit, view.Size, view.Position));
        // Start-up may already have hidden banners, so later counts are compared with this
        // snapshot and not with zero.
        var hidesBefore = (st.UnitySdk.Count("HideBanner"), st.Nuestra.HideBannerCalls);

        view.Load();
        // The load event has already run on its worker thread; unchanged counts show that the
        // adapter puts off hiding the others until the next step.
        Assert.Equal(hidesBefore, (st.UnitySdk.Count("HideBanner"), st.Nuestra.HideBannerCalls));
        game.Host.Step();

        Assert.Equal(hidesBefore.Item1 + 1, st.UnitySdk.Count("HideBanner"));
        Assert.Equal(hidesBefore.Item2 + 1, st.Nuestra.HideBannerCalls);
        Assert.False(view.Destroyed);
        Assert.Same(view, st.Admob.bannerView);
        // The view's events come from the SDK's thread: handled on the main thread, the view stays, and
        // the paid value reaches the log in micro-units with its currency, whatever the culture.
        view.Events();
        game.Host.Step();
        Assert.False(view.Destroyed);
        Assert.Same(view, st.Admob.bannerView);
        Assert.Contains(game.Messages, m => m.Contains("1500", StringComparison.Ordinal) && m.Contains("USD", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_banner_continues_the_waterfall_of_the_latest_banner_placement()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        game.Mediation.cargarBanner(0);
        game.Mediation.cargarBanner(1);
        var (first, second) = (st.AdmobSdk.Banners[0], st.AdmobSdk.Banners[1]);
        // The earlier view goes before the next one is stored, or it would stay on screen for good.
        Assert.True(first.Destroyed);
        Assert.Equal(1, InAdmobController.ultimoIndiceBanner);

        // The view that fails was made for placement 0 and is already destroyed, yet the waterfall
        // goes on for placement 1. The adapter takes the position from the static
        // ultimoIndiceBanner, which the second request set to 1, and not from the failing view.
        first.Fail();
        game.Host.Step();
        // "Unity" has no banner loaded and hands on: "Nuestra" serves placement 1.
        Assert.Equal(["banner(1)"], st.Nuestra.Calls.Where(l => l.StartsWith("banner", StringComparison.Ordinal)));
        Assert.Contains(game.Host.Log.Entries, e => e.Message.StartsWith("Banner view failed to load an ad with error : ", StringComparison.Ordinal)
            && e.Level == Engine.Logging.LogLevel.Error);
        // Nuestra's banner, once shown, takes the screen from Admob's.
        Assert.True(second.Destroyed);
    }

    [Fact]
    public void Hiding_the_banner_is_safe_before_any_banner_and_when_the_view_fails_to_go()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var admob = game.Adapters.Admob;
        // No view exists at this point, so the call passes only if the adapter copes with a
        // missing one; an exception would fail the test.
        admob.ocultarBanner();

        game.Mediation.cargarBanner(0);
        var view = game.Adapters.AdmobSdk.Banners[0];
        // Destroy now throws "the view is gone". The adapter has to catch that and log it behind
        // its own prefix, so the caller never sees the exception.
        view.ThrowOnDestroy = true;
        admob.ocultarBanner();
        Assert.Contains("Error con banner the view is gone", game.Messages);
    }

    [Fact]
    public void An_interstitial_asked_before_it_loaded_goes_to_the_next_network_and_a_load_starts()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        game.Mediation.mostrarInter(0);

        Assert.Contains("inter(0)", st.Nuestra.Calls);
        // One load from start-up, still unanswered, plus one begun by this request make 2.
        Assert.Equal(2, st.AdmobSdk.LoadsOf("interstitial").Count());
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_destroyed_at_once_and_its_opening_and_closing_reach_the_controller_on_the_main_thread()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        var opened = new List<string>();
        var closed = new List<string>();
        game.Mediation.OnInterstitialOpened += (_, e) => opened.Add(e.Red + (game.Game.IsMainThread ? "@main" : "@worker"));
        game.Mediation.OnInterstitialClosed += (_, e) => closed.Add(e.Red);
        // Fill answers on a worker thread, and the step after it lets the adapter store the ad in
        // its static field.
        var ad = st.AdmobSdk.LoadsOf("interstitial").Single().Fill();
        game.Host.Step();
        Assert.Same(ad, InAdmobController.interstitial);

        game.Mediation.mostrarInter(0);
        Assert.Equal(1, ad.Shows);
        // Showing, destroying, clearing the field and asking for a replacement all happen inside
        // mostrarInter, with no step between. The load count is start-up's 1 plus the replacement,
        // so 2.
        Assert.True(ad.Destroyed);
        Assert.Null(InAdmobController.interstitial);
        Assert.Equal(2, st.AdmobSdk.LoadsOf("interstitial").Count());
        Assert.DoesNotContain("inter(0)", st.Nuestra.Calls);

        // The adapter's handlers stay subscribed after Destroy, so the used ad can still report
        // its opening and closing.
        ad.Open();
        Assert.Empty(opened);
        game.Host.Step();
        Assert.Equal(["Admob@main"], opened);
        // Two events are raised but closed must end with one entry: a failure to open that also
        // counted as a closing would give two. The failure leaves only its log line.
        ad.FailToOpen();
        ad.Close();
        game.Host.Step();
        Assert.Equal(["Admob"], closed);
        Assert.Contains("Interstitial ad failed to open full screen content with error : Code: 6, Message: The ad failed to show.", game.Messages);
    }

    [Fact]
    public void Consecutive_rewarded_failures_reload_after_5_10_and_15_seconds_then_stop_until_a_success()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        var host = game.Host;
        int Loads() => st.AdmobSdk.LoadsOf("rewarded").Count();
        st.Admob.cargarIncentivado();

        // Each consecutive failure adds 5 seconds: errorCont 1, 2 and 3 go with waits of 5, 10 and
        // 15.
        foreach (var wait in new[] { 5.0, 10.0, 15.0 })
        {
            var before = Loads();
            st.AdmobSdk.LoadsOf("rewarded").Last().Fail();
            // The step handles the failure on the main thread and starts the wait. The two runs
            // then bracket the deadline: for a 10 second wait, no new load by about 9.9 seconds
            // and exactly one by about 10.1.
            host.Step();
            host.RunSeconds(wait - 0.1);
            Assert.Equal(before, Loads());
            host.RunSeconds(0.2);
            Assert.Equal(before + 1, Loads());
        }
        Assert.Equal(3, st.Admob.errorCont);

        // The fourth failure in a row. Running 40 seconds goes well past the 20 that the same
        // progression would give, so a count still at 4 (the first load plus three reloads) shows
        // that no further one is scheduled.
        st.AdmobSdk.LoadsOf("rewarded").Last().Fail();
        host.Step();
        host.RunSeconds(40);
        Assert.Equal(4, Loads());
        Assert.Equal(4, st.Admob.errorCont);
        Assert.Equal(4, game.Messages.Count(m => m.StartsWith("rewarded interstitial ad failed to load an ad with error : ", StringComparison.Ordinal)));

        var loaded = new List<string>();
        game.Mediation.OnIncentivadoCargado += (_, e) => loaded.Add(e.Red);
        // An explicit request still loads after the automatic retries have ended, and its fill
        // sets errorCont from 4 back to 0.
        st.Admob.cargarIncentivado();
        st.AdmobSdk.LoadsOf("rewarded").Last().Fill();
        host.Step();
        Assert.Equal((0, true), (st.Admob.errorCont, st.Admob.isIncentivadoListo(0)));
        Assert.Equal(["Admob"], loaded);

        // After a success the count starts again: the next failure waits 5 seconds.
        st.Admob.cargarIncentivado();
        var loads = Loads();
        st.AdmobSdk.LoadsOf("rewarded").Last().Fail();
        host.Step();
        host.RunSeconds(4.9);
        Assert.Equal(loads, Loads());
        host.RunSeconds(0.2);
        Assert.Equal(loads + 1, Loads());
    }

    [Fact]
    public void A_rewarded_ad_is_no_longer_ready_from_the_show_call_and_one_that_fails_to_open_pays_nothing()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        var rewards = new List<string>();
        var closedOnes = new List<string>();
        game.Mediation.DarRecompensaIncentivado += (_, e) => rewards.Add(e.Red);
        game.Mediation.OnInterstitialClosed += (_, e) => closedOnes.Add(e.Red);
        st.Admob.cargarIncentivado();
        var ad = st.AdmobSdk.LoadsOf("rewarded").Last().Fill();
        game.Host.Step();
        Assert.True(st.Admob.isIncentivadoListo(0));

        game.Mediation.mostrarIncentivado(0);
        // Readiness ends with the show call itself, before any SDK event arrives; otherwise a
        // second request could pick an ad already on screen.
        Assert.False(st.Admob.isIncentivadoListo(0));
        Assert.Equal(1, ad.Shows);
        ad.FailToOpen();
        game.Host.Step();
        Assert.Empty(rewards);
        Assert.Empty(closedOnes);
        // The show call had been accepted when the opening failed, so the waterfall is not resumed
        // and the next network is not asked.
        Assert.DoesNotContain("incentivado(0)", st.Nuestra.Calls);
        Assert.Contains("Rewarded interstitial ad failed to open full screen content with error : Code: 6, Message: The ad failed to show.", game.Messages);
    }

    [Fact]
    public void A_watched_rewarded_ad_pays_once_on_the_main_thread_and_a_used_one_hands_on_with_a_fresh_load()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        var rewards = new List<string>();
        game.Mediation.DarRecompensaIncentivado += (_, e) => rewards.Add(e.Red + (game.Game.IsMainThread ? "@main" : "@worker"));
        st.Admob.cargarIncentivado();
        var ad = st.AdmobSdk.LoadsOf("rewarded").Last().Fill();
        game.Host.Step();

        game.Mediation.mostrarIncentivado(0);
        ad.Open();
        ad.Reward();
        Assert.Empty(rewards);
        ad.Close();
        game.Host.Step();
        Assert.Equal(["Admob@main"], rewards);

        // The used ad stays until the next load; asked again, Admob loads anew and hands on.
        var loads = st.AdmobSdk.LoadsOf("rewarded").Count();
        game.Mediation.mostrarIncentivado(0);
        Assert.Equal(1, ad.Shows);
        Assert.Equal(loads + 1, st.AdmobSdk.LoadsOf("rewarded").Count());
        Assert.Contains("incentivado(0)", st.Nuestra.Calls);
    }

    [Fact]
    public void A_rewarded_ad_asked_before_any_load_starts_one_and_asks_the_next_network()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        game.Mediation.mostrarIncentivado(0);

        // Start-up loads no rewarded ad, so a single load can only come from this show request.
        Assert.Single(st.AdmobSdk.LoadsOf("rewarded"));
        Assert.Contains("incentivado(0)", st.Nuestra.Calls);
    }

    [Fact]
    public void A_failed_rewarded_load_reloads_through_the_games_service_which_forgets_the_counted_loads()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        var counter = game.Game.CreateObject("ControladorIncentivado").AddComponent<ControladorIncentivado>();
        game.Host.Step();
        Assert.IsType<RewardedReload>(game.Game.Services.Find<IRewardedReload>());
        // Set to a value other than 0 so that the reset by the reload becomes visible.
        counter.incentivados_cargados = 2;
        var houseLoads = st.Nuestra.RewardedLoads;

        st.Admob.cargarIncentivado();
        st.AdmobSdk.LoadsOf("rewarded").Last().Fail();
        game.Host.Step();
        // Just past the first wait of 5 seconds. The reload reaches more than Admob: "Nuestra"
        // gets one more rewarded load too, while Admob's count goes from 1 to 2.
        game.Host.RunSeconds(5.1);

        Assert.Equal(0, counter.getIncentivadosCargados());
        Assert.Equal(houseLoads + 1, st.Nuestra.RewardedLoads);
        Assert.Equal(2, st.AdmobSdk.LoadsOf("rewarded").Count());
    }
}
