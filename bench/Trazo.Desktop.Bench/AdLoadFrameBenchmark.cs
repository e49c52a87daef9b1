/*
 * Times window frames with and without ad loads running, and prints how the two cases compare. Run
 * starts a local HTTP server, builds a screen of widgets and points both ad SDKs at that server.
 * It then switches between Idle, which lets the running loads end, and Busy, which starts chains
 * of loads that renew themselves from their own callbacks. Both set the shared loading flag, which
 * decides whether a finished load starts another. Frame times are pooled per case in a Sample, and
 * the figures are printed once the window is closed.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Trazo.Benchmarking;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Desktop.Sdks;
using Trazo.Engine.Widgets;
using Trazo.Platform.Admob;
using Trazo.Platform.Unity;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Bench;

/// <summary>
/// Whole frames (step, drawing, swap) in the real window, uncapped, of a screen of widgets with no
/// ad load in flight against the same screen while 20 loads of both SDK stand-ins are in flight
/// against a loopback ad network that answers after 200 ms (each load that ends starts another).
/// Alternating rounds in one window; prints median and p99 and their ratios.
/// </summary>
public static class AdLoadFrameBenchmark
{
    public const int InFlight = 20;

    public static int Run(double secondsPerRound, int rounds)
    {
        using var network = new SlowAdNetwork(TimeSpan.FromMilliseconds(200));
        var bench = new BenchWindow(game => game.Scenes.Register("Widgets", g =>
        {
            for (var i = 0; i < 40; i++)
            {
                var o = g.CreateObject($"Row {i}");
                // Rows are 20 high and 23 apart, which leaves a gap of 3: row 0 is placed at 20,
                // row 1 at 43 and row 39 at 917.
                o.AddComponent<ButtonWidget>(b => b.Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 20 + i * 23), new System.Numerics.Vector2(480, 20)));
                g.CreateObject("Label", o).AddComponent<TextWidget>(t =>
                {
                    t.Text = $"Row {i}";
                    t.FontSize = 16;
                    t.Stretch();
                });
            }
        }), "Widgets");
        using var sdks = AdSdks.Create(bench.Game, network.BaseUrl);
        var loop = bench.Loop();

        // The load callbacks read this flag while Idle and Busy write it. It goes through
        // Volatile, as the counter goes through Interlocked, so neither depends on the callbacks
        // running on the frame loop's thread.
        var loading = false;
        var completed = 0;
        IAdmobSdk admob = sdks.Admob;
        IUnityAdsSdk unity = sdks.UnityAds;
        // Declared ahead of its value because LoadUnity passes the listener on, while the
        // listener's own action calls LoadUnity.
        Relaunch? unityListener = null;
        void LoadAdmob() => admob.LoadInterstitial("bench-i", new AdmobAdRequest(), (_, _) =>
        {
            Interlocked.Increment(ref completed);
            if (Volatile.Read(ref loading)) LoadAdmob();
        });
        void LoadUnity()
        {
            Interlocked.Increment(ref completed);
            unity.Load("Interstitial_Android", unityListener!);
        }
        unityListener = new Relaunch(() =>
        {
            if (Volatile.Read(ref loading)) LoadUnity();
        });
        unity.Initialize("1234567", false, unityListener);
        loop.RunFrame();
        loop.RunFrame();

        void Idle()
        {
            // Clearing the flag first breaks the chains, so a load that ends has no successor.
            // Frames keep running during the wait because Unity completions are reported on the
            // main thread; after 5 seconds the wait is given up.
            Volatile.Write(ref loading, false);
            var watch = Stopwatch.StartNew();
            // Let the loads of the last round end before measuring none.
            while (sdks.Client.InFlight > 0 && watch.Elapsed.TotalSeconds < 5) loop.RunFrame();
        }
        void Busy()
        {
            Volatile.Write(ref loading, true);
            // Ten passes start two loads each, which gives 20 chains. Idle has to come first:
            // chains still alive would carry on beside the new ones and push the count above 20.
            for (var i = 0; i < InFlight / 2; i++)
            {
                LoadAdmob();
                unity.Load("Interstitial_Android", unityListener);
            }
        }

        Idle();
        // This run and the one after Busy warm up the two cases; their times are thrown away.
        FrameTimer.Measure(loop.RunFrame, 0.5);
        Busy();
        FrameTimer.Measure(loop.RunFrame, 0.5);
        var none = new Sample();
        var busy = new Sample();
        var peak = 0;
        for (var r = 0; r < rounds; r++)
        {
            Idle();
            none.Add(FrameTimer.Measure(loop.RunFrame, secondsPerRound));
            Busy();
            busy.Add(FrameTimer.Measure(() =>
            {
                loop.RunFrame();
                // Sampled after each frame, so this is the highest count seen between frames.
                peak = Math.Max(peak, sdks.Client.InFlight);
            }, secondsPerRound));
        }
        Idle();
        // Read while the window is still open, because the size is asked of Raylib.
        var window = BenchWindow.Size;
        bench.Dispose();

        Console.WriteLine($"Widget screen, window {window}, uncapped, {rounds} alternating rounds of {secondsPerRound:0.##} s; " +
                          $"{completed} loads ended, at most {peak} in flight");
        Console.WriteLine("| frame (step + draw + swap) | frames | median ms | p99 ms | max ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        var (m0, p0) = none.Print("no ad load in flight");
        var (m1, p1) = busy.Print($"{InFlight} ad loads in flight");
        // A busy median of 5.5 ms against 5.0 ms gives 1.100. The goal is only printed and does
        // not affect the return value.
        Console.WriteLine($"ratio at the median {m1 / m0:0.000}, at the p99 {p1 / p0:0.000} (goal <= 1.1)");
        return 0;
    }

    private sealed class Sample
    {
        private readonly List<double> _frameMs = [];

        public void Add((double Seconds, List<double> FrameMs) round) => _frameMs.AddRange(round.FrameMs);

        /// <summary>
        /// Sorts the frames of all rounds together, so the figures describe the whole case and not
        /// one round. It needs at least one frame, because the last element is read as the maximum.
        /// </summary>
        public (double Median, double P99) Print(string name)
        {
            var sorted = _frameMs.Order().ToArray();
            var median = Percentiles.UpperMedian(sorted);
            var p99 = Percentiles.NearestRank(sorted, 0.99);
            Console.WriteLine($"| {name} | {sorted.Length} | {median:0.000} | {p99:0.000} | {sorted[^1]:0.000} |");
            return (median, p99);
        }
    }

    /// <summary>Starts the next Unity load whenever one ends (on the main thread, as the SDK reports).</summary>
    private sealed class Relaunch(Action next) : IUnityAdsInitializationListener, IUnityAdsLoadListener
    {
        public void OnInitializationComplete()
        {
        }

        public void OnInitializationFailed(UnityAdsInitializationError error, string message) => throw new InvalidOperationException(message);

        public void OnAdLoaded(string placement) => next();

        /// <summary>
        /// A failed load starts the next one too, which keeps the chain going.
        /// </summary>
        public void OnAdFailedToLoad(string placement, UnityAdsLoadError error, string message) => next();
    }

    /// <summary>A loopback ad network that fills every request after a fixed latency.</summary>
    private sealed class SlowAdNetwork : IDisposable
    {
        /// <summary>
        /// The picture path falls under the prefix that Serve answers with 404, so the creative
        /// never brings in an image.
        /// </summary>
        private static readonly byte[] Fill = Encoding.UTF8.GetBytes(
            """{"result":"fill","request_id":1,"creative":{"id":"kite","advertiser":"Sky Toys","title":"Kite Rush","picture":"/red/creatives/none.png","cta":"Install","click_url":"https://www.example.com/kite"},"close_delay_s":1,"countdown_s":1,"show_fails":false}""");

        private readonly HttpListener _listener = new();
        private readonly TimeSpan _latency;

        public SlowAdNetwork(TimeSpan latency)
        {
            _latency = latency;
            // Gives a port from 41000 to 42999.
            var port = 41000 + Random.Shared.Next(2000);
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            _listener.Start();
            BaseUrl = $"http://127.0.0.1:{port}/";
            // Started after the listener, because the loop in Serve ends as soon as IsListening is
            // false.
            _ = Task.Run(Serve);
        }

        public string BaseUrl { get; }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                // Each request gets its own task so that the delays overlap. Awaited here in turn,
                // 20 requests would take 20 x 200 ms = 4 s.
                _ = Task.Run(async () =>
                {
                    if (ctx.Request.Url!.AbsolutePath.StartsWith("/red/creatives/", StringComparison.Ordinal)) ctx.Response.StatusCode = 404;
                    else
                    {
                        await Task.Delay(_latency);
                        ctx.Response.ContentType = "application/json";
                        await ctx.Response.OutputStream.WriteAsync(Fill);
                    }
                    ctx.Response.Close();
                });
            }
        }

        public void Dispose() => _listener.Close();
    }
}
