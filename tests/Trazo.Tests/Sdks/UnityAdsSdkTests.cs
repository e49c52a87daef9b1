using Trazo.Sdks.Unity;

namespace Trazo.Tests.Sdks;

public sealed class UnityAdsSdkTests
{
    /// <summary>
    /// One object plays all three listener roles, so initialisation, load and show reports share a
    /// single log in the order they came. Messages are left out of it; only the error kinds are
    /// compared.
    /// </summary>
    private sealed class Listener(AdSdkRig rig) : IUnitySdkInitListener, IUnitySdkLoadListener, IUnitySdkShowListener
    {
        public void InitializationComplete() => rig.Record("init");

        public void InitializationFailed(UnitySdkInitError error, string message) => rig.Record($"init failed {error}");

        public void Loaded(string placement) => rig.Record($"loaded {placement}");

        public void FailedToLoad(string placement, UnitySdkLoadError error, string message) => rig.Record($"load failed {placement} {error}");

        public void ShowFailed(string placement, UnitySdkShowError error, string message) => rig.Record($"show failed {error}");

        public void ShowStarted(string placement) => rig.Record($"start {placement}");

        public void ShowClicked(string placement) => rig.Record("click");

        public void ShowCompleted(string placement, UnitySdkCompletion completion) => rig.Record($"complete {placement} {completion}");
    }

    /// <summary>
    /// Waits for the flag and for the logged report, so every log built on this starts with
    /// "init@main". The rig is handed over undisposed, and the caller must dispose it.
    /// </summary>
    private static async Task<(AdSdkRig Rig, Listener Listener)> Ready(TimeSpan? limit = null)
    {
        var rig = await AdSdkRig.StartAsync(limit);
        var listener = new Listener(rig);
        rig.Unity.Initialize("1234567", testMode: true, listener);
        Assert.True(await rig.PumpUntil(() => rig.Unity.Initialized && !rig.Events.IsEmpty));
        return (rig, listener);
    }

    private static async Task Load(AdSdkRig rig, Listener listener, string placement)
    {
        // Counted before the call, so a report made during Load itself is noticed too. Success and
        // failure both end the wait.
        var before = rig.Events.Count;
        rig.Unity.Load(placement, listener);
        Assert.True(await rig.PumpUntil(() => rig.Events.Count > before), "the load never reported");
    }

