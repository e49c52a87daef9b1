using System.Numerics;
using Trazo.Benchmarking;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;
using static Raylib_cs.Raylib;

using Trazo.AdServer;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Desktop.Sdks;
using Trazo.Platform.Admob;

namespace Trazo.Desktop.Bench;

/// <summary>
/// Whole frames (game step, drawing, buffer swap) of the real level scene in the real window,
/// uncapped, with the test-ad banner of the stand-in ad network at the bottom, as a player sees
/// it. Each round measures, in turn: the level with no stroke (the reference), a stroke starting
/// (its first 100 points, where it goes into its texture), a 5,000-point stroke being drawn (the
/// pointer held and moving on along the stroke's own curve, a segment a frame), the lift, and the
/// missed stroke's fade to its end. Every case is divided by the same round's reference, so each
/// ratio sees one machine state.
/// </summary>
public static class LevelFrameBenchmark
{
    public const int StrokePoints = 5000;

    /// <summary>Points of the stroke's start, drawn from nothing: a stroke goes into a texture on the way.</summary>
    private const int StartPoints = 100;

    /// <summary>Frames run unmeasured after each switch of case, so a round sees only the case it measures.</summary>
    private const double Settle = 0.1;

    /// <summary>The goal for any frame of a long stroke, against the round's normal frame.</summary>
    private const double WorstGoal = 1.5;

