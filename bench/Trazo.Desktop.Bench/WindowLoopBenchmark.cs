using System.Diagnostics;
using Raylib_cs;
using Trazo.Benchmarking;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Bench;

/// <summary>
/// Frames per second of the host's window loop on an empty scene against a bare raylib loop, both
/// uncapped in the same window, in alternating rounds so that both see the same machine state.
/// A window opens once per process, which BenchmarkDotNet's separate runs cannot share, hence a
/// plain measured loop.
/// </summary>
public static class WindowLoopBenchmark
{
    private const double Target = 0.9;

    /// <summary>Short alternating rounds, so that load from elsewhere on the machine hits both alike.</summary>
    public static int Run(double secondsPerRound, int rounds)
    {
        var bench = new BenchWindow(g => g.Scenes.Register("Empty", _ => { }), "Empty");
        var game = bench.Game;
        var audio = new AudioMixer(game, new RaylibAudioOutput(() => game.Time.RealtimeSinceStartup));
        var loop = bench.Loop(audio, new RaylibInput());

        var background = RaylibRenderer.Background.ToRaylibColor();
        void Bare()
        {
            BeginDrawing();
            ClearBackground(background);
            EndDrawing();
        }

        // Warm up both paths (JIT, driver) before measuring.
        Measure(Bare, 0.5);
        Measure(loop.RunFrame, 0.5);
        var bare = new List<double>();
        var ours = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            bare.Add(Measure(Bare, secondsPerRound));
            ours.Add(Measure(loop.RunFrame, secondsPerRound));
        }
        audio.Dispose();
        bench.Dispose();

        var bareMedian = Median(bare);
        var oursMedian = Median(ours);
        var ratio = oursMedian / bareMedian;
        Console.WriteLine($"| loop (uncapped, {rounds} alternating rounds of {secondsPerRound:0.##} s) | median fps | min | max |");
        Console.WriteLine("|---|---:|---:|---:|");
        Console.WriteLine($"| bare raylib (Begin/Clear/End) | {bareMedian:0} | {bare.Min():0} | {bare.Max():0} |");
        Console.WriteLine($"| Trazo window loop, empty scene | {oursMedian:0} | {ours.Min():0} | {ours.Max():0} |");
        Console.WriteLine($"ratio ours/bare: {ratio:0.000} (target at least {Target})");
        return 0;
    }

    private static double Measure(Action frame, double seconds)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> values) => Percentiles.UpperMedian([.. values.Order()]);

    internal static Color ToRaylibColor(this Trazo.Engine.Widgets.Color c) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
}
