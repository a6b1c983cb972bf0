/*
 * Measures one engine step over a fixed population of components whose two hooks do almost no
 * work, so the cost of calling the hooks dominates. Setup builds the objects and runs ten frames
 * first; Frame makes this host current and steps it once.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>One frame with 10,000 components that each have per-frame and after-frame hooks.</summary>
[MemoryDiagnoser]
public class FrameHooksBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void OnUpdate() => _angle += Time.DeltaTime;

        protected internal override void OnLateUpdate() => _angle *= 0.999f;
    }

    [Params(10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Components; i++)
        {
            // Ten components per object, a realistic mix of objects and components.
            var o = new SceneObject("o" + i);
            // The inner loop advances i as well, so i counts components, not objects: with 25, the
            // objects get 10, 10 and 5.
            for (var j = 0; j < 9 && i + 1 < Components; j++, i++)
            {
                o.AddComponent<Spinner>();
            }
            o.AddComponent<Spinner>();
        }
        _host.Frames(10);
    }

    [Benchmark(Description = "frame with 10,000 per-frame components")]
    public void Frame()
    {
        _host.Core.MakeCurrent();
        _host.Step();
    }
}