    /// <param name="screenshot">Where to write a PNG of the window with the stroke, to check its look; null for none.</param>
    public static async Task<int> Run(double secondsPerRound, int rounds, string? screenshot = null)
    {
        var serverDir = Directory.CreateTempSubdirectory("trazo-level-bench-server-").FullName;
        await using var server = await AdServerApp.StartAsync(new AdServerOptions { DatabasePath = Path.Combine(serverDir, "ads.db") });
        var bench = new BenchWindow(g =>
        {
            LevelScene.Register(g, new TrazoPlatform());
            // The menu button's target; never pressed here.
            g.Scenes.Register(SceneNames.LevelSelect, _ => { });
            g.Prefs.SetInt(managergaming.CurrentLevelKey, 0);
        }, SceneNames.Level);
        var (game, log) = (bench.Game, bench.Log);
        using var sdks = AdSdks.Create(game, server.BaseAddress.ToString());

        var idle = bench.Loop();
        idle.RunFrame();
        var trazo = game.FindByName(LevelScene.StrokeObject) ?? throw new InvalidOperationException("the level scene has no stroke object");
        var draw = trazo.GetComponent<linedraw>() ?? throw new InvalidOperationException("the stroke object has no linedraw");
        var line = trazo.GetComponent<LineDisplay>() ?? throw new InvalidOperationException("the stroke object has no line display");
        var manager = game.FindByName(LevelScene.ManagerObject)?.GetComponent<managergaming>();
        if (manager?.currentlvl is null || manager.strokeFade is not { } fade)
            throw new InvalidOperationException("level 0 did not open: " + string.Join("; ", log.Entries.Select(e => e.Message)));
        // Every lift is a miss, so every round ends in the fade; the picture is the level's own.
        manager.numposrequired[manager.numcurrentlvl] = int.MaxValue;

        BannerFrames.Show(sdks, game, idle, "level-bench-banner");

        var camera = game.Camera;
        var stroke = Enumerable.Range(0, StrokePoints).Select(SpiralPoint).ToArray();
        // A loop per phase, each with its own script from its frame 1.
        WindowLoop Starting() => bench.Loop(script: Along(camera, 0, down: true));
        WindowLoop Continuing() => bench.Loop(script: Along(camera, StrokePoints, down: false));
        // Where the pointer is, as a player's finger lifts.
        WindowLoop Lifting() => bench.Loop(script: ScriptedInput.Parse(FormattableString.Invariant(
            $"1 up {game.Input.PointerPosition.X:0.##} {game.Input.PointerPosition.Y:0.##}")));

        void Reference()
        {
            draw.candraw = false;
            draw.linepos.Clear();
            line.PositionCount = 0;
            fade.Clear();
        }

        var sample = new Dictionary<string, Sample>();
        foreach (var name in new[] { Normal, Still, Start, IntoTexture, Drawing, LiftCase, FadeFirst, Fade }) sample[name] = new Sample();
        var builds = new List<double>(rounds);
        var worst = new List<double>(rounds);
        var normalWorst = new List<double>(rounds);
        // Each phase's frames by their place in it, over the rounds, as ratios to the round's normal frame.
        var places = new[] { Normal, Start, Drawing, LiftCase, Fade }.ToDictionary(n => n, _ => new List<double[]>());
        var renderer = bench.Renderer;
        var shown = 0;
        for (var r = -1; r < rounds; r++)
        {
            // Round -1 warms up every case (JIT, driver, the level's pictures) and is not kept.
            var keep = r >= 0;
            Reference();
            // The reference is the level drawn whole, as every frame that changes anything is; the
            // level standing still shows its kept picture instead, and is measured beside it.
            renderer.KeepsStaticFrames = false;
            FrameTimer.Measure(idle.RunFrame, Settle);
            var normal = FrameTimer.Measure(idle.RunFrame, secondsPerRound);
            renderer.KeepsStaticFrames = true;
            FrameTimer.Measure(idle.RunFrame, Settle);
            var still = FrameTimer.Measure(idle.RunFrame, secondsPerRound);

            // A stroke from nothing, as a player starts one: it goes into its texture on the way.
            var starting = Starting();
            var start = FrameTimer.Measure(starting.RunFrame, () => draw.linepos.Count < StartPoints);
            // Frame k of the start draws k points.
            var intoTexture = start.FrameMs[StrokeRenderer.CachedFrom - 1];

            // The stroke so far taken on to 5,000 points of the same curve (an append: its start
            // stays): the benchmark's doing, timed on its own, not a frame a player meets.
            draw.linepos.AddRange(stroke.AsSpan(draw.linepos.Count));
            var continuing = Continuing();
            var build = System.Diagnostics.Stopwatch.StartNew();
            continuing.RunFrame();
            builds.Add(build.Elapsed.TotalMilliseconds);
            FrameTimer.Measure(continuing.RunFrame, Settle);
            var drawing = FrameTimer.Measure(continuing.RunFrame, secondsPerRound);
            shown = Math.Max(shown, line.PositionCount);

            var lifting = Lifting();
            var lifted = FrameTimer.Measure(lifting.RunFrame, () => false);
            // The stroke is judged in the frame after the lift, which starts the fade; its last
            // frame empties the line again.
            var fading = FrameTimer.Measure(idle.RunFrame, () => fade.Fading);
            if (fading.FrameMs.Count < 3) throw new InvalidOperationException("the lifted stroke was not judged a miss: no fade");
            if (!keep) continue;

            sample[Normal].Add(normal, normal);
            sample[Still].Add(still, normal);
            sample[Start].Add(start, normal);
            sample[IntoTexture].Add((0, [intoTexture]), normal);
            sample[Drawing].Add(drawing, normal);
            sample[LiftCase].Add(lifted, normal);
            sample[FadeFirst].Add((0, [fading.FrameMs[0]]), normal);
            sample[Fade].Add(fading, normal);
            var reference = Sample.MedianOf(normal.FrameMs);
            worst.Add(start.FrameMs.Concat(drawing.FrameMs).Concat(lifted.FrameMs).Concat(fading.FrameMs).Max() / reference);
            normalWorst.Add(normal.FrameMs.Max() / reference);
            places[Normal].Add([.. normal.FrameMs.Select(ms => ms / reference)]);
            places[Start].Add([.. start.FrameMs.Select(ms => ms / reference)]);
            places[Drawing].Add([.. drawing.FrameMs.Select(ms => ms / reference)]);
            places[LiftCase].Add([.. lifted.FrameMs.Select(ms => ms / reference)]);
            places[Fade].Add([.. fading.FrameMs.Select(ms => ms / reference)]);
        }
        var window = BenchWindow.Size;
        var rebuilds = bench.Renderer.Strokes.Rebuilds;
        if (screenshot is not null)
        {
            draw.linepos.Clear();
            draw.linepos.AddRange(stroke);
            draw.candraw = true;
            Continuing().RunFrame();
            if (!RaylibWindow.Screenshot(screenshot, bench.Renderer.Draw))
                throw new IOException("the screenshot could not be written: " + screenshot);
        }
        bench.Dispose();
        Directory.Delete(serverDir, recursive: true);
        var framesPerRound = sample[Drawing].Frames / rounds;
        if (shown <= StrokePoints + framesPerRound / 2)
            throw new InvalidOperationException($"the line display held {shown} points at most, expected the stroke to grow by a point a frame from {StrokePoints}");

        Console.WriteLine($"Level scene, level 0 with its test-ad banner, window {window}, uncapped, {rounds} rounds of {secondsPerRound:0.##} s per case");
        Console.WriteLine("| frame (step + draw + swap) | frames | median ms | p99 ms | max ms | ratio, median of rounds | spread of rounds | worst frame ratio, median of rounds | worst frame ratio, worst round |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (name, s) in sample) s.Print(name);
        Console.WriteLine();
        Console.WriteLine("ratios: a case's median frame in a round over the same round's median no-stroke frame; a worst frame ratio: the case's slowest frame in a round over it; the lift and the first fade frame are one frame a round");
        var sortedWorst = worst.Order().ToArray();
        Console.WriteLine($"worst frame of a long stroke (start, drawing, lift, fade) / the round's normal frame: median of rounds {Middle(sortedWorst):0.00}, " +
                          $"worst {sortedWorst[^1]:0.00} (goal <= {WorstGoal}); the normal frames' own worst / their median: median {Middle([.. normalWorst]):0.00}, worst {normalWorst.Max():0.00}");
        // A frame slow by chance (the machine busy elsewhere) is slow in one round at one place; a
        // frame the stroke makes slow is slow at its place in every round. So each place's median
        // over the rounds, and the slowest place of each phase.
        Console.WriteLine();
        Console.WriteLine("| phase | places (frames a round, fewest) | slowest place: its frame / the round's normal frame, median of rounds | at place |");
        Console.WriteLine("|---|---:|---:|---:|");
        var worstPlace = 0.0;
        foreach (var (name, rows) in places)
        {
            var (ratio, at, count) = SlowestPlace(rows, name == Normal ? StartPoints : int.MaxValue);
            if (name != Normal) worstPlace = Math.Max(worstPlace, ratio);
            Console.WriteLine($"| {name} | {count} | {ratio:0.00} | {at + 1} |");
        }
        Console.WriteLine($"slowest frame of a long stroke (start, drawing, lift, fade), each place's median of {rounds} rounds, / the normal frame: {worstPlace:0.00} (goal <= {WorstGoal})");
        Console.WriteLine($"texture repaints from the first point: {rebuilds} over {rounds + 1} rounds (one a round: the stroke's start)");
        Console.WriteLine($"the stroke taken to {StrokePoints:N0} points at once (the benchmark's own step), its frame: median {Middle([.. builds]):0.0} ms");
        return 0;
    }

    private const string Normal = "level, no stroke, drawn whole (reference)";
    private const string Still = "level, no stroke, standing still (its kept picture shown again)";
    private const string Start = "a stroke's first 100 points";
    private const string IntoTexture = "its 64th point, where it goes into its texture";
    private const string Drawing = "5,000-point stroke being drawn";
    private const string LiftCase = "the lift (judged a miss)";
    private const string FadeFirst = "the fade's first frame";
    private const string Fade = "the fade, every frame to its end";

    /// <summary>
    /// The pointer's path from stroke point <paramref name="from"/> on, a move a frame, as far as a
    /// run can take: on along the stroke's own curve, so every frame's point is new ink next to the last.
    /// </summary>
    private static ScriptedInput Along(Trazo.Engine.Rendering.Camera camera, int from, bool down)
    {
        const int Frames = 20_000;
        var text = new System.Text.StringBuilder(Frames * 24);
        for (var frame = 1; frame <= Frames; frame++)
        {
            var p = camera.WorldToScreen(SpiralPoint(from + frame - 1));
            var kind = down && frame == 1 ? "down" : "move";
            text.Append(FormattableString.Invariant($"{frame} {kind} {p.X:0.##} {p.Y:0.##}\n"));
        }
        return ScriptedInput.Parse(text.ToString());
    }

    /// <summary>
    /// Point <paramref name="i"/> of a stroke circling over the logo card, the way a long scribble
    /// would look: twelve turns outwards from its centre in its first 5,000 points, points about
    /// two pixels apart at the default window size; further points go on along the same curve.
    /// </summary>
    public static Vector3 SpiralPoint(int i)
    {
        var centre = new Vector2(0, 0.6f);
        var t = i / (float)(StrokePoints - 1);
        var angle = t * 12 * 2 * MathF.PI;
        var radius = 0.15f + t * 2.05f;
        return new Vector3(centre.X + radius * MathF.Cos(angle), centre.Y + radius * MathF.Sin(angle), 0);
    }

    /// <summary>The place (frame index) whose median over the rounds is highest, over the places every round has (at most <paramref name="limit"/>).</summary>
    private static (double Ratio, int At, int Places) SlowestPlace(List<double[]> rounds, int limit)
    {
        var places = Math.Min(limit, rounds.Min(r => r.Length));
        var (best, at) = (0.0, 0);
        for (var i = 0; i < places; i++)
        {
            var m = Middle([.. rounds.Select(r => r[i])]);
            if (m > best) (best, at) = (m, i);
        }
        return (best, at, places);
    }

    private static double Middle(double[] values) => Percentiles.Median([.. values.Order()]);

    private static double Percentile(double[] sorted, double p) => Percentiles.NearestRank(sorted, p);

    /// <summary>One case's frames over all rounds, and each round's median against that round's reference.</summary>
    private sealed class Sample
    {
        private readonly List<double> _frameMs = [];
        private readonly List<double> _ratios = [];
        private readonly List<double> _worst = [];

        public int Frames => _frameMs.Count;

        public static double MedianOf(List<double> frameMs) => Middle([.. frameMs]);

        public void Add((double Seconds, List<double> FrameMs) round, (double Seconds, List<double> FrameMs) reference)
        {
            _frameMs.AddRange(round.FrameMs);
            _ratios.Add(MedianOf(round.FrameMs) / MedianOf(reference.FrameMs));
            _worst.Add(round.FrameMs.Max() / MedianOf(reference.FrameMs));
        }

        public void Print(string name)
        {
            var sorted = _frameMs.Order().ToArray();
            var ratios = _ratios.Order().ToArray();
            var worst = _worst.Order().ToArray();
            Console.WriteLine($"| {name} | {sorted.Length} | {Percentile(sorted, 0.5):0.000} | {Percentile(sorted, 0.99):0.000} | {sorted[^1]:0.000} | " +
                              $"{Middle(ratios):0.00} | {ratios[0]:0.00}-{ratios[^1]:0.00} | {Middle(worst):0.00} | {worst[^1]:0.00} |");
        }
    }
}
