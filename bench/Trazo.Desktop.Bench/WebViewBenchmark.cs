using System.Diagnostics;
using System.Globalization;
using Trazo.AdServer;
using Trazo.Desktop.WebView;
using Trazo.Engine.Testing;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.Bench;

/// <summary>
/// The web view on the real browser against the in-process stand-in server: time from the load
/// call to the page's first frame on the main thread (cold: browser started with the view; warm:
/// browser already up), main-thread frames per second with a full-screen animated page against
/// none, and the browser's memory (proportional set size of its whole process group).
/// </summary>
public static class WebViewBenchmark
{
    private const int Width = 540;
    private const int Height = 960;

    public static int Run(int rounds)
    {
        var db = Path.Combine(Path.GetTempPath(), "trazo-bench-" + Guid.NewGuid().ToString("N") + ".db");
        var server = AdServerApp.StartAsync(db).GetAwaiter().GetResult();
        try
        {
            var page = new Uri(server.BaseAddress, "publi/htmls/defaultInterAndroid.html").AbsoluteUri;
            var cold = new List<double>();
            var warm = new List<double>();
            for (var i = 0; i < rounds; i++)
            {
                using var host = NewHost();
                using var service = ChromiumWebViewService.Start(host.Log, host.DataDir, null, Environment.GetEnvironmentVariable("PATH"));
                cold.Add(FirstFrameMs(host, service, page));
                warm.Add(FirstFrameMs(host, service, page));
            }
            Console.WriteLine($"load -> first frame, cold browser: {Describe(cold)}");
            Console.WriteLine($"load -> first frame, warm browser: {Describe(warm)}");

            using (var host = NewHost())
            using (var service = ChromiumWebViewService.Start(host.Log, host.DataDir, null, Environment.GetEnvironmentVariable("PATH")))
            {
                var none = StepsPerSecond(host, 3);
                var view = Open(host, service, page);
                host.RunUntil(() => view.Frame is not null, 100_000);
                var withPage = StepsPerSecond(host, 3);
                var frames = view.Frame?.Version ?? 0;
                // The headless step is the game's own share of a window frame; the window's drawing comes on top.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"main-thread step: none {1e6 / none:F2} us, full-screen animated page {1e6 / withPage:F2} us ({frames} page frames handed over in 3 s)"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"browser memory (proportional set size, whole process group): {ProportionalMb(service.ProcessGroup):F0} MB"));
            }
            return 0;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            File.Delete(db);
        }
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new HeadlessOptions { Scenes = [("Empty", _ => { })] });
        host.SetScreenSize(Width, Height);
        host.Boot("Empty");
        return host;
    }

    private static InAppWebView Open(HeadlessHost host, ChromiumWebViewService service, string url)
    {
        var view = (InAppWebView)service.Create(host.Game.CreateObject("View"), new WebViewCallbacks());
        view.Load(url);
        view.Show();
        return view;
    }

    private static double FirstFrameMs(HeadlessHost host, ChromiumWebViewService service, string url)
    {
        var clock = Stopwatch.StartNew();
        var view = Open(host, service, url);
        while (view.Frame is null && clock.Elapsed < TimeSpan.FromSeconds(30)) host.Step();
        var ms = clock.Elapsed.TotalMilliseconds;
        view.Destroy();
        host.Step();
        return ms;
    }

    private static double StepsPerSecond(HeadlessHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var steps = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            steps++;
        }
        return steps / clock.Elapsed.TotalSeconds;
    }

    private static double ProportionalMb(int? group)
    {
        if (group is null) return double.NaN;
        long kb = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields[2] != group.Value.ToString(CultureInfo.InvariantCulture)) continue;
                var pss = File.ReadLines(Path.Combine(dir, "smaps_rollup")).First(l => l.StartsWith("Pss:", StringComparison.Ordinal));
                kb += long.Parse(pss.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or InvalidOperationException)
            {
            }
        }
        return kb / 1024.0;
    }

    private static string Describe(List<double> ms)
    {
        ms.Sort();
        return string.Create(CultureInfo.InvariantCulture, $"median {ms[ms.Count / 2]:F0} ms, min {ms[0]:F0} ms, max {ms[^1]:F0} ms over {ms.Count}");
    }
}
