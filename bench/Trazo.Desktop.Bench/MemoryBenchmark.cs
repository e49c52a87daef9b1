using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Raylib_cs;
using Trazo.AdServer;
using Trazo.Benchmarking;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Bench;

/// <summary>
/// Memory of the game at its splash, once a new player has closed the app-open ad and the splash
/// shows with its banner, against a bare Raylib-cs window of the same size and flags. Each is its
/// own process under the same display, read while it still draws: resident (VmRSS of
/// /proc/PID/status) and proportional (Pss of /proc/PID/smaps_rollup, shared pages divided among
/// the processes that map them). The game is measured twice: talking to the stand-in ad server
/// running here, in the benchmark's process, as a player's game talks to a server elsewhere; and as
/// it starts by default, with the stand-in inside it. Interleaved rounds, each ratio taken within
/// its round; the median of those ratios and their spread are printed.
/// </summary>
public static class MemoryBenchmark
{
    private const double GoalOutside = 1.3;
    private const double GoalInside = 1.4;

    // A new player's first start: "Continue to the app" closes the app-open ad (as the screenshots' road does).
    private const string CloseAppOpenAd = "300 down 270 859\n302 up 270 859\n";

    // The splash has loaded and its banner has been shown.
    private const string SplashLoaded = "Scene loaded: 0_Splash";
    private const string BannerShown = "Banner view recorded an impression";

    private const string BareReady = "bare: drawing";

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(90);

