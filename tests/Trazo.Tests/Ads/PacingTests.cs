/*
 * Checks when the controller lets an interstitial through, judged by the wall clock. The
 * constructor boots a game with one paced placement (index 0) and one that ignores pacing (index
 * 1), and waits for the configuration to apply. Tests then call Ask, which sets the time as an
 * offset from T0 and tells from the fake network's call list whether the request got through.
 * xUnit builds a new instance per test, so no pacing state carries over.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Http;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class PacingTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);
    private readonly TestGame _e;

    public PacingTests()
    {
        _e = MediationStage.Create(configure: c => c.ordenPorDefectoInters = ["Admob", "Admob"]).Boot();
        _e.Answer = _ => new FakeResponse(ConfigJson.Answer(
            [ConfigJson.Placement("interstitial", 1, "Admob"), ConfigJson.Placement("interstitial", 2, true, "Admob")]));
        _e.WaitForFirstPass();
        // Switched off after the first pass, so the tests alone decide the time.
        _e.Host.RealTimeFollowsFrames = false;
    }

    public void Dispose() => _e.Dispose();

    private PubliController C => _e.Controller;

    /// <summary>Requests interstitial <paramref name="index"/> at T0 + <paramref name="seconds"/>; true when it reached the network.</summary>
    private bool Ask(int seconds, int index = 0)
    {
        _e.Host.SetWallClock(T0.AddSeconds(seconds));
        // The fake records a show call before mostrarInter returns, so comparing counts is enough
        // and no frame has to run.
        var before = _e.Network("Admob").Calls.Count;
        C.mostrarInter(index);
        return _e.Network("Admob").Calls.Count > before;
    }

    [Fact]
    public void The_clock_is_whole_unix_seconds_of_the_wall_clock()
    {
        _e.Host.SetWallClock(T0.AddMilliseconds(999));
        Assert.Equal((int)T0.ToUnixTimeSeconds(), C.Time_now());
    }

    [Theory]
    [InlineData(-500, 0)]
    [InlineData(-1750, -1)]
    [InlineData(-3_600_000, -3600)]
    public void Before_1970_the_clock_cuts_toward_zero(int milliseconds, int expected)
    {
        _e.Host.SetWallClock(DateTimeOffset.UnixEpoch.AddMilliseconds(milliseconds));
        Assert.Equal(expected, C.Time_now());
    }

    [Fact]
    public void The_single_gap_must_be_exceeded()
    {
        C.tiempos_entre_inters = null;
        Assert.True(Ask(0));
        // Exactly 60 seconds is still too soon; 61 passes. The next gap runs from 61, so 100 (39
        // later) fails and 122 passes.
        Assert.False(Ask(60));
        Assert.True(Ask(61));
        Assert.False(Ask(100));
        Assert.True(Ask(122));
    }

    [Fact]
    public void Per_show_gaps_are_used_one_per_interstitial_let_through_then_the_single_gap()
    {
        C.tiempos_entre_inters = [30, 90];
        // Starts the first gap at T0, so the offsets below count from there.
        C.SetTiempoIntersNow((int)T0.ToUnixTimeSeconds());

        Assert.False(Ask(30));
        Assert.False(Ask(30));      // a refusal does not use up a gap
        Assert.True(Ask(31));
        // The second gap runs from 31: 121 is exactly 90 later and fails, 122 passes. After that
        // the list is used up and 60 applies, so 182 fails and 183 passes.
        Assert.False(Ask(31 + 90));
        Assert.True(Ask(31 + 91));
        Assert.False(Ask(122 + 60));
        Assert.True(Ask(122 + 61));
        Assert.True(Ask(183 + 61));
    }

    [Fact]
    public void An_empty_gap_list_is_no_list()
    {
        C.tiempos_entre_inters = [];
        Assert.True(Ask(0));
        Assert.False(Ask(60));
        Assert.True(Ask(61));
    }

    [Fact]
    public void A_placement_that_ignores_pacing_passes_and_leaves_the_pacing_time_alone()
    {
        Assert.True(Ask(0));
        Assert.True(Ask(5, 1));
        Assert.True(Ask(6, 1));
        Assert.False(Ask(60));
        // Had the request at 6 been stored, only 55 seconds would have passed here and this would
        // fail.
        Assert.True(Ask(61));
    }

    [Fact]
    public void A_clock_set_back_refuses_until_it_passes_the_stored_time_and_gap()
    {
        Assert.True(Ask(0));
        Assert.False(Ask(-3600));
        // Shows that the refused request at -3600 did not replace the stored time; otherwise this
        // one would pass.
        Assert.False(Ask(59));
        Assert.True(Ask(61));
    }

    [Fact]
    public void A_refusal_is_reported_to_observers_and_asks_no_network()
    {
        var obs = new RecordingObserver();
        C.AddObserver(obs);
        Assert.True(Ask(0));
        Assert.False(Ask(10));
        // Only the last two lines belong to the refused request; the earlier ones come from the
        // one that was served.
        Assert.Equal(["Interstitial 0: requested", "Interstitial 0: end RefusedByPacing"], obs.Lines.TakeLast(2));
    }
}
