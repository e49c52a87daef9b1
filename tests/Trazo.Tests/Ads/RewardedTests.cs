/*
 * Checks the preloading of rewarded ads with its retries, and the way from a ready hint through a
 * show to the reward. A preload asks every position of the adapter list at once; each position
 * that fails is tried again by itself, 30 seconds apart and at most four times. The tests set the
 * fakes' failures before boot, move simulated time forward and count the load calls. The last test
 * listens to the controller's events instead.
 */
using Trazo.Engine.Logging;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class RewardedTests
{
    /// <summary>
    /// A load that throws is counted too, so 5 means the first try and four retries.
    /// </summary>
    private static int Attempts(FakeNetwork r) => r.RewardedLoads;

    [Fact]
    public void A_network_that_always_throws_is_retried_four_times_thirty_seconds_apart()
    {
        // With -1 each load throws, with 0 none does, and with 1 just the first.
        using var e = MediationStage.Create(configureNetwork: r => r.ThrowOnLoads = r.Key == "Unity" ? -1 : 0).Boot();
        e.WaitForFirstPass();
        var unity = e.Network("Unity");

        e.Controller.cargarIncentivado();
        Assert.Equal(1, Attempts(unity));
        Assert.Contains("aaa PubliController-91: Error en Controladores Redes, no se puede cargar el Incentivado. carga de Unity fallacon la red num 1",
            e.Host.Log.Lines(LogLevel.Error));

        var seen = new List<int>();
        // seen[i] is the count after i + 1 seconds: seen[28] is read at 29 s, before the first
        // retry, and seen[30] at 31 s, just after it.
        for (var s = 1; s <= 200; s++)
        {
            e.Host.Step(1f);
            seen.Add(Attempts(unity));
        }
        // Retries land at 30, 60, 90 and 120 seconds; then nothing more.
        Assert.Equal(1, seen[28]);
        Assert.Equal(2, seen[30]);
        Assert.Equal(3, seen[60]);
        Assert.Equal(4, seen[90]);
        Assert.Equal(5, seen[120]);
        Assert.Equal(5, seen[^1]);
        Assert.Equal(1, Attempts(e.Network("Admob")));
        Assert.Equal(1, Attempts(e.Network("Nuestra")));
        // Contains on a list wants an equal line, so a failed retry logs the bare exception text,
        // without the prefix of the first try.
        Assert.Contains("carga de Unity falla", e.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_network_that_throws_once_is_retried_once()
    {
        using var e = MediationStage.Create(configureNetwork: r => r.ThrowOnLoads = r.Key == "Admob" ? 1 : 0).Boot();
        e.WaitForFirstPass();
        e.Controller.cargarIncentivado();
        // Outlasts the 120 seconds that four retries would take, so a count of 2 shows that a
        // success ends them.
        e.Host.RunSeconds(200, 1f);
        Assert.Equal(2, Attempts(e.Network("Admob")));
        Assert.Equal(1, Attempts(e.Network("Unity")));
    }

    [Fact]
    public void Only_the_failing_network_of_three_is_retried()
    {
        using var e = MediationStage.Create(configureNetwork: r => r.ThrowOnLoads = r.Key == "Unity" ? 1 : 0).Boot();
        e.WaitForFirstPass();
        e.Controller.cargarIncentivado();
        Assert.Equal([1, 1, 1], e.Networks.Values.Select(Attempts));
        e.Host.RunSeconds(31, 1f);
        // Just past the first retry; the middle count is Unity's.
        Assert.Equal([1, 2, 1], e.Networks.Values.Select(Attempts));
    }

    [Fact]
    public void A_preload_before_the_adapters_exist_retries_every_position_later()
    {
        using var e = MediationStage.Create().Boot();
        e.Answer = _ => null; // the first pass stays in flight
        e.Host.Step();

        e.Controller.cargarIncentivado();
        // The list is still empty, so the three expected positions each fail once without reaching
        // an adapter.
        Assert.Equal(3, e.Host.Log.Lines(LogLevel.Error).Count(l => l.StartsWith("aaa PubliController-91: ", StringComparison.Ordinal)));
        // Build the adapter list before the retries come.
        e.Controller.inicializarControladoresRedes();
        e.Host.RunSeconds(31, 1f);
        // A retry looks its position up again, so it finds the adapters built meanwhile. Each
        // count is 1 because the first try never got to them.
        Assert.Equal([1, 1, 1], e.Networks.Values.Select(Attempts));
    }

    [Fact]
    public void A_preload_whose_adapters_never_come_names_the_missing_position_in_every_retry()
    {
        using var e = MediationStage.Create().Boot();
        e.Answer = _ => null; // the first pass never ends, so the list is never built
        e.Host.Step();

        e.Controller.cargarIncentivado();
        e.Host.RunSeconds(200, 1f);

        var errors = e.Host.Log.Lines(LogLevel.Error);
        Assert.Contains("aaa PubliController-91: Error en Controladores Redes, no se puede cargar el Incentivado. "
            + "la lista de controladores de red no tiene todavía la posición 2con la red num 2", errors);
        // Four retries per position, each with the same plain reason.
        Assert.Equal(4, errors.Count(l => l == "la lista de controladores de red no tiene todavía la posición 1"));
        // Three first tries, plus four retries for each of three positions.
        Assert.Equal(3 + 12, errors.Count());
    }

    [Fact]
    public void The_hint_road_ready_then_show_then_reward()
    {
        using var e = MediationStage.Create().Boot();
        e.WaitForFirstPass();
        var ready = new List<string>();
        var rewards = new List<string>();
        e.Controller.OnIncentivadoCargado += (_, p) => ready.Add(p.Red);
        e.Controller.DarRecompensaIncentivado += (_, p) => rewards.Add(p.Red);
        e.Network("Admob").Rewarded = NetworkMode.HandOn;

        e.Controller.cargarIncentivado();
        // Reports Unity as ready, which raises OnIncentivadoCargado with that key; it does not
        // choose who serves the next show.
        e.Controller.IncentivadoCargado("Unity");
        e.Controller.mostrarIncentivado(0);

        Assert.Equal(["Unity"], ready);
        // The fallback order of the default "Admob-Nuestra" is Admob alone: it hands on and the waterfall ends.
        Assert.Empty(rewards);
        // The order is read at each show, so the new list counts at once: Admob hands on again and
        // Unity gives the reward.
        e.Controller.ordenIncentivados[0] = ["Admob", "Unity"];
        e.Controller.mostrarIncentivado(0);
        Assert.Equal(["Unity"], rewards);
    }
}
