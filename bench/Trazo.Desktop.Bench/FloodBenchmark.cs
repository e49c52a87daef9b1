using System.Globalization;
using Trazo.Benchmarking;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Desktop.WebView;
using Trazo.Engine;
using Trazo.Engine.Logging;
using Trazo.Platform.WebView;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Bench;

/// <summary>
/// A page flooding <c>trazo.postMessage</c> in the real web view against the same page without the
/// flood: the window's frame rate in alternating rounds, at the game's 60 fps cap and uncapped, each
/// ratio taken within its round. The game's log is the real log.txt (its cap and rotated copy), and
/// every message that reaches the game is logged as the house ads log theirs, so its size at the
/// end shows whether the flood stays bounded.
/// </summary>
public static class FloodBenchmark
{
    private const double Target = 0.9;

    // The animated page, plus bursts of messages on every turn of the event loop: the page keeps
    // animating, so the only difference between the two is the flood.
    private static readonly string FloodPage = WebViewBenchmark.AnimatedPage.Replace("</script>", """
          var sent = 0;
          (function flood() { for (var i = 0; i < 2000; i++) trazo.postMessage('flood ' + (++sent)); setTimeout(flood, 0); })();
        </script>
        """, StringComparison.Ordinal);

    public static int Run(double seconds, int rounds)
    {
        FileLog? fileLog = null;
        var bench = new BenchWindow(g => g.Scenes.Register("Empty", _ => { }), "Empty",
            dir => fileLog = new FileLog(Path.Combine(dir, "log.txt"), LogLevel.Error, TextWriter.Null));
        var (game, dataDir) = (bench.Game, bench.DataDir);
        var loop = bench.Loop();
        try
        {
            var calm = Path.Combine(dataDir, "calm.html");
            var flood = Path.Combine(dataDir, "flood.html");
            File.WriteAllText(calm, WebViewBenchmark.AnimatedPage);
            File.WriteAllText(flood, FloodPage);
            using var service = ChromiumWebViewService.Start(game.Log, dataDir, null, Environment.GetEnvironmentVariable("PATH"));
            var received = 0L;
            var receivedSeconds = 0.0;
            Console.WriteLine($"Window {BenchWindow.Size}, {rounds} rounds of {seconds.ToString(CultureInfo.InvariantCulture)} s per page");
            Console.WriteLine("| page flooding trazo.postMessage against the same page without | none fps | flood fps | median ratio | spread | goal |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|");
            var met = true;
            foreach (var capped in new[] { true, false })
            {
                SetTargetFPS(capped ? RaylibWindow.FrameRate : 0);
                var none = new List<double>();
                var flooded = new List<double>();
                var ratios = new List<double>();
                for (var r = 0; r < rounds; r++)
                {
                    // Which page goes first turns with the round.
                    var pair = new double[2];
                    for (var i = 0; i < 2; i++)
                    {
                        var k = (i + r) % 2;
                        var count = 0L;
                        var view = (InAppWebView)service.Create(game.CreateObject("View"), new WebViewCallbacks(
                            OnMessage: m =>
                            {
                                count++;
                                game.Log.Debug("page message: " + m);
                            }));
                        view.Load(new Uri(k == 0 ? calm : flood).AbsoluteUri);
                        view.Show();
                        var clock = System.Diagnostics.Stopwatch.StartNew();
                        while (view.Surface?.Picture is not { Version: > 1 } && clock.Elapsed < TimeSpan.FromSeconds(30)) loop.RunFrame();
                        count = 0;
                        var (fps, took) = WebViewBenchmark.Fps(loop, seconds);
                        pair[k] = fps;
                        if (k == 1)
                        {
                            received += count;
                            receivedSeconds += took;
                        }
                        view.Destroy();
                        loop.RunFrame();
                    }
                    none.Add(pair[0]);
                    flooded.Add(pair[1]);
                    ratios.Add(pair[1] / pair[0]);
                }
                double[] sorted = [.. ratios.Order()];
                var median = Percentiles.Median(sorted);
                met &= median >= Target;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {(capped ? "capped at 60 fps (the game's loop)" : "uncapped")} | {WebViewBenchmark.Median(none):F0} | {WebViewBenchmark.Median(flooded):F0} | {median:F3} | {sorted[0]:F3}-{sorted[^1]:F3} | >= {Target} |"));
            }
            var log = new FileInfo(Path.Combine(dataDir, "log.txt"));
            var rotated = new FileInfo(log.FullName + ".1");
            var cap = fileLog?.MaxBytes ?? FileLog.DefaultMaxBytes;
            var total = (log.Exists ? log.Length : 0) + (rotated.Exists ? rotated.Length : 0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"messages that reached the game while flooding: {received / Math.Max(receivedSeconds, 1e-9):F1} a second"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"log.txt at the end: {(log.Exists ? log.Length : 0) / 1024.0:F1} KB of a {cap / 1048576.0:F0} MB cap (rotated copy {(rotated.Exists ? "present" : "none")}, both {total / 1024.0:F1} KB)"));
            met &= log.Exists && log.Length <= cap;
            return met ? 0 : 1;
        }
        finally
        {
            bench.Dispose();
            fileLog?.Dispose();
        }
    }
}
