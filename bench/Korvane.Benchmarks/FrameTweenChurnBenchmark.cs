using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>
/// One frame in which 50 short tweens start and about as many finish (pop-ins, hit flashes): tween state comes from
/// the pool, so starting tweens without closures allocates nothing either.
/// </summary>
[MemoryDiagnoser]
public class FrameTweenChurnBenchmark
{
    private const int StartedPerFrame = 50;
    private readonly List<Transform> _targets = new();
    private HeadlessHost _host = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            _targets.Add(new SceneObject("t" + i).Transform);
        }
        for (var i = 0; i < 200; i++)
        {
            Frame();
        }
    }

    [Benchmark(Description = "frame starting 50 and finishing 50 tweens")]
    public void Frame()
    {
        _host.Core.MakeCurrent();
        for (var i = 0; i < StartedPerFrame; i++)
        {
            var t = _targets[_next];
            _next = (_next + 1) % _targets.Count;
            var up = (i & 1) == 0;
            if (up)
            {
                Tween.Scale(t, 1.2f, 0.1f).SetEase(Ease.OutBack).SetUpdate(true);
            }
            else
            {
                Tween.MoveLocal(t, new Vector3(i, 0, 0), 0.1f);
            }
        }
        _host.Step();
    }
}
