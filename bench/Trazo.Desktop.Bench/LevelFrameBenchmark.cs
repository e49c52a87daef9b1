using System.Numerics;
using Trazo.Benchmarking;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;
using static Raylib_cs.Raylib;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Bench;

/// <summary>
/// Whole frames (game step, drawing, buffer swap) of the real level scene in the real window,
/// uncapped: level 0 with no stroke, against level 0 while a 5,000-point stroke is being drawn
/// (the pointer held and moving around the card, so the stroke gains a segment and is copied into
/// the line display every frame). Alternating rounds in one window, so that both cases see the
/// same machine state; each round starts again from the 5,000 points.
/// </summary>
public static class LevelFrameBenchmark
{
    public const int StrokePoints = 5000;

    /// <summary>Frames run unmeasured after each switch of case, so a round sees only the case it measures.</summary>
    private const double Settle = 0.1;

    /// <param name="screenshot">Where to write a PNG of the window with the stroke, to check its look; null for none.</param>
    public static int Run(double secondsPerRound, int rounds, string? screenshot = null)
    {
        var bench = new BenchWindow(g =>
        {
            LevelScene.Registrar(g, new TrazoPlatform());
            // The menu button's target; never pressed here.
            g.Scenes.Register(SceneNames.LevelSelect, _ => { });
            g.Prefs.SetInt(managergaming.ClaveNivelActual, 0);
        }, SceneNames.Level);
        var (game, log) = (bench.Game, bench.Log);

        var stroke = Spiral(StrokePoints);
        var loop = bench.Loop(script: Circling(game.Camera));
        loop.RunFrame();

        var trazo = game.FindByName(LevelScene.ObjetoTrazo) ?? throw new InvalidOperationException("the level scene has no stroke object");
        var draw = trazo.GetComponent<linedraw>() ?? throw new InvalidOperationException("the stroke object has no linedraw");
        var line = trazo.GetComponent<LineDisplay>() ?? throw new InvalidOperationException("the stroke object has no line display");
        if (game.FindByName(LevelScene.ObjetoManager)?.GetComponent<managergaming>()?.currentlvl is null)
            throw new InvalidOperationException("level 0 did not open: " + string.Join("; ", log.Entries.Select(e => e.Message)));

        void Empty()
        {
            draw.candraw = false;
            draw.linepos.Clear();
            line.PositionCount = 0;
        }
        void Drawing()
        {
            // As if the player had been drawing all along: the stroke so far, pointer still down.
            draw.candraw = true;
            draw.linepos.Clear();
            draw.linepos.AddRange(stroke);
        }
        void Frame() => loop.RunFrame();

        // Warm up both cases (JIT, driver, the level's picture) before measuring.
        Empty();
        FrameTimer.Measure(Frame, 0.5);
        Drawing();
        FrameTimer.Measure(Frame, 0.5);
        var empty = new Sample();
        var drawing = new Sample();
        var builds = new List<double>(rounds);
        for (var r = 0; r < rounds; r++)
        {
            Empty();
            FrameTimer.Measure(Frame, Settle);
            empty.Add(FrameTimer.Measure(Frame, secondsPerRound));
            // The whole stroke appearing at once is this benchmark's doing, not a player's: its first
            // frame builds the stroke's texture from the first point. It is timed on its own, and the
            // rounds measure the stroke as it is being drawn, a point a frame.
            Drawing();
            var build = System.Diagnostics.Stopwatch.StartNew();
            Frame();
            builds.Add(build.Elapsed.TotalMilliseconds);
            FrameTimer.Measure(Frame, Settle);
            drawing.Add(FrameTimer.Measure(Frame, secondsPerRound));
        }
        var shown = line.PositionCount;
        var framesPerRound = drawing.Frames / rounds;
        var window = BenchWindow.Size;
        if (screenshot is not null && !RaylibWindow.Screenshot(screenshot, bench.Renderer.Draw))
            throw new IOException("the screenshot could not be written: " + screenshot);
        bench.Dispose();
        if (shown <= StrokePoints + framesPerRound / 2)
            throw new InvalidOperationException($"the line display held {shown} points at the end, expected the stroke to grow by a point a frame from {StrokePoints}");

        Console.WriteLine($"Level scene, level 0, window {window}, uncapped, {rounds} alternating rounds of {secondsPerRound:0.##} s");
        Console.WriteLine("| frame (step + draw + swap) | frames | median ms | p99 ms | max ms | fps |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        empty.Print("no stroke");
        drawing.Print($"{StrokePoints:N0}-point stroke being drawn");
        // Each round's ratio sees one machine state; their median shrugs off rounds a busy machine spoiled.
        var medianRatios = drawing.RoundMedians.Zip(empty.RoundMedians, (d, e) => d / e).ToArray();
        var p99Ratios = drawing.RoundP99s.Zip(empty.RoundP99s, (d, e) => d / e).ToArray();
        Console.WriteLine();
        Console.WriteLine($"stroke / no stroke, all frames: median {drawing.Median / empty.Median:0.00}, p99 {drawing.P99 / empty.P99:0.00}");
        Console.WriteLine($"stroke / no stroke, median of the {rounds} rounds' ratios: median {Middle(medianRatios):0.00}, p99 {Middle(p99Ratios):0.00}");
        Console.WriteLine($"the whole stroke at once (its texture built from the first point), first frame: median {Middle([.. builds]):0.0} ms over {rounds} rounds");
        return 0;
    }

    /// <summary>
    /// A stroke circling over the logo card, the way a long scribble would look: twelve turns
    /// outwards from its centre, points about two pixels apart at the default window size.
    /// </summary>
    public static Vector3[] Spiral(int count)
    {
        var centre = new Vector2(0, 0.6f);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)(count - 1);
            var angle = t * 12 * 2 * MathF.PI;
            var radius = 0.15f + t * 2.05f;
            points[i] = new Vector3(centre.X + radius * MathF.Cos(angle), centre.Y + radius * MathF.Sin(angle), 0);
        }
        return points;
    }

    /// <summary>
    /// The pointer's path, a move a frame for as many frames as a run can take: round and round the
    /// card just outside the spiral, about two pixels a frame, so every frame's point is new ink.
    /// </summary>
    private static ScriptedInput Circling(Trazo.Engine.Rendering.Camera camera)
    {
        const int Frames = 200_000;
        var text = new System.Text.StringBuilder(Frames * 24);
        for (var frame = 1; frame <= Frames; frame++)
        {
            var angle = frame * 0.009f;
            var p = camera.WorldToScreen(new Vector3(2.32f * MathF.Cos(angle), 0.6f + 2.32f * MathF.Sin(angle), 0));
            text.Append(FormattableString.Invariant($"{frame} move {p.X:0.##} {p.Y:0.##}\n"));
        }
        return ScriptedInput.Parse(text.ToString());
    }

    private static double Middle(double[] values) => Percentiles.Median([.. values.Order()]);

    private static double Percentile(double[] sorted, double p) => Percentiles.NearestRank(sorted, p);

    private sealed class Sample
    {
        private readonly List<double> _frameMs = [];
        private double _seconds;

        public List<double> RoundMedians { get; } = [];

        public List<double> RoundP99s { get; } = [];

        public int Frames => _frameMs.Count;

        public double Median => Percentile([.. _frameMs.Order()], 0.5);

        public double P99 => Percentile([.. _frameMs.Order()], 0.99);

        public void Add((double Seconds, List<double> FrameMs) round)
        {
            _seconds += round.Seconds;
            _frameMs.AddRange(round.FrameMs);
            var sorted = round.FrameMs.Order().ToArray();
            RoundMedians.Add(Percentile(sorted, 0.5));
            RoundP99s.Add(Percentile(sorted, 0.99));
        }

        public void Print(string name)
        {
            var sorted = _frameMs.Order().ToArray();
            Console.WriteLine($"| {name} | {sorted.Length} | {Percentile(sorted, 0.5):0.000} | {Percentile(sorted, 0.99):0.000} | {sorted[^1]:0.000} | {sorted.Length / _seconds:0} |");
        }
    }
}
