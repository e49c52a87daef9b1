/*
 * Checks the Unity adapter's rules against recording fakes, with no network involved. The test
 * plays the SDK: it fires callbacks the fake kept from the adapter's calls, or calls the adapter's
 * listener methods directly. Requests then enter through the controller's waterfall or the adapter
 * itself, and the outcome is read from the adapter's flags, the fake SDK's ordered call list and
 * the calls that reach "Nuestra", the network a request falls to when neither Admob nor Unity can
 * serve it. StartNetworks comes first in each test, and completeInit: false leaves the
 * initialisation callback to the test.
 */
using Trazo.Platform.Unity;
using Trazo.Scenes.AdTest;

namespace Trazo.Tests.Adapters;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// controller is also reachable through a static.
/// </summary>
[Collection("game")]
public sealed class UnityAdapterTests
{
    [Fact]
    public void Start_up_loads_the_banner_and_the_interstitial_once_the_sdk_is_ready_and_nothing_rewarded()
    {
        using var game = AdapterStage.Create(unity: u => (u.appID_Android, u.modoTest) = ("5551234", true)).Build().StartNetworks(completeInit: false);
        var unity = game.Adapters.Unity;
        var sdk = game.Adapters.UnitySdk;
        Assert.Equal(("Unity", "Unity Ads", AdapterStage.Site + "politicas/unity.html"), (unity.red, unity.nombrePublico, unity.linkPoliticas));
        // Until the SDK reports back, initialising is the one call allowed; the loads hang on the
        // callback below.
        Assert.Equal(["Initialize(5551234,True)"], sdk.Calls);

        sdk.InitListener!.OnInitializationComplete();
        // The whole list is compared, so order counts (position before banner load) and a rewarded
        // load would fail the test as an extra entry.
        Assert.Equal(["Initialize(5551234,True)", "SetBannerPosition(BottomCenter)", "LoadBanner(Banner_Android)", "Load(Interstitial_Android)"], sdk.Calls);
        Assert.Contains("Unity Ads initialization complete.", game.Messages);
    }

    /// <summary>
    /// The placement name alone decides: both "Rewarded_" names pay in whichever state is given,
    /// while "rewarded_android" does not, so the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Rewarded_Android", UnityAdsShowCompletionState.Completed, 1)]
    [InlineData("Rewarded_Android", UnityAdsShowCompletionState.Skipped, 1)]
    [InlineData("Rewarded_Android", UnityAdsShowCompletionState.Undetermined, 1)]
    [InlineData("Rewarded_iOS", UnityAdsShowCompletionState.Completed, 1)]
    [InlineData("Interstitial_Android", UnityAdsShowCompletionState.Completed, 0)]
    [InlineData("rewarded_android", UnityAdsShowCompletionState.Completed, 0)]
    public void A_completed_show_of_a_rewarded_placement_pays_whatever_its_state_and_closes_the_test_panels(string placement, UnityAdsShowCompletionState state, int pays)
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var unity = game.Adapters.Unity;
        var rewards = new List<string>();
        game.Mediation.DarRecompensaIncentivado += (_, e) => rewards.Add(e.Red);
        // All three panels are opened first, so a closed one afterwards can only be the work of
        // the completion.
        unity.mostrarInterstitialEditorTests();
        unity.mostrarIncentivadoEditorTests();
        unity.mostrarBannerEditorTests();

        // Reported without a show before it: the adapter pays on the callback itself and asks for
        // no earlier call.
        unity.OnShowComplete(placement, state);

        Assert.Equal(pays, rewards.Count(r => r == "Unity"));
        var panels = unity.Owner.Children.Select(c => (c.Name, c.ActiveSelf)).ToList();
        Assert.Equal(UnityTestPanels.Names, panels.Select(p => p.Name));
        // A paid completion gives [true, false, false], an unpaid one [true, true, true]: the
        // first panel stays open either way.
        Assert.Equal([true, pays == 0, pays == 0], panels.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void A_reward_on_an_object_without_test_panels_is_still_paid_and_breaks_nothing()
    {
        using var game = AdapterStage.Create(panels: false).Build().StartNetworks();
        var rewards = 0;
        game.Mediation.DarRecompensaIncentivado += (_, _) => rewards++;

        game.Adapters.Unity.OnShowComplete("Rewarded_Android", UnityAdsShowCompletionState.Completed);
        game.Adapters.Unity.mostrarBannerEditorTests();
        Assert.Equal(1, rewards);
    }

    /// <summary>
    /// The banner test wins over the interstitial one, as "Banner_Inter" shows. "INTERSTITIAL"
    /// matches neither by case and sets the rewarded flag, so that flag is the fallback for
    /// unmatched names.
    /// </summary>
    [Theory]
    [InlineData("Banner_Inter", true, false, false)]
    [InlineData("mybanner", true, false, false)]
    [InlineData("Interstitial_Android", false, true, false)]
    [InlineData("splash_inter", false, true, false)]
    [InlineData("INTERSTITIAL", false, false, true)]
    [InlineData("Rewarded_Android", false, false, true)]
    public void A_loaded_placement_sets_one_flag_by_case_sensitive_name_parts(string placement, bool banner, bool inter, bool rewarded)
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var unity = game.Adapters.Unity;
        unity.OnAdLoaded(placement);
        Assert.Equal((banner, inter, rewarded), (unity.isReadyBanner, unity.isReadyInter, unity.isReadyRewarded));
    }

