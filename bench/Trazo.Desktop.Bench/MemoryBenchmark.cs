using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Trazo.AdServer;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Bench;

/// <summary>
/// Resident memory of the game at its splash against a bare Raylib-cs window of the same size and
/// flags, each its own process under the same display, read from /proc/PID/status a few seconds in
/// while both still draw. Several rounds, alternating, in one run. The game talks to the stand-in
/// ad server running here, in the benchmark's process, as a player's game talks to a server
/// elsewhere; the game's default, with the stand-in inside it, is measured beside it.
/// </summary>
public static class MemoryBenchmark
{
    private const double Goal = 1.4;

    public static async Task<int> Run(double secondsIn, int rounds)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("memory: needs a display (xvfb-run -a ... or DISPLAY=:N)");
            return 2;
        }

        var bench = typeof(MemoryBenchmark).Assembly.Location;
        var game = Path.Combine(AppContext.BaseDirectory, "Trazo.Desktop.dll");
        var frames = ((int)(secondsIn * 60) + 600).ToString(CultureInfo.InvariantCulture);
        var serverDir = Directory.CreateTempSubdirectory("trazo-memory-bench-server-").FullName;
        await using var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(serverDir, "ads.db") });
        var address = server.BaseAddress.ToString();
        var bare = new List<Sample>();
        var ours = new List<Sample>();
        var inside = new List<Sample>();
        for (var round = 0; round < rounds; round++)
        {
            bare.Add(Measure(secondsIn, bench, "memory-bare", frames));
            ours.Add(MeasureGame(secondsIn, game, frames, "--ad-server", address, "--site", address));
            inside.Add(MeasureGame(secondsIn, game, frames));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: bare window {bare[^1]}   game {ours[^1]}   game with the stand-in server inside {inside[^1]}"));
        }
        Directory.Delete(serverDir, recursive: true);

        // A process that had ended (or not yet started) when read reports nothing: it is no sample.
        bare.RemoveAll(s => s.RssKb == 0);
        ours.RemoveAll(s => s.RssKb == 0);
        inside.RemoveAll(s => s.RssKb == 0);
        if (bare.Count == 0 || ours.Count == 0 || inside.Count == 0)
        {
            Console.Error.WriteLine("memory: no round gave a reading of every process");
            return 2;
        }

        var bareMb = Median(bare.Select(s => s.RssKb)) / 1024;
        var ratio = Median(ours.Select(s => s.RssKb)) / 1024 / bareMb;
        var insideRatio = Median(inside.Select(s => s.RssKb)) / 1024 / bareMb;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Resident at the splash {Median(ours.Select(s => s.RssKb)) / 1024:0.0} MB against a bare window {bareMb:0.0} MB: ratio {ratio:0.00} (goal <= {Goal})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"With the stand-in ad server inside the game (its default): {Median(inside.Select(s => s.RssKb)) / 1024:0.0} MB, ratio {insideRatio:0.00}"));
        return ratio <= Goal ? 0 : 1;
    }

    private static Sample MeasureGame(double secondsIn, string game, string frames, params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "trazo-memory-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Measure(secondsIn, game, ["--frames", frames, "--data-dir", data, .. args]);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The bare window: what every Raylib-cs program under this display holds, nothing of ours.</summary>
    public static int Bare(int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(540, 960, "bare");
        SetTargetFPS(60);
        var background = new Color(250, 246, 238, 255);
        for (var i = 0; i < frames && !WindowShouldClose(); i++)
        {
            BeginDrawing();
            ClearBackground(background);
            DrawText("bare", 20, 20, 20, Color.DarkGray);
            EndDrawing();
        }

        CloseWindow();
        return 0;
    }

    private static Sample Measure(double secondsIn, string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Thread.Sleep(TimeSpan.FromSeconds(secondsIn));
        var sample = Read(process.Id);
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
        long Field(string[] lines, string name) =>
            lines.FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal)) is { } line
                ? long.Parse(line[(name.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture)
                : 0;

        try
        {
            var lines = File.ReadAllLines($"/proc/{pid}/status");
            return new Sample(Field(lines, "VmRSS"), Field(lines, "RssAnon"), Field(lines, "RssFile"));
        }
        catch (IOException)
        {
            return new Sample(0, 0, 0);
        }
    }

    private static double Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    private readonly record struct Sample(long RssKb, long AnonKb, long FileKb)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{RssKb / 1024.0,6:0.0} MB (anonymous {AnonKb / 1024.0:0.0}, files {FileKb / 1024.0:0.0})");
    }
}
