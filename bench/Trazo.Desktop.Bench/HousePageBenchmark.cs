using System.Diagnostics;
using Trazo.AdServer;
using Trazo.Benchmarking;
using Trazo.Desktop.WebView;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Platform.WebView;
using Trazo.Scenes;

namespace Trazo.Desktop.Bench;

/// <summary>
/// The stand-in server's house interstitial page full-screen in the real web view over the splash,
/// uncapped, against the same splash without it, in interleaved rounds (which goes first turns
/// with the round), each ratio taken within its round. Beside it, how many page frames reached the
/// surface and how many were uploaded to the window a second while the page stood loaded, and the
/// processor use of the browser and of the game's process, and the game's allocations, in each case.
/// </summary>
public static class HousePageBenchmark
{
    private const double Goal = 0.9;
    private const double Settle = 0.5;

    public static async Task<int> Run(double secondsPerRound, int rounds)
    {
        var serverDir = Directory.CreateTempSubdirectory("trazo-house-bench-server-").FullName;
        await using var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(serverDir, "ads.db") });
        var bench = new BenchWindow(g => g.Scenes.Register(SceneNames.Splash, s => SplashScene.Build(s, new TrazoPlatform())), SceneNames.Splash);
        var (game, renderer) = (bench.Game, bench.Renderer);
        var loop = bench.Loop();
        var page = new Uri(server.BaseAddress, "publi/htmls/defaultInterAndroid.html").AbsoluteUri;
        using var service = ChromiumWebViewService.Start(game.Log, bench.DataDir, null, Environment.GetEnvironmentVariable("PATH"));
        var none = new List<double>();
        var shown = new List<double>();
        var ratios = new List<double>();
        var versions = new List<double>();
        var uploads = new List<double>();
        var same = new List<double>();
        // Processor use while each case runs, in cores: the browser's process group and the game's process.
        var browserCores = new[] { new List<double>(), new List<double>() };
        var gameCores = new[] { new List<double>(), new List<double>() };
        var allocated = new[] { new List<double>(), new List<double>() };
        using var self = Process.GetCurrentProcess();
        for (var r = -1; r < rounds; r++)
        {
            var pair = new double[2];
            for (var i = 0; i < 2; i++)
            {
                var withPage = (i + r + 1) % 2 == 1;
                InAppWebView? view = null;
                if (withPage)
                {
                    view = WebViewBenchmark.Open(game, service, page);
                    var clock = Stopwatch.StartNew();
                    while (view.Surface?.Picture is not { Version: > 1 } && clock.Elapsed < TimeSpan.FromSeconds(30)) loop.RunFrame();
                    if (view.Surface?.Picture is not { Version: > 1 }) throw new InvalidOperationException("the house page drew nothing in 30 s");
                }
                FrameTimer.Measure(loop.RunFrame, Settle);
                var version = view?.Surface?.Picture?.Version ?? 0;
                var sameBefore = view?.SameFrames ?? 0;
                var uploaded = renderer.SurfaceTextureUploads;
                var browserCpu = WebViewBenchmark.CpuSeconds(service.ProcessGroup);
                self.Refresh();
                var gameCpu = self.TotalProcessorTime.TotalSeconds;
                var bytes = GC.GetTotalAllocatedBytes();
                var (seconds, frames) = FrameTimer.Measure(loop.RunFrame, secondsPerRound);
                pair[withPage ? 1 : 0] = frames.Count / seconds;
                self.Refresh();
                if (r >= 0)
                {
                    browserCores[withPage ? 1 : 0].Add((WebViewBenchmark.CpuSeconds(service.ProcessGroup) - browserCpu) / seconds);
                    gameCores[withPage ? 1 : 0].Add((self.TotalProcessorTime.TotalSeconds - gameCpu) / seconds);
                    allocated[withPage ? 1 : 0].Add((GC.GetTotalAllocatedBytes() - bytes) / 1e6 / seconds);
                }
                if (view is not null)
                {
                    if (r >= 0)
                    {
                        versions.Add(((view.Surface?.Picture?.Version ?? 0) - version) / seconds);
                        same.Add((view.SameFrames - sameBefore) / seconds);
                        uploads.Add((renderer.SurfaceTextureUploads - uploaded) / seconds);
                    }
                    view.Destroy();
                    loop.RunFrame();
                }
            }
            // Round -1 warms up (JIT, driver, the browser) and is not kept.
            if (r < 0) continue;
            none.Add(pair[0]);
            shown.Add(pair[1]);
            ratios.Add(pair[1] / pair[0]);
        }
        var window = BenchWindow.Size;
        bench.Dispose();
        Directory.Delete(serverDir, recursive: true);

        var sorted = ratios.Order().ToArray();
        Console.WriteLine($"House interstitial page full-screen over the splash, window {window}, uncapped, {rounds} interleaved rounds of {secondsPerRound:0.##} s per case");
        Console.WriteLine("| splash | median fps | ratio with page / without, median of rounds | spread of rounds | page frames reaching the surface /s | same as the last, left out /s | uploads /s |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| without the page (reference) | {Percentiles.Median([.. none.Order()]):0} | | | | | |");
        Console.WriteLine($"| with the house page | {Percentiles.Median([.. shown.Order()]):0} | {Percentiles.Median(sorted):0.000} | {sorted[0]:0.000}-{sorted[^1]:0.000} | " +
                          $"{Percentiles.Median([.. versions.Order()]):0.0} | {Percentiles.Median([.. same.Order()]):0.0} | {Percentiles.Median([.. uploads.Order()]):0.0} |");
        Console.WriteLine($"processor use, median of rounds, in cores: the browser {Cores(browserCores[1])} with the page, {Cores(browserCores[0])} without; " +
                          $"the game's process {Cores(gameCores[1])} with the page, {Cores(gameCores[0])} without");
        Console.WriteLine($"the game's allocations, median of rounds: {Cores(allocated[1])} MB/s with the page, {Cores(allocated[0])} MB/s without");
        Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine($"with/without the page: {Percentiles.Median(sorted):0.000} (goal at least {Goal})");
        return 0;
    }

    private static string Cores(List<double> values) => WebViewBenchmark.Median(values).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