    [Fact]
    public void After_a_failed_interstitial_load_every_request_goes_to_the_next_network_and_none_loads_again()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        st.UnitySdk.LoadListener!.OnAdFailedToLoad("Interstitial_Android", UnityAdsLoadError.NoFill, "No fill");
        // Counted after the failure, so the comparison below isolates loads caused by the three
        // requests.
        var loads = st.UnitySdk.Count("Load(Interstitial_Android)");

        for (var i = 0; i < 3; i++) game.Mediation.mostrarInter(0);

        Assert.Equal(3, st.Nuestra.Calls.Count(l => l == "inter(0)"));
        Assert.Equal(loads, st.UnitySdk.Count("Load(Interstitial_Android)"));
        Assert.Equal(0, st.UnitySdk.Count("Show(Interstitial_Android)"));
    }

    [Fact]
    public void A_loaded_interstitial_reports_its_opening_before_the_show_and_loads_the_next_one()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        var order = new List<string>();
        // The handler records how many shows the SDK had seen when the event came; "shows=0"
        // therefore proves the opening is reported first.
        game.Mediation.OnInterstitialOpened += (_, e) => order.Add("opened " + e.Red + " shows=" + st.UnitySdk.Count("Show(Interstitial_Android)"));
        st.Unity.OnAdLoaded("Interstitial_Android");
        // Admob has none loaded and hands on to Unity.
        game.Mediation.mostrarInter(0);

        Assert.Equal(["opened Unity shows=0"], order);
        Assert.Equal(["Show(Interstitial_Android)", "Load(Interstitial_Android)"], st.UnitySdk.Calls.TakeLast(2));
        // Showing uses up the flag; the load just started must report back before it is set again.
        Assert.False(st.Unity.isReadyInter);
        Assert.DoesNotContain("inter(0)", st.Nuestra.Calls);
    }

    [Fact]
    public void A_banner_shows_once_per_loaded_report_and_hides_the_other_networks_banners()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        st.UnitySdk.BannerLoaded!();
        // Hides may already have happened during start-up, so the check below compares against
        // this count, not against zero.
        var houseHides = st.Nuestra.HideBannerCalls;

        st.Unity.mostrarBanner(0);
        Assert.Equal(1, st.UnitySdk.Count("ShowBanner(Banner_Android)"));
        Assert.Equal(houseHides + 1, st.Nuestra.HideBannerCalls);
        // Unity's own banner must not be hidden by the call that shows it.
        Assert.Equal(0, st.UnitySdk.Count("HideBanner"));

        // No new loaded report since: the next request passes on.
        game.Mediation.cargarBanner(0);
        Assert.Equal(1, st.UnitySdk.Count("ShowBanner(Banner_Android)"));
        // The request is held by Admob's banner; failing it and stepping a frame lets the request
        // move on until it reaches "Nuestra".
        st.AdmobSdk.Banners[0].Fail();
        game.Host.Step();
        Assert.Contains("banner(0)", st.Nuestra.Calls);

        st.UnitySdk.BannerError!("no fill");
        Assert.False(st.Unity.bannerLoaded);
        Assert.Contains("aaa: Banner UnityAds-> bannerError event received: no fill", game.Messages);
    }

    [Fact]
    public void A_rewarded_video_is_ready_without_the_controller_being_told_and_one_not_ready_loads_and_hands_on()
    {
        using var game = AdapterStage.Create().Build().StartNetworks();
        var st = game.Adapters;
        var loaded = 0;
        game.Mediation.OnIncentivadoCargado += (_, _) => loaded++;

        // Nothing rewarded is loaded at start-up, so this request does two things: it starts
        // Unity's first load and still goes on to "Nuestra" instead of waiting.
        game.Mediation.mostrarIncentivado(0);
        Assert.Equal(1, st.UnitySdk.Count("Load(Rewarded_Android)"));
        Assert.Equal(["incentivado(0)"], st.Nuestra.Calls.Where(l => l.StartsWith("incentivado", StringComparison.Ordinal)));

        st.Unity.OnAdLoaded("Rewarded_Android");
        // Asked with 3 here and shown with 0 below: one loaded video answers for either index.
        Assert.True(st.Unity.isIncentivadoListo(3));
        Assert.Equal(0, loaded);
        game.Mediation.mostrarIncentivado(0);
        Assert.Equal(1, st.UnitySdk.Count("Show(Rewarded_Android)"));
        Assert.False(st.Unity.isIncentivadoListo(0));
        // No load follows a show.
        Assert.Equal(1, st.UnitySdk.Count("Load(Rewarded_Android)"));
    }

    [Fact]
    public void Unity_has_no_start_up_ad_and_a_failed_initialisation_leaves_every_request_to_the_next_network()
    {
        using var game = AdapterStage.Create().Build().StartNetworks(completeInit: false);
        var st = game.Adapters;
        st.UnitySdk.InitListener!.OnInitializationFailed(UnityAdsInitializationError.InvalidArgument, "bad id");
        Assert.Contains("Unity Ads Initialization Failed: InvalidArgument - bad id", game.Messages);
        // After the failure the list still holds just the initialisation, so no banner or
        // interstitial load was tried.
        Assert.Equal(["Initialize(0000000,False)"], st.UnitySdk.Calls);

        st.Unity.mostrarAppCargaAd(0);
        Assert.False(st.Unity.IsCargaAppAdAvailable());
        game.Mediation.mostrarInter(0);
        game.Mediation.mostrarIncentivado(0);
        // The filter keeps calls recorded with an argument. Two entries for three requests mean
        // the start-up ad request above passed nothing of that kind on.
        Assert.Equal(["inter(0)", "incentivado(0)"], st.Nuestra.Calls.Where(l => l.Contains('(')));
    }
}
