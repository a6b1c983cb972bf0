/*
 * Measures one engine step while many routines are suspended. Setup starts three kinds of routine
 * in rotation on one host and runs ten frames, so their first steps fall outside the measurement;
 * Frame then only makes the host current and steps it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>One frame with 1,000 routines waiting on scaled seconds, real seconds and conditions, some resuming each frame.</summary>
[MemoryDiagnoser]
public class FrameRoutinesBenchmark
{
    /// <summary>
    /// Cooldown yields the instance it is given over and over, so its loop creates no wait object
    /// per resume.
    /// </summary>
    private static readonly WaitForSeconds HalfSecond = new(0.5f);
    private static readonly WaitForRealSeconds RealSecond = new(1f);
    private HeadlessHost _host = null!;
    private int _ticks;

    [Params(1000)]
    public int Routines { get; set; }

    private sealed class Owner : Component
    {
    }

    private static IEnumerator Cooldown(YieldInstruction wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    private IEnumerator Watcher()
    {
        var until = new WaitUntil(() => _ticks % 7 == 0);
        while (true)
        {
            _ticks++;
            yield return until;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        for (var i = 0; i < Routines; i++)
        {
            // With 1000 routines this gives 334 scaled waits, 333 real-time waits and 333
            // watchers. The real-time ones start on the core's own Routines, not on the owner
            // component.
            switch (i % 3)
            {
                case 0:
                    owner.StartRoutine(Cooldown(HalfSecond));
                    break;
                case 1:
                    _host.Core.Routines.Start(Cooldown(RealSecond));
                    break;
                default:
                    owner.StartRoutine(Watcher());
                    break;
            }
        }
        _host.Frames(10);
    }

    [Benchmark(Description = "frame with 1,000 waiting routines")]
    public void Frame()
    {
        _host.Core.MakeCurrent();
        _host.Step();
    }
}
