/*
 * Measures one engine step over a population of tweens of four kinds, 250 of each at the default
 * count. Setup creates them on one host and runs ten frames, so their start-up falls outside the
 * measurement; Frame makes that host current and steps it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>One frame with 1,000 running tweens: transform moves, scales, float tweens and a few sequences.</summary>
[MemoryDiagnoser]
public class FrameTweensBenchmark
{
    private HeadlessHost _host = null!;
    /// <summary>
    /// Indexed by tween number, so Tweens must not exceed 1000.
    /// </summary>
    private readonly float[] _values = new float[1000];

    [Params(1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Tweens; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            // The lambdas need a copy per pass: a for loop has a single i, which would be 1000 by
            // the time they run, past the end of _values.
            var index = i;
            switch (i % 4)
            {
                case 0:
                    Tween.Move(t, new Vector3(i, 0, 10), 2f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    Tween.Scale(t, 2f, 1.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
                    break;
                case 2:
                    Tween.To(() => _values[index], v => _values[index] = v, 1f, 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    Tween.Sequence()
                        .Append(Tween.MoveLocal(t, new Vector3(0, 1, 0), 0.5f))
                        .Join(Tween.Scale(t, 1.5f, 0.25f))
                        .Append(Tween.MoveLocal(t, Vector3.Zero, 0.5f).SetEase(Ease.InQuad))
                        .SetLoops(-1);
                    break;
            }
        }
        _host.Frames(10);
    }

    [Benchmark(Description = "frame with 1,000 running tweens")]
    public void Frame()
    {
        _host.Core.MakeCurrent();
        _host.Step();
    }
}
