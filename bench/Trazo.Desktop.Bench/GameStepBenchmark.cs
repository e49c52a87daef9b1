/*
 * Measures the cost of stepping a crowded scene without a window. Setup boots a headless host
 * whose only scene creates the objects, each with an image widget and a Drifter that moves it
 * every frame. Both benchmarks step that same host, so game time and widget positions carry over
 * from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Bench;

/// <summary>One headless frame with 1,000 objects, each with an updating component and a screen widget.</summary>
[MemoryDiagnoser]
public class GameStepBenchmark
{
    public const int ObjectCount = 1000;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions
        {
            Scenes =
            [
                ("Crowd", game =>
                {
                    for (var i = 0; i < ObjectCount; i++)
                    {
                        var o = game.CreateObject($"o{i}");
                        // Lays the widgets out in 25 rows of 40: index 41 is column 1, row 1, at x
                        // = 12 - 240 = -228 and y = 30 - 400 = -370.
                        o.AddComponent<ImageWidget>(w => w.Place(new Vector2(0.5f, 0.5f), new Vector2(i % 40 * 12 - 240, i / 40 * 30 - 400), new Vector2(10, 10)));
                        o.AddComponent<Drifter>();
                    }
                }),
            ],
        });
        _host.Boot("Crowd");
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Step() => _host.Step();

    /// <summary>A frame plus the draw list the renderer walks.</summary>
    [Benchmark]
    public int StepAndDrawList()
    {
        _host.Step();
        // Returning the count hands the result to BenchmarkDotNet, so the work cannot be dropped
        // as unused.
        return _host.Game.Ui.DrawList().Count;
    }

    private sealed class Drifter : Component
    {
        protected override void Update()
        {
            var w = GetComponent<ImageWidget>()!;
            w.AnchoredPosition += new Vector2(MathF.Sin((float)Game.Time.Time), 0) * Game.Time.DeltaTime;
        }
    }
}
