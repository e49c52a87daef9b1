/*
 * Checks the ad shown at start-up and the stored flag that the start-up scene waits on.
 * LlamarAnuncioInicial sets the flag to 0 and tries at once, then once a second while no adapter
 * for the ad is found. Giving up, a refusal by pacing or an exception sets the flag to 1; after a
 * successful show the controller leaves it at 0 for the adapter to end the wait. Observers see
 * each request and its outcome.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Http;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class StartupAdTests
{
    /// <summary>
    /// The default of -1 tells a flag that was never stored from 0, waiting, and 1, released.
    /// </summary>
    private static int StartupAdFlag(TestGame e) => e.Game.Prefs.GetInt(PubliController.CargaInicial, -1);

    [Fact]
    public void Without_the_network_it_makes_seven_attempts_a_second_apart_then_releases_the_wait()
    {
        // Admob, the network the start-up ad is asked from, is left out.
        using var e = MediationStage.Create(["Unity", "Nuestra"]).Boot();
        e.WaitForFirstPass();
        // Starts at 1 so that the 0 read below can only come from the call.
        e.Game.Prefs.SetInt(PubliController.CargaInicial, 1);

        var obs = new RecordingObserver();
        e.Controller.AddObserver(obs);

        e.Controller.LlamarAnuncioInicial();
        Assert.Equal(0, StartupAdFlag(e));
        // Covers the attempts at 0, 1, 2, 3, 4 and 5 seconds and stops short of the one at 6.
        e.Host.RunSeconds(5.9, 0.1f);
        Assert.Equal(0, StartupAdFlag(e));
        // Six attempts so far, each followed by a retry; the seventh, at 6 s, gives up.
        Assert.Equal(6, e.Controller.ContadorAppCargaAd);
        Assert.Equal(["AppOpen 0: requested"], obs.Lines);

        e.Host.RunSeconds(0.3, 0.1f);
        Assert.Equal(1, StartupAdFlag(e));
        // The last attempt gives up without raising the counter, so it stays at 6.
        Assert.Equal(6, e.Controller.ContadorAppCargaAd);
        Assert.Equal(["AppOpen 0: requested", "AppOpen 0: end GaveUp"], obs.Lines);
        // Nothing may still be scheduled: counter and observer lines must not change.
        e.Host.RunSeconds(5, 0.5f);
        Assert.Equal(6, e.Controller.ContadorAppCargaAd);
        Assert.Equal(2, obs.Lines.Count);
    }

    [Fact]
    public void An_available_ad_is_shown_and_the_adapter_owns_the_end_of_the_wait()
    {
        using var e = MediationStage.Create(configureNetwork: r => r.AppOpenAvailable = true).Boot();
        e.WaitForFirstPass();

        e.Controller.LlamarAnuncioInicial();
        // Longer than the whole run of attempts, so a repeated show would be caught.
        e.Host.RunSeconds(8, 0.25f);

        Assert.Equal(["mostrarAppCargaAd(0)"], e.Network("Admob").Calls.Where(l => l.StartsWith("mostrarApp", StringComparison.Ordinal)));
        Assert.DoesNotContain(e.Network("Unity").Calls, l => l.StartsWith("mostrarApp", StringComparison.Ordinal));
        // The fake adapter does not write the flag, so 0 shows that the controller left it alone.
        Assert.Equal(0, StartupAdFlag(e));
        // The start-up ad counts as the last interstitial: one asked for right away is refused.
        e.Controller.mostrarInter(0);
        Assert.DoesNotContain("inter(0)", e.Network("Admob").Calls);
    }

    /// <summary>
    /// The first case fails when asked whether an ad is available, the second while showing it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_network_that_throws_still_releases_the_wait(bool onAsk, bool onShow)
    {
        using var e = MediationStage.Create(configureNetwork: r =>
        {
            r.AppOpenAvailable = true;
            r.ThrowOnAppOpenCheck = onAsk;
            r.ThrowOnAppOpenShow = onShow;
        }).Boot();
        e.WaitForFirstPass();

        e.Controller.LlamarAnuncioInicial();
        e.Host.RunSeconds(8, 0.25f);

        // Otherwise the start-up scene would wait for ever.
        Assert.Equal(1, StartupAdFlag(e));
        Assert.Contains(e.Host.Log.Lines(Trazo.Engine.Logging.LogLevel.Error), l => l.Contains("Carga de app ad", StringComparison.Ordinal));
    }

    [Fact]
    public void Pacing_refuses_a_start_up_ad_shortly_after_an_interstitial()
    {
        using var e = MediationStage.Create(configureNetwork: r => r.AppOpenAvailable = true).Boot();
        e.WaitForFirstPass();
        // Puts the last interstitial ten seconds back, inside the pacing gap.
        e.Controller.SetTiempoIntersNow(e.Controller.Time_now() - 10);
        var obs = new RecordingObserver();
        e.Controller.AddObserver(obs);

        e.Controller.LlamarAnuncioInicial();

        // Read without any step in between: a refusal releases the wait at once and is not
        // retried.
        Assert.Equal(1, StartupAdFlag(e));
        Assert.Equal(["AppOpen 0: requested", "AppOpen 0: end RefusedByPacing"], obs.Lines);
        Assert.DoesNotContain("mostrarAppCargaAd(0)", e.Network("Admob").Calls);
    }

    [Fact]
    public void Adapters_that_appear_between_the_second_and_third_attempt_show_it_on_the_third()
    {
        HeldHttp http = null!;
        // The factory runs during Boot, so http may be read only after it. HeldHttp keeps the
        // request open until the test answers it.
        using var e = MediationStage.Create(http: mq => http = new HeldHttp(mq), configureNetwork: r => r.AppOpenAvailable = true).Boot();
        e.Host.Step();
        var obs = new RecordingObserver();
        e.Controller.AddObserver(obs);
        e.Controller.LlamarAnuncioInicial();      // attempt 1 at once
        e.Host.RunSeconds(1.5, 0.1f);              // attempt 2 at 1 s
        Assert.Single(http.Pending);
        Assert.Equal(2, e.Controller.ContadorAppCargaAd);

        // Ends the first pass, which builds the adapter list before the next attempt.
        http.Answer(new FakeResponse("[{}]"));
        e.Host.RunSeconds(1, 0.1f);                // attempt 3 at 2 s

        Assert.True(e.Controller.inicializado);
        Assert.Equal(["mostrarAppCargaAd(0)"], e.Network("Admob").Calls.Where(l => l.StartsWith("mostrarApp", StringComparison.Ordinal)));
        // The 2 is the attempt counted from zero, hence the third. The two attempts before it
        // leave no observer line.
        Assert.Equal(["AppOpen 0: requested", "AppOpen 0: Admob (2)", "AppOpen 0: end Served"], obs.Lines);
        Assert.Equal(0, StartupAdFlag(e));
    }
}
