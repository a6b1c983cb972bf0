using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>
/// One frame among 10,000 per-frame components in which 200 of them are destroyed and 200 created, as when units die
/// and spawn. Shows what destruction and registration cost when the hook lists are long; creation allocates by nature.
/// </summary>
[MemoryDiagnoser]
public class FrameChurnBenchmark
{
    private const int ObjectsPerFrame = 20;
    private const int ComponentsPerObject = 10;
    private readonly Queue<SceneObject> _live = new();
    private HeadlessHost _host = null!;

    private sealed class Mover : Component
    {
        private float _x;

        protected internal override void OnUpdate() => _x += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            Spawn();
        }
        _host.Frames(10);
    }

    private void Spawn()
    {
        var o = new SceneObject("unit");
        for (var j = 0; j < ComponentsPerObject; j++)
        {
            o.AddComponent<Mover>();
        }
        _live.Enqueue(o);
    }

    [Benchmark(Description = "frame destroying and creating 200 of 10,000 per-frame components")]
    public void Frame()
    {
        _host.Core.MakeCurrent();
        for (var i = 0; i < ObjectsPerFrame; i++)
        {
            EngineObject.Destroy(_live.Dequeue());
            Spawn();
        }
        _host.Step();
    }
}