    /// <param name="settleSeconds">How long each process runs on from its ready point before it is read.</param>
    public static async Task<int> Run(double settleSeconds, int rounds)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("memory: needs a display (xvfb-run -a ... or DISPLAY=:N)");
            return 2;
        }

        var bench = typeof(MemoryBenchmark).Assembly.Location;
        var game = Path.Combine(AppContext.BaseDirectory, "Trazo.Desktop.dll");
        var work = Directory.CreateTempSubdirectory("trazo-memory-bench-").FullName;
        var input = Path.Combine(work, "close-app-open-ad.input");
        await File.WriteAllTextAsync(input, CloseAppOpenAd);
        var settle = TimeSpan.FromSeconds(settleSeconds);
        var rows = new List<Round>();
        try
        {
            await using var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(work, "ads.db") });
            var address = server.BaseAddress.ToString();
            for (var round = 0; round < rounds; round++)
            {
                // Which process goes first turns with the round, so none always meets the machine first.
                var runs = new Func<Sample>[]
                {
                    () => MeasureBare(bench, settle),
                    () => MeasureGame(game, work, input, settle, "--ad-server", address, "--site", address),
                    () => MeasureGame(game, work, input, settle),
                };
                var samples = new Sample[runs.Length];
                for (var i = 0; i < runs.Length; i++)
                {
                    var k = (i + round) % runs.Length;
                    samples[k] = runs[k]();
                }

                var row = new Round(samples[0], samples[1], samples[2]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  round {round + 1}: bare window {row.Bare}   game, server outside {row.Outside}   game, server inside {row.Inside}"));
                // A process that could not be read (ended, or never reached its ready point) gives no round.
                if (row.Complete) rows.Add(row);
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        if (rows.Count == 0)
        {
            Console.Error.WriteLine("memory: no round gave a reading of every process");
            return 2;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| at the splash, {rows.Count} rounds, against a bare window | resident: median ratio | spread | proportional: median ratio | spread | goal |"));
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        var outsideMet = Line("game, stand-in server outside", rows, r => r.Outside, GoalOutside);
        var insideMet = Line("game as it starts (server inside)", rows, r => r.Inside, GoalInside);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare window: resident {Median(rows.Select(r => r.Bare.RssKb / 1024.0)):0.0} MB, proportional {Median(rows.Select(r => r.Bare.PssKb / 1024.0)):0.0} MB (medians)"));
        return outsideMet && insideMet ? 0 : 1;
    }

    /// <summary>Prints one row of ratios; true when both medians meet the goal.</summary>
    private static bool Line(string name, List<Round> rows, Func<Round, Sample> pick, double goal)
    {
        double[] rss = [.. rows.Select(r => (double)pick(r).RssKb / r.Bare.RssKb).Order()];
        double[] pss = [.. rows.Select(r => (double)pick(r).PssKb / r.Bare.PssKb).Order()];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} ({Median(rows.Select(r => pick(r).RssKb / 1024.0)):0.0} MB resident) | {Percentiles.Median(rss):0.00} | {rss[0]:0.00}-{rss[^1]:0.00} | {Percentiles.Median(pss):0.00} | {pss[0]:0.00}-{pss[^1]:0.00} | <= {goal} |"));
        return Percentiles.Median(rss) <= goal && Percentiles.Median(pss) <= goal;
    }

    /// <summary>
    /// The bare window: what every Raylib-cs program under this display holds, and the platform's
    /// crypto library that any game speaking HTTPS loads (one MD5 hash at start), nothing of ours.
    /// It says when it draws, then draws until it is stopped.
    /// </summary>
    public static int Bare()
    {
        var digest = MD5.HashData("bare"u8);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(540, 960, "bare");
        SetTargetFPS(60);
        var background = new Color(250, 246, 238, 255);
        var text = "bare " + Convert.ToHexStringLower(digest)[..8];
        for (var frame = 0; !WindowShouldClose(); frame++)
        {
            BeginDrawing();
            ClearBackground(background);
            DrawText(text, 20, 20, 20, Color.DarkGray);
            EndDrawing();
            if (frame == 60) Console.WriteLine(BareReady);
        }

        CloseWindow();
        return 0;
    }

    private static Sample MeasureBare(string bench, TimeSpan settle)
    {
        using var process = Start(bench, ["memory-bare"]);
        var ready = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == BareReady) ready.TrySetResult();
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var reached = ready.Task.Wait(StartLimit);
        return ReadThenStop(process, reached, settle);
    }

    private static Sample MeasureGame(string game, string work, string input, TimeSpan settle, params string[] args)
    {
        var data = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
        // Frames enough to outlast the reading; the process is stopped once read.
        using var process = Start(game, ["--data-dir", data, "--fixed-dt", "0.0166667", "--frames", "36000", "--input", input, .. args]);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var log = Path.Combine(data, "log.txt");
        var watch = Stopwatch.StartNew();
        var reached = false;
        while (!reached && !process.HasExited && watch.Elapsed < StartLimit)
        {
            Thread.Sleep(100);
            reached = AtSplashWithBanner(log);
        }

        return ReadThenStop(process, reached, settle);
    }

    private static bool AtSplashWithBanner(string log)
    {
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var text = new StreamReader(stream).ReadToEnd();
            var splash = text.IndexOf(SplashLoaded, StringComparison.Ordinal);
            return splash >= 0 && text.IndexOf(BannerShown, splash, StringComparison.Ordinal) >= 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static Process Start(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
    }

    private static Sample ReadThenStop(Process process, bool reached, TimeSpan settle)
    {
        if (reached) Thread.Sleep(settle);
        var sample = reached && !process.HasExited ? Read(process.Id) : Sample.None;
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended already; the sample says so by being empty.
        }

        process.WaitForExit();
        return sample;
    }

    private static Sample Read(int pid)
    {
        static long Field(string[] lines, string name) =>
            lines.FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal)) is { } line
                ? long.Parse(line[(name.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture)
                : 0;

        try
        {
            var status = File.ReadAllLines($"/proc/{pid}/status");
            var rollup = File.ReadAllLines($"/proc/{pid}/smaps_rollup");
            return new Sample(Field(status, "VmRSS"), Field(rollup, "Pss"), Field(status, "RssAnon"), Field(status, "RssFile"));
        }
        catch (IOException)
        {
            return Sample.None;
        }
    }

    private static double Median(IEnumerable<double> values) => Percentiles.Median([.. values.Order()]);

    private readonly record struct Sample(long RssKb, long PssKb, long AnonKb, long FileKb)
    {
        public static Sample None => default;

        public override string ToString() => RssKb == 0 ? "no reading" : string.Create(CultureInfo.InvariantCulture,
            $"{RssKb / 1024.0,6:0.0} MB (proportional {PssKb / 1024.0:0.0}, anonymous {AnonKb / 1024.0:0.0}, files {FileKb / 1024.0:0.0})");
    }

    private readonly record struct Round(Sample Bare, Sample Outside, Sample Inside)
    {
        public bool Complete => Bare.RssKb > 0 && Outside.RssKb > 0 && Inside.RssKb > 0 && Bare.PssKb > 0;
    }
}
