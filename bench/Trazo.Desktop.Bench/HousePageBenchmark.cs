/*
 * Measures how much of the splash scene's frame rate is left when a web page is drawn over it. Run
 * starts a local ad server, a bench window and a browser service, then drives the cases through
 * one frame loop. For a case with a page it opens the page and waits for its picture; it then lets
 * things settle and takes the difference of running counters around a timed stretch. The view is
 * torn down before the next case, so cases share the game, browser and server but not a page.
 * Results gather in one Figures per case and are reduced to medians at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Trazo.Ads.House;
using Trazo.AdServer;
using Trazo.Benchmarking;
using Trazo.Desktop.WebView;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Platform.WebView;
using Trazo.Scenes;

namespace Trazo.Desktop.Bench;

/// <summary>
/// The stand-in server's house interstitial page in the real web view over the splash, uncapped,
/// against the same splash without it, in interleaved rounds (which case goes first turns with the
/// round), each ratio taken within its round. The page shows two ways: filling the whole window,
/// and as the house network lays it out (its own overlay: below the top bar with the close button).
/// Beside them, how many page frames reached the surface and how many were uploaded to the window
/// a second while the page stood loaded, the processor use of the browser and of the game's
/// process, and the game's allocations.
/// </summary>
public static class HousePageBenchmark
{
    /// <summary>
    /// The lowest acceptable ratio of frame rates: a splash at 1000 fps alone would have to keep
    /// 900 with the page. It is only printed beside the result.
    /// </summary>
    private const double Goal = 0.9;
    /// <summary>
    /// Seconds of frames run and thrown away before each timed stretch, so that opening the page
    /// does not count in it.
    /// </summary>
    private const double Settle = 0.5;

    /// <summary>
    /// The declaration order matters: it sets the starting order of the rotation in Run and the
    /// order of the table's rows.
    /// </summary>
    private enum Case
    {
        None,
        Window,
        House,
    }

    /// <summary>
    /// Each list gains one entry per kept round. All but Ratios are rates over the seconds really
    /// measured, so rounds that overran by part of a frame still compare.
    /// </summary>
    private sealed class Figures
    {
        public List<double> Fps { get; } = [];
        public List<double> Ratios { get; } = [];
        public List<double> PageFrames { get; } = [];
        public List<double> SameFrames { get; } = [];
        public List<double> Uploads { get; } = [];
        public List<double> BrowserCores { get; } = [];
        public List<double> GameCores { get; } = [];
        public List<double> AllocatedMb { get; } = [];
    }

    public static async Task<int> Run(double secondsPerRound, int rounds)
    {
        var serverDir = Directory.CreateTempSubdirectory("trazo-house-bench-server-").FullName;
        await using var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(serverDir, "ads.db") });
        var bench = new BenchWindow(g => g.Scenes.Register(SceneNames.Splash, s => SplashScene.Build(s, new TrazoPlatform())), SceneNames.Splash);
        var (game, renderer) = (bench.Game, bench.Renderer);
        var loop = bench.Loop();
        var page = new Uri(server.BaseAddress, "publi/htmls/defaultInterAndroid.html").AbsoluteUri;
        using var service = ChromiumWebViewService.Start(game.Log, bench.DataDir, null, Environment.GetEnvironmentVariable("PATH"));
        // The house network's own object, as the game builds it, opening pages through this browser.
        game.Services.Provide(new TrazoPlatform { WebViews = service });
        var house = HouseAdLayout.Build(game, game.CreateObject("Nuestra"));
        loop.RunFrame();

        var cases = Enum.GetValues<Case>();
        var figures = cases.ToDictionary(c => c, _ => new Figures());
        using var self = Process.GetCurrentProcess();
        for (var r = -1; r < rounds; r++)
        {
            // Holds this round's rates only; the ratios are taken from it, so a rate is never
            // divided by another round's reference.
            var fps = new Dictionary<Case, double>();
            for (var i = 0; i < cases.Length; i++)
            {
                // The index shifts by one each round. With three cases, round -1 runs None,
                // Window, House; round 0 runs Window, House, None; round 1 runs House, None,
                // Window.
                var which = cases[(i + r + 1) % cases.Length];
                var view = which switch
                {
                    Case.Window => WebViewBenchmark.Open(game, service, page),
                    Case.House => OpenInHouseLayout(house, page),
                    _ => null,
                };
                if (view is not null)
                {
                    // A missing surface or picture also fails the pattern, so the loop goes on
                    // drawing frames until a picture with a version above 1 is there. The limit
                    // keeps a page that draws nothing from hanging the benchmark, and the check
                    // after it turns that into an error instead of measuring a blank view.
                    var clock = Stopwatch.StartNew();
                    while (view.Surface?.Picture is not { Version: > 1 } && clock.Elapsed < TimeSpan.FromSeconds(30)) loop.RunFrame();
                    if (view.Surface?.Picture is not { Version: > 1 }) throw new InvalidOperationException("the house page drew nothing in 30 s");
                }
                FrameTimer.Measure(loop.RunFrame, Settle);
                // The counters below only grow, so each is read before and after the stretch and
                // subtracted. Without a page both readings of Version and SameFrames are 0, which
                // gives a rate of 0 for the reference.
                var version = view?.Surface?.Picture?.Version ?? 0;
                var sameBefore = view?.SameFrames ?? 0;
                var uploaded = renderer.SurfaceTextureUploads;
                var browserCpu = WebViewBenchmark.CpuSeconds(service.ProcessGroup);
                // Process keeps the values it has read; without Refresh the second reading could
                // repeat the first and show no processor time used.
                self.Refresh();
                var gameCpu = self.TotalProcessorTime.TotalSeconds;
                var bytes = GC.GetTotalAllocatedBytes();
                var (seconds, frames) = FrameTimer.Measure(loop.RunFrame, secondsPerRound);
                // Divides by the time measured, not the time asked for, since the last frame may
                // end after the limit: 2000 frames in 2.001 s count as 999.5 fps.
                fps[which] = frames.Count / seconds;
                self.Refresh();
                // Round -1 warms up (JIT, driver, the browser) and is not kept.
                if (r >= 0)
                {
                    var f = figures[which];
                    f.Fps.Add(fps[which]);
                    // Processor seconds per second of wall time, so 1.00 is one core kept fully
                    // busy and 1.50 is one and a half.
                    f.BrowserCores.Add((WebViewBenchmark.CpuSeconds(service.ProcessGroup) - browserCpu) / seconds);
                    f.GameCores.Add((self.TotalProcessorTime.TotalSeconds - gameCpu) / seconds);
                    f.AllocatedMb.Add((GC.GetTotalAllocatedBytes() - bytes) / 1e6 / seconds);
                    f.PageFrames.Add(((view?.Surface?.Picture?.Version ?? 0) - version) / seconds);
                    f.SameFrames.Add(((view?.SameFrames ?? 0) - sameBefore) / seconds);
                    f.Uploads.Add((renderer.SurfaceTextureUploads - uploaded) / seconds);
                }
                // This case was opened through the house controller, so it is closed through it
                // too, before the view itself is destroyed. The frame after that runs outside the
                // measurement.
                if (which == Case.House) house.clickCerrarInter();
                view?.Destroy();
                loop.RunFrame();
            }
            if (r < 0) continue;
            // Waits until all the cases have run, because the rotation can put the reference last.
            // None divided by itself is 1, which is why its ratio is left blank in the table.
            foreach (var c in cases) figures[c].Ratios.Add(fps[c] / fps[Case.None]);
        }
        var window = BenchWindow.Size;
        bench.Dispose();
        Directory.Delete(serverDir, recursive: true);

        Console.WriteLine($"House interstitial page over the splash, window {window}, uncapped, {rounds} interleaved rounds of {secondsPerRound:0.##} s per case");
        Console.WriteLine("| splash | median fps | ratio to without, median of rounds | spread of rounds | page frames reaching the surface /s | same as the last, left out /s | uploads /s | browser cores | game process cores | game allocations MB/s |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var c in cases)
        {
            var f = figures[c];
            // Sorted upwards so that the first and last entries are the spread; this needs at
            // least one kept round.
            var sorted = f.Ratios.Order().ToArray();
            var ratio = c == Case.None ? "" : $"{Percentiles.Median(sorted):0.000}";
            var spread = c == Case.None ? "" : $"{sorted[0]:0.000}-{sorted[^1]:0.000}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Name(c)} | {Median(f.Fps):0} | {ratio} | {spread} | {Median(f.PageFrames):0.0} | {Median(f.SameFrames):0.0} | {Median(f.Uploads):0.0} | " +
                $"{Median(f.BrowserCores):0.00} | {Median(f.GameCores):0.00} | {Median(f.AllocatedMb):0.0} |"));
        }
        Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine($"with/without the page filling the window: {Percentiles.Median([.. figures[Case.Window].Ratios.Order()]):0.000} (goal at least {Goal})");
        Console.WriteLine($"with/without the page as the house network shows it: {Percentiles.Median([.. figures[Case.House].Ratios.Order()]):0.000} (goal at least {Goal})");
        return 0;
    }

    /// <summary>
    /// Takes the view from the controller's webViewInter right after mostrarURL, so it relies on
    /// that call having set the field, and on the view being an InAppWebView, whose surface and
    /// counters Run reads.
    /// </summary>
    private static InAppWebView OpenInHouseLayout(InNuestraController house, string page)
    {
        house.mostrarURL(page);
        return (InAppWebView)house.webViewInter!;
    }

    private static string Name(Case c) => c switch
    {
        Case.None => "without the page (reference)",
        Case.Window => "the page filling the window",
        _ => "the page as the house network shows it (below its top bar)",
    };

    private static double Median(List<double> values) => WebViewBenchmark.Median(values);
}
