/*
 * Checks how routines run under a HeadlessHost: when they start, wait, nest, await each other and
 * end with their owner. The small iterators here are started either on a component, which ties
 * them to its lifetime, or directly on the host's Routines. Time moves only when a test steps the
 * host, so counters, frame numbers and log order can be compared exactly. xUnit builds a new
 * instance for each case, which gives each case a new host.
 */
using System.Collections;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class RoutineTests
{
    private readonly HeadlessHost _host = new();

    private sealed class Holder : Component
    {
    }

    /// <summary>
    /// The one-element array lets the test read the count from outside, since an iterator can't
    /// take ref parameters.
    /// </summary>
    private static IEnumerator CountEveryFrame(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    private static IEnumerator WaitThenMark(YieldInstruction wait, bool[] done)
    {
        yield return wait;
        done[0] = true;
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("stop handle")]
    public void RoutineStopsWithItsOwner(string how)
    {
        var parent = new SceneObject("parent");
        var o = new SceneObject("o");
        o.Transform.SetParent(parent.Transform);
        var holder = o.AddComponent<Holder>();
        var counter = new int[1];
        var routine = holder.StartRoutine(CountEveryFrame(counter));
        _host.Frames(3);
        // Starting runs the routine up to its first yield at once, which counts 1; three frames
        // add 3.
        Assert.Equal(4, counter[0]);

        switch (how)
        {
            case "destroy object": EngineObject.Destroy(o); break;
            case "destroy component": EngineObject.Destroy(holder); break;
            case "deactivate object": o.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            default: routine.Stop(); break;
        }
        _host.Frames(3);
        Assert.True(routine.IsDone);
        // The bound of 5 allows one more run after the stop. A routine that ran on for all three
        // frames would reach 7.
        Assert.True(counter[0] <= 5, $"routine ran on after '{how}': {counter[0]}");
        Assert.Equal(0, _host.Core.Routines.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AtTimeScaleZeroOnlyRealTimeWaitsGoOn(bool realTime, bool expectDone)
    {
        Time.TimeScale = 0;
        var done = new bool[1];
        YieldInstruction wait = realTime ? new WaitForRealSeconds(1f) : new WaitForSeconds(1f);
        _host.Core.Routines.Start(WaitThenMark(wait, done));
        // The 1.2 seconds are real time. At scale 0 no scaled time passes, so the one-second
        // scaled wait can't end.
        _host.RunFor(1.2f);
        Assert.Equal(expectDone, done[0]);
    }

    /// <summary>
    /// The last two numbers are real seconds just before and just after the expected end, 1 /
    /// timeScale: 1, 2 and 0.25 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, 1.05f)]
    [InlineData(0.5f, 1.95f, 2.05f)]
    [InlineData(4f, 0.2f, 0.3f)]
    public void ScaledWaitFollowsTheTimeScale(float timeScale, float notYet, float doneBy)
    {
        Time.TimeScale = timeScale;
        var done = new bool[1];
        _host.Core.Routines.Start(WaitThenMark(new WaitForSeconds(1f), done));
        _host.RunFor(notYet);
        Assert.False(done[0]);
        _host.RunFor(doneBy - notYet);
        Assert.True(done[0]);
    }

    private static IEnumerator Inner(List<long> frames)
    {
        frames.Add(Time.FrameCount);
        yield return null;
        frames.Add(Time.FrameCount);
        yield return null;
        frames.Add(Time.FrameCount);
    }

    private static IEnumerator Outer(List<long> frames)
    {
        yield return Inner(frames);
        frames.Add(Time.FrameCount);
        yield return Inner(frames);
        frames.Add(Time.FrameCount);
    }

    [Fact]
    public void NestedIteratorResumesItsParentInTheFrameItEnds()
    {
        var frames = new List<long>();
        _host.Step();
        _host.Core.Routines.Start(Outer(frames));
        _host.Frames(6);
        // The first Inner logs frames 1, 2 and 3. Outer resumes in frame 3, logs it and starts the
        // second Inner, which logs 3 again, then 4 and 5, and Outer closes with 5. A lost frame at
        // either hand-over would shift the later numbers.
        Assert.Equal([1L, 2, 3, 3, 3, 4, 5, 5], frames);
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckOncePerFrameAndRoutinesAwaitOtherRoutines()
    {
        var flag = false;
        var log = new List<string>();
        IEnumerator Until()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
        }
        IEnumerator While()
        {
            yield return new WaitWhile(() => !flag);
            log.Add("while");
        }
        var until = _host.Core.Routines.Start(Until());
        IEnumerator Awaiter()
        {
            yield return until;
            log.Add("awaited");
        }
        _host.Core.Routines.Start(While());
        _host.Core.Routines.Start(Awaiter());
        _host.Frames(3);
        Assert.Empty(log);
        flag = true;
        _host.Step();
        // Awaiter was started last but logs before While: it resumes as soon as the routine it
        // awaits ends, not at its own turn in the start order.
        Assert.Equal(["until", "awaited", "while"], log);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefused()
    {
        var o = new SceneObject("o");
        var holder = o.AddComponent<Holder>();
        o.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => holder.StartRoutine(CountEveryFrame(new int[1])));
    }
}
