/*
 * Measures what a report queue costs per frame while its server accepts connections and never
 * replies. Run opens a loopback listener, boots a screen of buttons in a window or headless, and
 * adds a component that makes reports on each update. Rounds of frames then alternate between a
 * sink that discards the reports and the real queue, by swapping that component's sink. Each pair
 * of rounds gives one ratio, and the medians and spread are printed after the queue and the game
 * are closed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Trazo.Benchmarking;
using Trazo.Desktop.Bench;
using Trazo.Engine;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Reports;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;
using Trazo.Engine.Timing;
using Trazo.Engine.Widgets;

namespace Trazo.Reports.Bench;

public static class DeadServerFrames
{
    public const int ReportsPerFrame = 5;

    public static async Task<int> Run(bool window, double secondsPerRound, int rounds)
    {
        using var dead = new TcpListener(IPAddress.Loopback, 0);
        dead.Start();
        // Keeps accepted connections referenced, so they stay open and unanswered until they are
        // disposed at the end.
        var held = new List<TcpClient>();
        // Takes every connection and never answers: a server that hangs.
        _ = Task.Run(async () =>
        {
            while (true) held.Add(await dead.AcceptTcpClientAsync());
        });
        // Port 0 lets the system choose, so the real port can be read only after Start.
        var url = $"http://127.0.0.1:{((IPEndPoint)dead.LocalEndpoint).Port}/";

        Game game;
        Action frame;
        Action close;
        string what;
        if (window)
        {
            var bench = new BenchWindow(g => g.Scenes.Register("Widgets", Screen), "Widgets");
            var loop = bench.Loop();
            (game, frame, close, what) = (bench.Game, loop.RunFrame, bench.Dispose, $"whole frames in the real window {BenchWindow.Size}, uncapped");
        }
        else
        {
            var host = new HeadlessHost();
            host.Game.Scenes.Register("Widgets", Screen);
            host.Boot("Widgets");
            (game, frame, close, what) = (host.Game, () => host.Step(), host.Dispose, "headless steps");
        }
        var maker = game.CreateObject("Reports").AddComponent<ReportMaker>();
        maker.Owner.KeepAcrossScenes();
        var folder = Path.Combine(Path.GetTempPath(), "trazo-reports-bench-" + Guid.NewGuid().ToString("N"));
        using var http = new SystemHttp(new MainThreadQueue(), maxAnswerBytes: 64 * 1024);
        var queue = new ReportQueue(folder, url, new ReportSender("1", "0123456789abcdef", "ES"), http, new SystemWallClock(), new MemoryLog());
        var nowhere = new NullSink();

        // Mean milliseconds per frame: 0.5 s over 250 frames gives 0.5 * 1000 / 250 = 2.
        double Round(IReportSink sink)
        {
            maker.Sink = sink;
            var (elapsed, frames) = FrameTimer.Measure(frame, secondsPerRound);
            return elapsed * 1000 / frames.Count;
        }

        // Results discarded: these rounds get both paths compiled before anything counts.
        Round(nowhere);
        Round(queue);
        var ratios = new double[rounds];
        var plain = new double[rounds];
        var reporting = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            plain[i] = Round(nowhere);
            reporting[i] = Round(queue);
            // Dividing neighbouring rounds cancels slow drift of the machine: 2.1 ms against 2.0
            // ms gives 1.05.
            ratios[i] = reporting[i] / plain[i];
        }
        // Detached first, so no update can add to a queue that is closing; its folder is deleted
        // only after the close.
        maker.Sink = null;
        await queue.CloseAsync();
        close();
        foreach (var c in held) c.Dispose();
        Directory.Delete(folder, recursive: true);

        // Sorting each array separately loses the pairing by round, so the ratios must already be
        // computed.
        Array.Sort(ratios);
        Array.Sort(plain);
        Array.Sort(reporting);
        // The queue's counts include its warm-up round.
        Console.WriteLine($"A screen of 40 buttons making {ReportsPerFrame} reports a frame, {what}, {rounds} alternating rounds of {secondsPerRound:0.##} s; " +
                          $"{queue.Stored} reports reached the disk, {queue.Dropped} dropped by the bounds, {queue.Attempts} send(s) tried, held by the server");
        Console.WriteLine("| frames | median of the rounds' mean frame, ms |");
        Console.WriteLine("|---|---:|");
        Console.WriteLine($"| reports to nowhere | {Percentiles.Median(plain):0.0000} |");
        Console.WriteLine($"| report queue, server hung | {Percentiles.Median(reporting):0.0000} |");
        Console.WriteLine($"ratio (queue / nowhere): median {Percentiles.Median(ratios):0.000}, p10 {Percentiles.NearestRank(ratios, 0.1):0.000}, p90 {Percentiles.NearestRank(ratios, 0.9):0.000}");
        return 0;
    }

    private static void Screen(Game game)
    {
        for (var i = 0; i < 40; i++)
        {
            var o = game.CreateObject($"Row {i}");
            // Rows step by 23 for a height of 20, so they don't overlap; the last starts at 917.
            o.AddComponent<ButtonWidget>(b => b.Place(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 20 + i * 23), new System.Numerics.Vector2(480, 20)));
            game.CreateObject("Label", o).AddComponent<TextWidget>(t =>
            {
                t.Text = $"Row {i}";
                t.FontSize = 16;
                t.Stretch();
            });
        }
    }

    /// <summary>
    /// Reports are still built for this sink, so their construction weighs on both sides of the
    /// ratio.
    /// </summary>
    private sealed class NullSink : IReportSink
    {
        public void Add(Report report)
        {
        }
    }

    private sealed class ReportMaker : Component
    {
        /// <summary>
        /// Never reset between rounds, so numbers don't repeat when the sink changes.
        /// </summary>
        private int _n;

        public IReportSink? Sink { get; set; }

        protected override void Update()
        {
            // With a null Sink the argument isn't evaluated, so no report is built and _n stays.
            // Otherwise _n rises before the latency is taken: 899 gives 899, 900 gives 0.
            for (var i = 0; i < ReportsPerFrame; i++)
                Sink?.Add(new AdReport(++_n, "admob", "banner", AdEvents.Impression, "ca-app-pub-3940256099942544/6300978111") { LatencyMs = _n % 900 });
        }
    }
}
