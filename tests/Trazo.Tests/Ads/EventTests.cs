/*
 * Checks the events the controller raises for its network adapters: who is called, in what order,
 * on which thread, and where a subscriber's exception ends up. An adapter calls a method such as
 * IncentivadoCargado, which raises the matching event with the network key as payload. From the
 * main thread that happens within the call; from another thread it waits for the next frame. Each
 * test gets its own booted game, and those that need started adapters first wait for the first
 * configuration pass.
 */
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
        var seen = new List<string>();
        object? sender = null;
        EventHandler<IncentivadoEventArgs> a = (s, p) => { sender = s; seen.Add("a:" + p.Red); };
        EventHandler<IncentivadoEventArgs> b = (_, p) => seen.Add("b:" + p.getRed());
        C.OnIncentivadoCargado += a;
        C.OnIncentivadoCargado += b;
        C.OnIncentivadoCargado += a;

        C.IncentivadoCargado("Admob");
        Assert.Equal(["a:Admob", "b:Admob", "a:Admob"], seen);
        Assert.Same(PubliController.publiController, sender);

        // Removing takes the latest occurrence: a, b remain in that order.
        seen.Clear();
        C.OnIncentivadoCargado -= a;
        C.IncentivadoCargado("Unity");
        Assert.Equal(["a:Unity", "b:Unity"], seen);

        // Removing one that is not there changes nothing.
        C.OnIncentivadoCargado -= (_, _) => { };
        seen.Clear();
        C.IncentivadoCargado("Unity");
        // A fresh lambda equals no subscribed one, so a and b both stay.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Each_callback_raises_its_own_event()
    {
        var seen = new List<string>();
        C.OnIncentivadoCargado += (_, p) => seen.Add("cargado " + p.Red);
        C.DarRecompensaIncentivado += (_, p) => seen.Add("recompensa " + p.Red);
        C.OnInterstitialOpened += (_, p) => seen.Add("abierto " + p.Red);
        C.OnInterstitialClosed += (_, p) => seen.Add("cerrado " + p.Red);

        // A different key per callback exposes both a crossed event and a wrong payload.
        C.IncentivadoCargado("A");
        C.RecompensaIncentivado("B");
        C.InterstitialOpened("C");
        C.InterstitialCerrado("D");
        Assert.Equal(["cargado A", "recompensa B", "abierto C", "cerrado D"], seen);
    }

    [Fact]
    public void Raising_without_subscribers_does_nothing()
    {
        C.IncentivadoCargado("Admob");
        C.RecompensaIncentivado("Admob");
        C.InterstitialOpened("Admob");
        C.InterstitialCerrado("Admob");
        // An error that was caught and logged inside the raise would not fail the calls above, so
        // the log is checked too.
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
        var seen = new List<string>();
        C.OnInterstitialOpened += (_, _) => throw new InvalidOperationException("x");
        C.OnInterstitialOpened += (_, _) => seen.Add("segundo");
        C.OnInterstitialClosed += (_, _) => throw new InvalidOperationException("x");

        // Neither call throws: the controller swallows an exception from a full-screen event, but
        // it still ends the raise before the second subscriber.
        C.InterstitialOpened("Admob");
        C.InterstitialCerrado("Admob");
        Assert.Empty(seen);
    }

    [Fact]
    public void A_throwing_rewarded_subscriber_reaches_the_adapter()
    {
        var seen = new List<string>();
        C.DarRecompensaIncentivado += (_, _) => throw new InvalidOperationException("pago");
        C.DarRecompensaIncentivado += (_, _) => seen.Add("segundo");
        C.OnIncentivadoCargado += (_, _) => throw new InvalidOperationException("cargado");

        // Rewarded events let the exception through to the adapter that made the call, unlike the
        // full-screen ones. The second subscriber is not reached here either.
        Assert.Equal("pago", Assert.Throws<InvalidOperationException>(() => C.RecompensaIncentivado("Admob")).Message);
        Assert.Equal("cargado", Assert.Throws<InvalidOperationException>(() => C.IncentivadoCargado("Admob")).Message);
        Assert.Empty(seen);
    }

    [Fact]
    public void Subscribing_from_many_threads_at_once_loses_nobody()
    {
        const int threads = 8, byThread = 250;
        var calls = 0;
        var adapters = Enumerable.Range(0, threads * byThread)
            .Select(_ => new EventHandler<InterstitialEventArgs>((_, _) => Interlocked.Increment(ref calls)))
            .ToArray();
        Parallel.For(0, threads, h =>
        {
            // Each worker adds its own slice, worker 3 taking indices 750 to 999. If adding were a
            // plain read and write, overlapping adds would lose handlers and the count would fall
            // short of 8 × 250 = 2000.
            for (var i = 0; i < byThread; i++) C.OnInterstitialClosed += adapters[h * byThread + i];
        });
        C.InterstitialCerrado("Admob");
        Assert.Equal(threads * byThread, calls);

        Parallel.For(0, threads, h =>
        {
            // Every second handler goes: 125 per slice, 1000 in all, which leaves 1000 to be
            // called.
            for (var i = 0; i < byThread; i += 2) C.OnInterstitialClosed -= adapters[h * byThread + i];
        });
        calls = 0;
        C.InterstitialCerrado("Admob");
        Assert.Equal(threads * byThread / 2, calls);
    }

    [Fact]
    public void Callbacks_from_another_thread_run_on_the_main_thread_at_the_next_frame()
    {
        _e.WaitForFirstPass();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        C.OnIncentivadoCargado += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        C.ordenInters[0] = ["Admob", "Unity"];
        // Admob keeps the request open until FailPending, so the fallback to Unity can be set off
        // from the other thread.
        _e.Network("Admob").Interstitial = NetworkMode.FailLater;
        C.mostrarInter(0);

        var sdk = new Thread(() =>
        {
            C.IncentivadoCargado("Unity");
            _e.Network("Admob").FailPending();
        });
        sdk.Start();
        // The main thread is blocked here, so a callback that waited for it would run into the
        // limit instead of hanging the test.
        Assert.True(sdk.Join(TimeSpan.FromSeconds(10)));
        Assert.Empty(threads);
        Assert.DoesNotContain("inter(0)", _e.Network("Unity").Calls);

        // The frame runs the queued callbacks: the event reaches its subscriber, and Admob's
        // failure moves the interstitial on to Unity, next in ordenInters[0].
        _e.Host.Step();
        Assert.Equal([mainThread], threads);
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
        // Empties Admob's position, so Nuestra has to be found beyond a null, while hiding Admob
        // finds no adapter and returns quietly.
        C.manejadoresRedes[0] = null;

        C.OcultarBanner("Nuestra");
        C.OcultarBanner("Admob");

        Assert.Equal(1, _e.Network("Nuestra").HideBannerCalls);
        Assert.Equal(0, _e.Network("Unity").HideBannerCalls);
    }
}
