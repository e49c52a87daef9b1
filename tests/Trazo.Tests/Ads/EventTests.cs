using Trazo.Ads.Core;
using Trazo.Engine.Logging;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class EventTests : IDisposable
{
    private readonly TestGame _e = MediationStage.Create().Boot();

    public void Dispose() => _e.Dispose();

    private PubliController C => _e.Controller;

    [Fact]
    public void Raising_calls_subscribers_in_order_with_the_shared_instance_and_key()
    {
        var vistos = new List<string>();
        object? remitente = null;
        EventHandler<IncentivadoEventArgs> a = (s, p) => { remitente = s; vistos.Add("a:" + p.Red); };
        EventHandler<IncentivadoEventArgs> b = (_, p) => vistos.Add("b:" + p.getRed());
        C.OnIncentivadoCargado += a;
        C.OnIncentivadoCargado += b;
        C.OnIncentivadoCargado += a;

        C.IncentivadoCargado("Admob");
        Assert.Equal(["a:Admob", "b:Admob", "a:Admob"], vistos);
        Assert.Same(PubliController.publiController, remitente);

        // Removing takes the latest occurrence: a, b remain in that order.
        vistos.Clear();
        C.OnIncentivadoCargado -= a;
        C.IncentivadoCargado("Unity");
        Assert.Equal(["a:Unity", "b:Unity"], vistos);

        // Removing one that is not there changes nothing.
        C.OnIncentivadoCargado -= (_, _) => { };
        vistos.Clear();
        C.IncentivadoCargado("Unity");
        Assert.Equal(2, vistos.Count);
    }

    [Fact]
    public void Each_callback_raises_its_own_event()
    {
        var vistos = new List<string>();
        C.OnIncentivadoCargado += (_, p) => vistos.Add("cargado " + p.Red);
        C.DarRecompensaIncentivado += (_, p) => vistos.Add("recompensa " + p.Red);
        C.OnInterstitialOpened += (_, p) => vistos.Add("abierto " + p.Red);
        C.OnInterstitialClosed += (_, p) => vistos.Add("cerrado " + p.Red);

        C.IncentivadoCargado("A");
        C.RecompensaIncentivado("B");
        C.InterstitialOpened("C");
        C.InterstitialCerrado("D");
        Assert.Equal(["cargado A", "recompensa B", "abierto C", "cerrado D"], vistos);
    }

    [Fact]
    public void Raising_without_subscribers_does_nothing()
    {
        C.IncentivadoCargado("Admob");
        C.RecompensaIncentivado("Admob");
        C.InterstitialOpened("Admob");
        C.InterstitialCerrado("Admob");
        Assert.Empty(_e.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Payloads_start_as_Unknown()
    {
        Assert.Equal("Unknown", new IncentivadoEventArgs().Red);
        Assert.Equal("Unknown", new InterstitialEventArgs().getRed());
        Assert.IsAssignableFrom<AdEventArgs>(new IncentivadoEventArgs());
        Assert.IsAssignableFrom<AdEventArgs>(new InterstitialEventArgs());
    }

    [Fact]
    public void A_throwing_full_screen_subscriber_is_dropped_and_stops_that_raise()
    {
        var vistos = new List<string>();
        C.OnInterstitialOpened += (_, _) => throw new InvalidOperationException("x");
        C.OnInterstitialOpened += (_, _) => vistos.Add("segundo");
        C.OnInterstitialClosed += (_, _) => throw new InvalidOperationException("x");

        C.InterstitialOpened("Admob");
        C.InterstitialCerrado("Admob");
        Assert.Empty(vistos);
    }

    [Fact]
    public void A_throwing_rewarded_subscriber_reaches_the_adapter()
    {
        var vistos = new List<string>();
        C.DarRecompensaIncentivado += (_, _) => throw new InvalidOperationException("pago");
        C.DarRecompensaIncentivado += (_, _) => vistos.Add("segundo");
        C.OnIncentivadoCargado += (_, _) => throw new InvalidOperationException("cargado");

        Assert.Equal("pago", Assert.Throws<InvalidOperationException>(() => C.RecompensaIncentivado("Admob")).Message);
        Assert.Equal("cargado", Assert.Throws<InvalidOperationException>(() => C.IncentivadoCargado("Admob")).Message);
        Assert.Empty(vistos);
    }

    [Fact]
    public void Subscribing_from_many_threads_at_once_loses_nobody()
    {
        const int hilos = 8, porHilo = 250;
        var llamadas = 0;
        var manejadores = Enumerable.Range(0, hilos * porHilo)
            .Select(_ => new EventHandler<InterstitialEventArgs>((_, _) => Interlocked.Increment(ref llamadas)))
            .ToArray();
        Parallel.For(0, hilos, h =>
        {
            for (var i = 0; i < porHilo; i++) C.OnInterstitialClosed += manejadores[h * porHilo + i];
        });
        C.InterstitialCerrado("Admob");
        Assert.Equal(hilos * porHilo, llamadas);

        Parallel.For(0, hilos, h =>
        {
            for (var i = 0; i < porHilo; i += 2) C.OnInterstitialClosed -= manejadores[h * porHilo + i];
        });
        llamadas = 0;
        C.InterstitialCerrado("Admob");
        Assert.Equal(hilos * porHilo / 2, llamadas);
    }

    [Fact]
    public void Callbacks_from_another_thread_run_on_the_main_thread_at_the_next_frame()
    {
        _e.WaitForFirstPass();
        var hiloPrincipal = Environment.CurrentManagedThreadId;
        var hilos = new List<int>();
        C.OnIncentivadoCargado += (_, _) => hilos.Add(Environment.CurrentManagedThreadId);
        C.ordenInters[0] = ["Admob", "Unity"];
        _e.Network("Admob").Interstitial = NetworkMode.FailLater;
        C.mostrarInter(0);

        var sdk = new Thread(() =>
        {
            C.IncentivadoCargado("Unity");
            _e.Network("Admob").FailPending();
        });
        sdk.Start();
        Assert.True(sdk.Join(TimeSpan.FromSeconds(10)));
        Assert.Empty(hilos);
        Assert.DoesNotContain("inter(0)", _e.Network("Unity").Calls);

        _e.Host.Step();
        Assert.Equal([hiloPrincipal], hilos);
        Assert.Contains("inter(0)", _e.Network("Unity").Calls);
    }

    [Fact]
    public void Other_networks_are_those_whose_key_does_not_contain_the_given_one()
    {
        _e.WaitForFirstPass();
        Assert.Equal(["Admob", "Nuestra"], C.GetRedesAparteDe("Unity"));
        Assert.Equal(["Admob", "Unity", "Nuestra"], C.GetRedesAparteDe("Otra"));

        C.OcultarBanner("Nuestra");
        Assert.Equal(1, _e.Network("Nuestra").HideBannerCalls);
        Assert.Equal(0, _e.Network("Admob").HideBannerCalls);
        Assert.Equal(0, _e.Network("Unity").HideBannerCalls);
    }

    [Fact]
    public void Hiding_a_network_s_banner_passes_over_an_empty_position()
    {
        _e.WaitForFirstPass();
        C.manejadoresRedes[0] = null;

        C.OcultarBanner("Nuestra");
        C.OcultarBanner("Admob");

        Assert.Equal(1, _e.Network("Nuestra").HideBannerCalls);
        Assert.Equal(0, _e.Network("Unity").HideBannerCalls);
    }
}
