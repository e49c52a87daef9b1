using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;

namespace Trazo.Bench.Benchmarks;

/// <summary>
/// A headless frame of the level scene while a 5,000-point stroke is being drawn: the pointer held,
/// the stroke gains the pointer's point and the whole stroke is copied into the line display.
/// </summary>
[MemoryDiagnoser]
public class LongStrokeFrameBench
{
    public const int StrokePoints = 5000;

    private HeadlessHost _host = null!;
    private linedraw _draw = null!;
    private LineDisplay _line = null!;
    private Vector3[] _stroke = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { AssetsDir = Contenido.Carpeta() });
        _host.SetScreenSize(540, 960);
        LevelScene.Register(_host.Game, new TrazoPlatform());
        _host.Game.Scenes.Register(SceneNames.LevelSelect, _ => { });
        _host.Boot(SceneNames.Level);
        _host.RunFrames(2);
        var trazo = _host.Game.FindByName(LevelScene.StrokeObject)!;
        _draw = trazo.GetComponent<linedraw>()!;
        _line = trazo.GetComponent<LineDisplay>()!;
        _stroke = Spiral(StrokePoints);
        // A real press at the stroke's end starts it; the points drawn before are filled in.
        _host.Press(_host.WorldToScreen(_stroke[^1]));
        _host.Step();
        if (!_draw.candraw) throw new InvalidOperationException("the press did not start a stroke");
        _draw.linepos.Clear();
        _draw.linepos.AddRange(_stroke);
        _host.Step();
        if (_line.PositionCount != StrokePoints + 1) throw new InvalidOperationException($"the line shows {_line.PositionCount} points");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int StrokeFrame()
    {
        // Dropping the point the last frame added keeps the stroke at its length.
        _draw.linepos.RemoveRange(StrokePoints, _draw.linepos.Count - StrokePoints);
        _host.Step();
        return _line.PositionCount;
    }

    /// <summary>Twelve turns outwards over the logo card, points about two pixels apart in a 960-pixel-high window.</summary>
    public static Vector3[] Spiral(int count)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)(count - 1);
            var angle = t * 12 * 2 * MathF.PI;
            var radius = 0.15f + t * 2.05f;
            points[i] = new Vector3(radius * MathF.Cos(angle), 0.6f + radius * MathF.Sin(angle), 0);
        }
        return points;
    }
}
