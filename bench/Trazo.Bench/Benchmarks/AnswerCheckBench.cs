using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;
using Trazo.Gameplay;

namespace Trazo.Bench.Benchmarks;

/// <summary>The answer check of one release: 10 target markers against a stroke of 100,000 points.</summary>
[MemoryDiagnoser]
public class AnswerCheckBench
{
    private HeadlessHost _host = null!;
    private List<SceneObject> _marcadores = null!;
    private List<Vector3> _lejos = null!;
    private List<Vector3> _alFinal = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var nivel = _host.Game.CreateObject("Nivel");
        var puntos = _host.Game.CreateObject("Puntos", nivel);
        _marcadores = [];
        for (var i = 0; i < 10; i++)
        {
            var m = _host.Game.CreateObject("PuntoReal", puntos);
            m.Tag = linedraw.TargetTag;
            m.Position = new Vector3(-2 + i * 0.4f, 1.5f, 0);
            _marcadores.Add(m);
        }
        // A long scribble that never comes near the targets: every pair is measured.
        _lejos = [.. Enumerable.Range(0, 100_000).Select(i => new Vector3(MathF.Sin(i * 0.01f) * 2, -1 + MathF.Cos(i * 0.013f), 0))];
        // The same scribble ending on the targets: every marker is found at the end.
        _alFinal = [.. _lejos.Take(99_990), .. _marcadores.Select(m => m.Position)];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int NoHits() => linedraw.CountHits(_marcadores, _lejos);

    [Benchmark]
    public int AllHitsAtTheEnd() => linedraw.CountHits(_marcadores, _alFinal);
}
