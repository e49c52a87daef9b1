/*
 * Measures three ways of producing a frame in one window and prints their rates as a table. A
 * local ad server feeds the banner, which is put up before timing starts, so the three cases run
 * after the same set-up. Each round times every case in turn, then divides its rate by the bare
 * loop's rate from that round, which keeps slow drift of the machine out of the ratios. The cases
 * share one renderer, so its picture-keeping switch is state that passes from one to the next.
 */
using Trazo.AdServer;
using Trazo.Benchmarking;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Sdks;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Bench;

/// <summary>
/// The splash with its test-ad banner in the real window, uncapped, standing still as a player
/// leaves it: whole frames of the game's loop against a bare raylib loop (Begin, Clear, End) in
/// the same window, and the same splash drawn from scratch every frame (the kept picture off), in
/// interleaved rounds. Ratios are frame rates over the same round's bare loop.
/// </summary>
public static class SplashFrameBenchmark
{
    /// <summary>
    /// Printed beside the result only; Run returns 0 whatever ratio was reached.
    /// </summary>
    private const double Goal = 0.9;

    /// <summary>
    /// Needs at least one round, because the report indexes both ends of the sorted ratios; Program
    /// passes only positive counts.
    /// </summary>
    public static async Task<int> Run(double secondsPerRound, int rounds, string? screenshot = null)
    {
        var serverDir = Directory.CreateTempSubdirectory("trazo-splash-bench-server-").FullName;
        await using var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(serverDir, "ads.db") });
        var bench = new BenchWindow(g => g.Scenes.Register(SceneNames.Splash, s => SplashScene.Build(s, new TrazoPlatform())), SceneNames.Splash);
        using var sdks = AdSdks.Create(bench.Game, server.BaseAddress.ToString());
        var loop = bench.Loop();
        loop.RunFrame();
        BannerFrames.Show(sdks, bench.Game, loop, "splash-bench-banner");
        var renderer = bench.Renderer;

        var background = RaylibRenderer.Background.ToRaylibColor();
        void Bare()
        {
            BeginDrawing();
            ClearBackground(background);
            EndDrawing();
        }
        void Kept()
        {
            // Set on every frame, since the scratch case leaves the shared switch off.
            renderer.KeepsStaticFrames = true;
            loop.RunFrame();
        }
        void Scratch()
        {
            renderer.KeepsStaticFrames = false;
            loop.RunFrame();
        }

        // Order matters: index 0 is the divisor of every ratio, and index 1 is the case held
        // against the goal.
        var cases = new (string Name, Action Frame)[] { ("bare raylib loop (reference)", Bare), ("splash, unchanged frames shown again", Kept), ("splash drawn from scratch every frame", Scratch) };
        var fps = cases.Select(_ => new List<double>()).ToArray();
        var ratios = cases.Select(_ => new List<double>()).ToArray();
        for (var r = -1; r < rounds; r++)
        {
            var round = new double[cases.Length];
            for (var c = 0; c < cases.Length; c++)
            {
                // An untimed run-in of 0.1 s whose result is dropped, so the change from the
                // previous case stays out of the figures.
                FrameTimer.Measure(cases[c].Frame, 0.1);
                var (seconds, frames) = FrameTimer.Measure(cases[c].Frame, secondsPerRound);
                round[c] = frames.Count / seconds;
            }
            // Round -1 warms up (JIT, driver, the pictures) and is not kept.
            if (r < 0) continue;
            for (var c = 0; c < cases.Length; c++)
            {
                fps[c].Add(round[c]);
                // With 2000 fps bare and 1900 kept, the kept case adds 0.95; the bare case adds 1.
                ratios[c].Add(round[c] / round[0]);
            }
        }
        // Read before the screenshot's extra frame; both counts still include warm-up and run-in
        // frames.
        var drawn = renderer.FramesDrawn;
        var again = renderer.FramesShownAgain;
        if (screenshot is not null)
        {
            // The last timed case left this off.
            renderer.KeepsStaticFrames = true;
            loop.RunFrame();
            if (!RaylibWindow.Screenshot(screenshot, renderer.Draw)) throw new IOException("the screenshot could not be written: " + screenshot);
        }
        var window = BenchWindow.Size;
        bench.Dispose();
        Directory.Delete(serverDir, recursive: true);

        Console.WriteLine($"Splash with its test-ad banner, standing still, window {window}, uncapped, {rounds} interleaved rounds of {secondsPerRound:0.##} s per case");
        Console.WriteLine("| frames (step + draw + swap) | median fps | ratio to the bare loop, median of rounds | spread of rounds |");
        Console.WriteLine("|---|---:|---:|---:|");
        for (var c = 0; c < cases.Length; c++)
        {
            // Sorted ascending, so the ends give the spread.
            var sorted = ratios[c].Order().ToArray();
            Console.WriteLine($"| {cases[c].Name} | {Percentiles.Median([.. fps[c].Order()]):0} | {Percentiles.Median(sorted):0.000} | {sorted[0]:0.000}-{sorted[^1]:0.000} |");
        }
        Console.WriteLine($"splash/bare with unchanged frames shown again: {Percentiles.Median([.. ratios[1].Order()]):0.000} (goal at least {Goal}); frames drawn from scratch {drawn:N0}, shown again {again:N0}");
        return 0;
    }
}