    /// <summary>
    /// Raw answers with the log entry each must produce. JSON that breaks off halfway is reported
    /// as Internal, the same as the server's own internal error.
    /// </summary>
    public static TheoryData<string, string> Outcomes => new()
    {
        { FakeAdNetwork.Fill(), "loaded Interstitial_Android" },
        { FakeAdNetwork.NoFill, "load failed Interstitial_Android NoFill" },
        { FakeAdNetwork.Error("internal_error"), "load failed Interstitial_Android Internal" },
        { FakeAdNetwork.Error("invalid_request"), "load failed Interstitial_Android InvalidArgument" },
        { "{\"result\":", "load failed Interstitial_Android Internal" },
        { FakeAdNetwork.HoldAnswer, "load failed Interstitial_Android Timeout" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task Every_load_result_arrives_on_the_main_thread(string answer, string expected)
    {
        var (rig, listener) = await Ready(TimeSpan.FromMilliseconds(1500));
        await using var _ = rig;
        rig.Network.Answer = (_, _) => answer;

        await Load(rig, listener, "Interstitial_Android");

        Assert.Equal(["init@main", $"{expected}@main"], rig.Events);
        // In test mode the game id given in Ready travels as test_device. The format in the path
        // is "interstitial", while the placement name is sent as the unit.
        Assert.StartsWith("/red/unity/interstitial?unit=Interstitial_Android&npa=0&test_device=1234567&", rig.Network.Requests.Single());
    }

    [Fact]
    public async Task Loads_before_initialisation_and_an_empty_game_id_fail()
    {
        // Starts the rig directly because Ready would initialise the SDK. Both calls are turned
        // down before anything is sent, hence the empty request list.
        await using var rig = await AdSdkRig.StartAsync();
        var listener = new Listener(rig);
        rig.Unity.Load("Rewarded_Android", listener);
        rig.Unity.Initialize(" ", testMode: false, listener);
        Assert.True(await rig.PumpUntil(() => rig.Events.Count >= 2));

        Assert.Equal(["load failed Rewarded_Android NotInitialized@main", "init failed InvalidArgument@main"], rig.Events);
        Assert.Empty(rig.Network.Requests);
    }

    [Fact]
    public async Task A_rewarded_video_watched_to_the_end_completes()
    {
        var (rig, listener) = await Ready();
        await using var _ = rig;
        rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(countdown: 2);
        await Load(rig, listener, "Rewarded_Android");
        Assert.EndsWith("/rewarded", rig.Network.Requests.Single().Split('?')[0]);

        rig.Unity.Show("Rewarded_Android", listener);
        rig.Step();
        var screen = rig.Screen("Unity.rewarded")!;
        Assert.Contains("Test ad · Unity\nRewarded_Android", AdSdkRig.AllText(screen));
        // 120 steps run out the 2 s countdown and five more clear the boundary, so Close now
        // counts as Completed.
        rig.Step(60 * 2 + 5);
        rig.Click(screen, "Close");

        Assert.True(screen.IsClosed);
        Assert.Equal(["init@main", "loaded Rewarded_Android@main", "start Rewarded_Android@main", "complete Rewarded_Android Completed@main"], rig.Events);
    }

    [Fact]
    public async Task A_rewarded_video_closed_early_is_skipped_without_asking()
    {
        var (rig, listener) = await Ready();
        await using var _ = rig;
        await Load(rig, listener, "Rewarded_Android");
        rig.Unity.Show("Rewarded_Android", listener);
        rig.Step();
        var screen = rig.Screen("Unity.rewarded")!;

        rig.Step(60);
        // One click ends it after a second of play: no confirmation is asked, and the outcome is
        // told only by Skipped.
        rig.Click(screen, "Close");

        Assert.True(screen.IsClosed);
        Assert.Equal("complete Rewarded_Android Skipped@main", rig.Events.Last());
    }

    [Fact]
    public async Task A_show_taken_off_screen_by_something_else_is_undetermined()
    {
        var (rig, listener) = await Ready();
        await using var _ = rig;
        await Load(rig, listener, "Interstitial_Android");
        rig.Unity.Show("Interstitial_Android", listener);
        rig.Step();

        // Closes the surface behind the SDK's back. The step that follows lets it notice, and as
        // the player neither finished nor skipped, the result is Undetermined.
        rig.Screen("Unity.interstitial")!.Close();
        rig.Step();

        Assert.Equal("complete Interstitial_Android Undetermined@main", rig.Events.Last());
    }

    [Fact]
    public async Task A_placement_shows_once_per_load_and_a_failing_show_reports_it()
    {
        var (rig, listener) = await Ready();
        await using var _ = rig;
        rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(showFails: true);
        await Load(rig, listener, "Interstitial_Android");

        rig.Unity.Show("Interstitial_Android", listener);
        // The first show uses up the load even though it fails, so the second finds nothing and
        // reports NotReady.
        rig.Unity.Show("Interstitial_Android", listener);
        Assert.True(await rig.PumpUntil(() => rig.Events.Count >= 4));

        // Skips the initialisation and load entries.
        Assert.Equal(["show failed VideoPlayerError@main", "show failed NotReady@main"], rig.Events.Skip(2));
        Assert.Empty(rig.Stage.Screens);
    }

    [Fact]
    public async Task The_banner_loads_shows_and_hides_without_being_destroyed()
    {
        var (rig, _) = await Ready();
        await using var __ = rig;
        rig.Unity.SetBannerPosition(UnitySdkBannerPosition.BottomCenter);
        rig.Unity.LoadBanner("Banner_Android", () => rig.Record("banner loaded"), m => rig.Record("banner error"));
        // The second event is the banner's outcome; a failed load would end the wait as well, and
        // the next check tells them apart.
        Assert.True(await rig.PumpUntil(() => rig.Events.Count >= 2));
        Assert.Equal("banner loaded@main", rig.Events.Last());

        rig.Unity.ShowBanner("Banner_Android");
        rig.Step();
        var screen = rig.Unity.BannerScreen!;
        Assert.True(screen.Visible);
        // 110 + 320 + 110 makes a screen 540 wide, and 910 + 50 one 960 high, so the strip is
        // centred on the bottom edge.
        Assert.Equal(new System.Drawing.RectangleF(110, 910, 320, 50), screen.Rect);

        rig.Unity.HideBanner();
        rig.Step();
        Assert.False(screen.Visible);
        // Hiding keeps the surface open, so the next ShowBanner needs no new load and brings back
        // the same object.
        Assert.False(screen.IsClosed);
        rig.Unity.ShowBanner("Banner_Android");
        rig.Step();
        Assert.True(screen.Visible);
        Assert.Same(screen, rig.Unity.BannerScreen);
    }
}
