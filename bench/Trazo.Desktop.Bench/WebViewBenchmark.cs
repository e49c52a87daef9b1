using System.Diagnostics;
using System.Globalization;
using Trazo.AdServer;
using Trazo.Benchmarking;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Desktop.WebView;
using Trazo.Engine;
using Trazo.Platform.WebView;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Bench;

/// <summary>
/// The web view on the real browser, in the real window (needs a display and chromium):
/// <list type="bullet">
/// <item>time from the load call to the first window frame that shows the page (the stand-in
/// server's house page), cold (browser started with the view) and warm (browser already up);</item>
/// <item>window frame rate with a full-screen animated page shown against no view, in alternating
/// rounds, both at the game's own 60 fps cap and uncapped, and beside them the page's last frame
/// as a still picture, which is what drawing it costs the window without any browser work;</item>
/// <item>the browser's memory (proportional set size of its whole process group).</item>
/// </list>
/// </summary>
public static class WebViewBenchmark
{
    /// <summary>
    /// Only printed beside the results as the goal. Run returns 0 whatever ratio comes out.
    /// </summary>
    private const double Target = 0.9;
    private const double RoundSeconds = 2;

    // Something changes on every animation frame over the whole page, so the browser keeps sending frames.
    internal const string AnimatedPage = """
        <!DOCTYPE html><html><head><style>
          @keyframes hue { from { background: #2040e0; } 50% { background: #e02020; } to { background: #2040e0; } }
          @keyframes slide { from { transform: translate(0, 0) rotate(0deg); } to { transform: translate(360px, 760px) rotate(360deg); } }
          body { margin: 0; height: 100vh; animation: hue 2s linear infinite; overflow: hidden; font: 40px sans-serif; color: #fff; }
          #box { width: 120px; height: 120px; background: #10c040; animation: slide 1.5s linear infinite alternate; }
        </style></head><body><div id="box"></div><div id="n">0</div>
        <script>
          var n = 0;
          (function tick() { document.getElementById('n').textContent = ++n; requestAnimationFrame(tick); })();
        </script></body></html>
        """;

