/*
 * Checks how a request walks a placement's network order, one network at a time, until one serves,
 * the order runs out or something stops it. The constructor boots a stage with known orders, and
 * the tests then set how each fake behaves, make a request and compare the fakes' calls with the
 * observer's lines. The walk keeps its position in a table with one entry per placement, shared by
 * all requests for that placement. Tests that need other adapters or an unfinished pass boot a
 * stage of their own.
 */
using System.Globalization;
using Trazo.Ads.Core;
using Trazo.Engine.Http;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class WaterfallTests : IDisposable
{
    private readonly TestGame _e;
    private readonly RecordingObserver _obs = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts from a fresh stage.
    /// </summary>
    public WaterfallTests()
    {
        // With "Main" alone as a banner scene, banner requests elsewhere are turned down.
        _e = MediationStage.Create(configure: c => c.escenasConBanners = "Main").Boot();
        _e.Answer = _ => new FakeResponse(ConfigJson.Answer(
        [
            ConfigJson.Placement("banner", 1, "Admob", "Unity"),
            ConfigJson.Placement("interstitial", 1, "Admob", "Nuestra"),
            ConfigJson.Placement("incentivado", 1, "Admob", "Unity", "Nuestra"),
        ]));
        _e.WaitForFirstPass();
        // Observing and clearing come after the first pass, so the exact comparisons below see
        // nothing of the start-up.
        C.AddObserver(_obs);
        _e.Host.Log.Clear();
        foreach (var r in _e.Networks.Values) r.Calls.Clear();
    }

    public void Dispose() => _e.Dispose();

    private PubliController C => _e.Controller;

    [Fact]
    public void Every_network_that_hands_on_is_asked_in_order_then_the_waterfall_ends()
    {
        _e.Network("Admob").Interstitial = NetworkMode.HandOn;
        _e.Network("Nuestra").Interstitial = NetworkMode.HandOn;

        C.mostrarInter(0);

        Assert.Equal(["inter(0)"], _e.Network("Admob").Calls);
        Assert.Equal(["inter(0)"], _e.Network("Nuestra").Calls);
        Assert.Equal(
            ["Interstitial 0: requested", "Interstitial 0: Admob (0)", "Interstitial 0: Admob -> HandedOn",
             "Interstitial 0: Nuestra (1)", "Interstitial 0: Nuestra -> HandedOn", "Interstitial 0: end OrderExhausted"],
            _obs.Lines);
        // No wrap-around: the position stays past the end until the next request.
        Assert.Equal(3, C.indicesCascadaInter[0]);
    }

    [Fact]
    public void A_network_that_serves_ends_the_walk()
    {
        C.mostrarIncentivado(0);

        Assert.Equal(["incentivado(0)"], _e.Network("Admob").Calls);
        Assert.DoesNotContain(_e.Network("Unity").Calls, l => l.StartsWith("incentivado", StringComparison.Ordinal));
        Assert.Equal(
            ["Rewarded 0: requested", "Rewarded 0: Admob (0)", "Rewarded 0: Admob -> Served", "Rewarded 0: end Served"],
            _obs.Lines);
    }

    [Fact]
    public void Keys_are_matched_ignoring_case()
    {
        C.ordenIncentivados[0] = ["nUESTRA"];
        C.mostrarIncentivado(0);
        // Preload calls are left out, since this checks the show.
        Assert.Equal(["incentivado(0)"], _e.Network("Nuestra").Calls.Where(l => l != "cargarIncentivado"));
        // Observers get the adapter's own spelling of the key, not the one written in the order.
        Assert.Equal(["Rewarded 0: requested", "Rewarded 0: Nuestra (0)", "Rewarded 0: Nuestra -> Served", "Rewarded 0: end Served"], _obs.Lines);
    }

    [Fact]
    public void Of_two_adapters_with_the_same_key_the_earlier_one_is_always_used()
    {
        // The stage tells "Admob" and "admob" apart by exact key, while the controller treats them
        // as equal and takes the one earlier in the list.
        using var e = MediationStage.Create(["Unity", "Admob", "admob"]).Boot();
        e.WaitForFirstPass();
        e.Controller.ordenIncentivados[0] = ["ADMOB"];

        e.Controller.mostrarIncentivado(0);
        // Asked twice to show that the choice does not alternate between the two.
        e.Controller.mostrarIncentivado(0);

        Assert.Equal(2, e.Network("Admob").Calls.Count(l => l == "incentivado(0)"));
        Assert.DoesNotContain("incentivado(0)", e.Network("admob").Calls);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void A_key_without_adapter_ends_the_request_without_trying_the_next(AdKind kind)
    {
        if (kind == AdKind.Interstitial) C.ordenInters[0] = ["Inexistente", "Admob"];
        else C.ordenIncentivados[0] = ["Inexistente", "Admob"];

        if (kind == AdKind.Interstitial) C.mostrarInter(0);
        else C.mostrarIncentivado(0);

        Assert.Empty(_e.Network("Admob").Calls);
        Assert.Equal([$"{kind} 0: requested", $"{kind} 0: end NoAdapter"], _obs.Lines);
        // The closing step carries the key as written in the order and its position there, so an
        // observer can tell which entry had no adapter.
        Assert.Equal(("Inexistente", 0), (_obs.Steps[^1].Network, _obs.Steps[^1].Position));
    }

    /// <summary>
    /// The indexes lie past the end and below zero.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Banner, 3)]
    [InlineData(AdKind.Interstitial, -1)]
    [InlineData(AdKind.Rewarded, 5)]
    public void An_unknown_placement_changes_nothing_and_asks_no_network(AdKind kind, int index)
    {
        var before = string.Join(",", C.indicesCascadaBanner.Concat(C.indicesCascadaInter).Concat(C.indicesCascadaIncentivados));
        switch (kind)
        {
            case AdKind.Banner: C.cargarBanner(index); break;
            case AdKind.Interstitial: C.mostrarInter(index); break;
            default: C.mostrarIncentivado(index); break;
        }
        // There is no "requested" line, because the index is checked before the request is
        // announced.
        Assert.Equal([$"{kind} {index}: end NoSuchPlacement"], _obs.Lines);
        // Ad requests are recorded with their index, as in "inter(0)", so a bracket picks them out
        // from other calls.
        Assert.All(_e.Networks.Values, r => Assert.DoesNotContain(r.Calls, l => l.Contains('(')));
        Assert.Equal(before, string.Join(",", C.indicesCascadaBanner.Concat(C.indicesCascadaInter).Concat(C.indicesCascadaIncentivados)));
        // The next-network step checks the index too.
        C.cargarSiguienteIncentivado(9);
        Assert.Equal("Rewarded 9: end NoSuchPlacement", _obs.Lines[^1]);
        Assert.All(_e.Networks.Values, r => Assert.DoesNotContain(r.Calls, l => l.Contains('(')));
    }

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("fa-IR")]
    public void A_negative_placement_is_logged_with_a_plain_minus_whatever_the_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // These cultures write a negative number with other characters than the ASCII hyphen, so
        // culture-dependent formatting would show up in the message.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            C.mostrarInter(-2);
        }
        finally
        {
            // Restored even when the call throws, so that the culture does not leak into whatever
            // runs next on this thread.
            CultureInfo.CurrentCulture = before;
        }
        Assert.Equal(["Interstitial -2: end NoSuchPlacement"], _obs.Lines);
        // The log is read by people and tools alike: no culture's own minus sign (U+2212, U+200E...).
        Assert.Contains(_e.Messages, m => m.Contains(" -2 ", StringComparison.Ordinal));
        Assert.DoesNotContain(_e.Messages, m => m.Contains('\u2212') || m.Contains('\u200E') || m.Contains('\u200F'));
    }

    [Fact]
    public void A_late_failure_from_an_earlier_request_advances_the_shared_position()
    {
        // Admob keeps each show open until FailPending is called.
        _e.Network("Admob").Rewarded = NetworkMode.FailLater;
        // Nothing neither serves nor hands on, so the walk rests at that network and the position
        // can be read.
        _e.Network("Unity").Rewarded = NetworkMode.Nothing;
        _e.Network("Nuestra").Rewarded = NetworkMode.Nothing;

        C.mostrarIncentivado(0);
        // Each request starts again at 0 and leaves the position at 1, so two open shows now share
        // one counter.
        C.mostrarIncentivado(0);
        Assert.Equal(["incentivado(0)", "incentivado(0)"], _e.Network("Admob").Calls.Where(l => l.StartsWith("incentivado", StringComparison.Ordinal)));

        // Both of Admob's attempts fail now: the first moves on to Unity, the second skips to Nuestra.
        _e.Network("Admob").FailPending();
        Assert.Equal(["incentivado(0)"], _e.Network("Unity").Calls.Where(l => l.StartsWith("incentivado", StringComparison.Ordinal)));
        Assert.Equal(["incentivado(0)"], _e.Network("Nuestra").Calls.Where(l => l.StartsWith("incentivado", StringComparison.Ordinal)));
        Assert.Contains("Rewarded 0: Admob -> FailedLater", _obs.Lines);
        // The first failure takes entry 1, Unity, and leaves 2; the second takes entry 2, Nuestra,
        // and leaves 3.
        Assert.Equal(3, C.indicesCascadaIncentivados[0]);
    }

    [Fact]
    public void A_show_that_throws_reaches_the_caller()
    {
        _e.Network("Admob").Rewarded = NetworkMode.Throw;
        // Observers hear of the exception, yet it is not treated as a hand-on: the caller gets it
        // and Unity is not tried.
        Assert.Throws<InvalidOperationException>(() => C.mostrarIncentivado(0));
        Assert.Contains("Rewarded 0: Admob -> Threw", _obs.Lines);
        Assert.DoesNotContain(_e.Network("Unity").Calls, l => l.StartsWith("incentivado", StringComparison.Ordinal));
    }

    [Fact]
    public void Banners_load_only_while_the_active_scene_is_a_banner_scene()
    {
        C.cargarBanner(0);
        // Admob has an adapter here, so NoAdapter is also the outcome of a banner asked for
        // outside a banner scene.
        Assert.Equal(["Banner 0: requested", "Banner 0: end NoAdapter"], _obs.Lines);
        Assert.Equal("Admob", _obs.Steps[^1].Network);
        Assert.DoesNotContain("banner(0)", _e.Network("Admob").Calls);

        // Loading "Main" hides every banner and loads banner 0 there; Admob shows and hides the others.
        _e.Load("Main", 1);
        Assert.Contains("banner(0)", _e.Network("Admob").Calls);
        Assert.True(C.checkBanner());
        Assert.Equal(1, _e.Network("Admob").HideBannerCalls);
        // One hide comes from the scene load and one from Admob's show; Admob has only the first.
        Assert.Equal(2, _e.Network("Unity").HideBannerCalls);
        Assert.Equal(2, _e.Network("Nuestra").HideBannerCalls);
        Assert.Contains("Banner 0: Admob -> Served", _obs.Lines);
    }

    [Fact]
    public void Click_more_apps_never_moves_the_time_of_the_last_interstitial()
    {
        var t0 = _e.Host.Clock.UtcNow;
        // Goes through the pacing check and shows interstitial 0, but does not record the time.
        C.ClickMoreApps(0);
        Assert.Equal(["inter(0)"], _e.Network("Admob").Calls);

        // Its request passed pacing, yet a normal request right after it still passes.
        C.mostrarInter(0);
        Assert.Equal(["inter(0)", "inter(0)"], _e.Network("Admob").Calls);
        // Thirty seconds after the normal request, still inside the gap. The click is refused now
        // because mostrarInter did record its time.
        _e.Host.SetWallClock(t0.AddSeconds(30));
        C.ClickMoreApps(0);
        Assert.Equal(2, _e.Network("Admob").Calls.Count);
    }

    [Fact]
    public void Requests_before_the_first_pass_find_no_adapter()
    {
        using var e = MediationStage.Create().Boot();
        e.Host.Step();
        var obs = new RecordingObserver();
        e.Controller.AddObserver(obs);

        e.Controller.mostrarIncentivado(0);

        Assert.Equal(["Rewarded 0: requested", "Rewarded 0: end NoAdapter"], obs.Lines);
        // The order tables are filled before the first pass, so the missing network can be named
        // even though no adapter exists yet.
        Assert.Equal("Admob", obs.Steps[^1].Network);
        Assert.DoesNotContain(e.Network("Admob").Calls, l => l.Contains('('));
    }
}
