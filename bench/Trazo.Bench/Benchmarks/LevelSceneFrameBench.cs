using Trazo.Gameplay;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazo.Engine.Testing;
using Trazo.Platform;
using Trazo.Scenes;

namespace Trazo.Bench.Benchmarks;

/// <summary>
/// Frames of the level scene with all 213 levels loaded, headless: idle frames, and the frames of
/// a one-second stroke (press, 58 moves, release, judgement) with the line rebuilt every frame.
/// </summary>
[MemoryDiagnoser]
public class LevelSceneFrameBench
{
    private const int FramesPerStroke = 61;

    private HeadlessHost _host = null!;
    private Vector2[] _trazo = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { AssetsDir = Contenido.Carpeta() });
        LevelScene.Register(_host.Game, new TrazoPlatform());
        _host.Game.Scenes.Register(SceneNames.LevelSelect, _ => { });
        _host.Boot(SceneNames.Level);
        _host.RunFrames(2);
        _trazo = [.. Enumerable.Range(0, FramesPerStroke - 1).Select(i => _host.WorldToScreen(new Vector3(-2 + i * 0.07f, -1.5f, 0)))];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void IdleFrame() => _host.Step();

    [Benchmark(OperationsPerInvoke = FramesPerStroke)]
    public void StrokeFrame()
    {
        _host.Press(_trazo[0]);
        _host.Step();
        for (var i = 1; i < _trazo.Length - 1; i++)
        {
            _host.Move(_trazo[i]);
            _host.Step();
        }
        _host.Release(_trazo[^1]);
        _host.Step();
        _host.Step();
    }
}