    /// <summary>
    /// Needs at least one round, because Row takes Min and Max of the lists and both throw on an
    /// empty one.
    /// </summary>
    public static int Run(int rounds)
    {
        // The random part of the name gives each run a new database, so runs cannot disturb each
        // other's.
        var db = Path.Combine(Path.GetTempPath(), "trazo-bench-" + Guid.NewGuid().ToString("N") + ".db");
        var server = AdServerApp.StartAsync(db).GetAwaiter().GetResult();
        var bench = new BenchWindow(g => g.Scenes.Register("Empty", _ => { }), "Empty");
        var (game, log, dataDir) = (bench.Game, bench.Log, bench.DataDir);
        var loop = bench.Loop();
        var path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            var housePage = new Uri(server.BaseAddress, "publi/htmls/defaultInterAndroid.html").AbsoluteUri;
            var cold = new List<double>();
            var warm = new List<double>();
            for (var i = 0; i < rounds; i++)
            {
                // Disposed at the end of each round, so the next round's first load meets a new
                // service again. The second load reuses this one, which is what makes it the warm
                // case.
                using var service = ChromiumWebViewService.Start(log, dataDir, null, path);
                cold.Add(FirstFrameMs(game, loop, service, housePage));
                warm.Add(FirstFrameMs(game, loop, service, housePage));
            }
            Console.WriteLine($"Window {GetScreenWidth()}x{GetScreenHeight()}, {rounds} rounds");
            Console.WriteLine("| load call -> first window frame showing the page | median ms | min | max |");
            Console.WriteLine("|---|---:|---:|---:|");
            Console.WriteLine(Row("cold browser (started with the view)", cold));
            Console.WriteLine(Row("warm browser", warm));

            var animated = Path.Combine(dataDir, "animated.html");
            File.WriteAllText(animated, AnimatedPage);
            // One service serves the whole table, so these rounds do not pay for a browser start
            // each time.
            using (var service = ChromiumWebViewService.Start(log, dataDir, null, path))
            {
                // Stays NaN until the last capped round fills it in.
                var withPageMb = double.NaN;
                Console.WriteLine("| full-screen animated page against none | none fps | page fps | ratio | page frames drawn/s | still picture fps | ratio |");
                Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
                foreach (var capped in new[] { true, false })
                {
                    // A target of 0 switches raylib's frame limiter off.
                    SetTargetFPS(capped ? RaylibWindow.FrameRate : 0);
                    var none = new List<double>();
                    var shown = new List<double>();
                    var pageFrames = new List<double>();
                    var still = new List<double>();
                    // Each round measures all the cases one after another, so a slow spell of the
                    // machine weighs on all of them and not on one.
                    for (var r = 0; r < rounds; r++)
                    {
                        none.Add(Fps(loop, RoundSeconds).Fps);
                        var view = Open(game, service, new Uri(animated).AbsoluteUri);
                        // Runs frames until the page itself has replaced the first picture, so the
                        // measurement below does not include loading. After 30 seconds it goes on
                        // regardless.
                        var clock = Stopwatch.StartNew();
                        while (view.Surface?.Picture is not { Version: > 1 } && clock.Elapsed < TimeSpan.FromSeconds(30)) loop.RunFrame();
                        // The picture's version serves as a frame counter: going from 5 to 105 in
                        // 2 seconds counts as 50 page frames per second. A missing surface or
                        // picture counts as 0.
                        var before = view.Surface?.Picture?.Version ?? 0;
                        var (fps, seconds) = Fps(loop, RoundSeconds);
                        shown.Add(fps);
                        pageFrames.Add(((view.Surface?.Picture?.Version ?? 0) - before) / seconds);
                        // Has to be read before the view is destroyed below, while the page is
                        // still open.
                        if (r == rounds - 1 && capped) withPageMb = ProportionalMb(service.ProcessGroup);
                        // The window's share alone: the page's last frame as a still picture, no browser work.
                        var frame = view.Frame;
                        // The last frame was fetched just above, before the view goes. The single
                        // frame run after this lies outside both measurements.
                        view.Destroy();
                        loop.RunFrame();
                        // Without a frame the round adds nothing to the still list. If that
                        // happens in every round, its median is NaN.
                        if (frame is not null)
                        {
                            var surface = game.Surfaces.Open("Still", new System.Drawing.RectangleF(0, 0, GetScreenWidth(), GetScreenHeight()));
                            surface.Picture = new Trazo.Engine.Surfaces.SurfacePicture();
                            surface.Picture.Update(frame.Rgba, frame.Width, frame.Height);
                            still.Add(Fps(loop, RoundSeconds).Fps);
                            surface.Close();
                            loop.RunFrame();
                        }
                    }
                    // The ratios divide by the fps without a view: 57 with the page against 60
                    // without gives 0.950.
                    var n = Median(none);
                    var s = Median(shown);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {(capped ? "capped at 60 fps (the game's loop)" : "uncapped")} | {n:F0} | {s:F0} | {s / n:F3} | {Median(pageFrames):F0} | {Median(still):F0} | {Median(still) / n:F3} |"));
                }
                Console.WriteLine($"goal: ratio at least {Target}");
                // The second figure is read now, after the last view was destroyed but with the
                // service still running.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"browser memory (proportional set size, whole process group): {withPageMb:F0} MB with the animated page open, {ProportionalMb(service.ProcessGroup):F0} MB with none"));
            }
            return 0;
        }
        finally
        {
            // The server is stopped before its database file is deleted, so that the file is no
            // longer in use.
            bench.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            File.Delete(db);
        }
    }

    internal static InAppWebView Open(Game game, ChromiumWebViewService service, string url)
    {
        var view = (InAppWebView)service.Create(game.CreateObject("View"), new WebViewCallbacks());
        view.Load(url);
        view.Show();
        return view;
    }

    // Version 1 is the white stand-in; the page's first frame is drawn in the window frame that hands it over.
    private static double FirstFrameMs(Game game, WindowLoop loop, ChromiumWebViewService service, string url)
    {
        // Started before the view is created, so creating it counts towards the time, and on a
        // cold browser so does whatever start-up that brings.
        var clock = Stopwatch.StartNew();
        var view = Open(game, service, url);
        while (view.Surface?.Picture is not { Version: > 1 } && clock.Elapsed < TimeSpan.FromSeconds(30)) loop.RunFrame();
        // The loop also ends on the time limit, so the picture is checked again; NaN marks a round
        // in which no page frame came.
        var ms = view.Surface?.Picture is { Version: > 1 } ? clock.Elapsed.TotalMilliseconds : double.NaN;
        view.Destroy();
        loop.RunFrame();
        return ms;
    }

    internal static (double Fps, double Seconds) Fps(WindowLoop loop, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            loop.RunFrame();
            frames++;
        }
        return (frames / clock.Elapsed.TotalSeconds, clock.Elapsed.TotalSeconds);
    }

    private static double ProportionalMb(int? group) => SumOverGroup(group, (dir, _) =>
    {
        var pss = File.ReadLines(Path.Combine(dir, "smaps_rollup")).First(l => l.StartsWith("Pss:", StringComparison.Ordinal));
        return long.Parse(pss.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }) / 1024.0;

    /// <summary>Processor seconds the live processes of the group have used so far (user and system).</summary>
    internal static double CpuSeconds(int? group) =>
        SumOverGroup(group, (_, fields) => long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;

    // Adds a figure over the processes of a process group; fields are those of /proc/PID/stat after the name.
    private static double SumOverGroup(int? group, Func<string, string[], long> figure)
    {
        if (group is null) return double.NaN;
        long sum = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields[2] != group.Value.ToString(CultureInfo.InvariantCulture)) continue;
                sum += figure(dir, fields);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or InvalidOperationException)
            {
            }
        }
        return sum;
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        return sorted.Length == 0 ? double.NaN : Percentiles.UpperMedian(sorted);
    }

    /// <summary>
    /// Min ranks NaN below every number, so one timed-out round makes the min column NaN, and the
    /// note at the end of the row says why.
    /// </summary>
    private static string Row(string name, List<double> ms) => string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {Median(ms):F0} | {ms.Min():F0} | {ms.Max():F0} |{(ms.Any(double.IsNaN) ? " (some rounds showed no frame in 30 s)" : "")}");
}
