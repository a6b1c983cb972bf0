/*
 * Exercises the tween system by creating tweens through the static Tween methods and then
 * advancing a headless host by chosen amounts of time. Values are written through setters or
 * transforms during those steps, so a test acts, steps and then asserts, and the order of steps
 * matters. Linear easing is set wherever a midway value is compared with a hand-computed one.
 * Sequences, loops, delays, pausing, killing and destroyed targets are checked on the same clock.
 */
using System.Numerics;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class TweenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own host. The host must exist before the test body creates tweens.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Compares by distance because interpolated floats carry rounding error; exact landings are
    /// asserted with Assert.Equal instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Only some frame lengths divide the duration evenly. At 0.3 the fourth step reaches 1.2 and
    /// at 0.29 it reaches 1.16, so the last frame overshoots and must still land on the end value.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.3f)]
    [InlineData(0.29f)]
    public void ValueIsAFunctionOfElapsedTimeAndLandsExactlyOnTheEnd(float frame)
    {
        var value = 2f;
        var completions = 0;
        var tween = Tween.To(() => value, v => value = v, 12f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        var elapsed = 0.0;
        while (tween.IsActive)
        {
            _host.Step(frame);
            elapsed += frame;
            if (tween.IsActive)
            {
                // The value depends on total elapsed time, not on the number of frames: at 0.3 per
                // frame, the third step gives 2 + 10 * 0.9 = 11.
                Assert.Equal(2f + (10f * (float)elapsed), value, 3);
            }
            // Also keeps the loop finite if a tween never ends. The tween may run at most one
            // frame past its duration, plus a little rounding.
            Assert.True(elapsed < 1f + frame + 1e-4, "tween overran its duration");
        }
        // No tolerance here: the end value has to be stored as given, not reached by
        // interpolation.
        Assert.Equal(12f, value);
        Assert.Equal(1, completions);
        Assert.True(elapsed >= 1f - 1e-4);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenItEnds()
    {
        var value = 0f;
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _host.Step(0.25f);
        Assert.Equal(0f, value);
        // Changed while the delay is still running. The second step uses up the 0.5 delay and the
        // start is read as 6, so 0.25 later the value is 6 + 4 * 0.25 = 7. A start captured at
        // creation would give 2.5.
        value = 6f;
        _host.Step(0.25f);
        Assert.Equal(6f, value);
        _host.Step(0.25f);
        Assert.Equal(7f, value, 4);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void AtTimeScaleZeroOnlyUnscaledTweensGoOn(bool unscaled, float expected)
    {
        Time.TimeScale = 0;
        var value = 0f;
        var t = new SceneObject("t").Transform;
        Tween.To(() => value, v => value = v, 1f, 0.5f).SetUpdate(unscaled);
        Tween.Scale(t, 3f, 0.5f).SetUpdate(unscaled);
        // Runs past the 0.5 duration, so an unscaled tween is finished and a scaled one has not
        // left its start: 0 for the value, 1 for the scale.
        _host.RunFor(0.6f);
        Assert.Equal(expected, value);
        Assert.Equal(unscaled ? 3f : 1f, t.LocalScale.X);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void KillStopsWithOrWithoutCompleting(bool complete, bool byTarget)
    {
        var o = new SceneObject("o").Transform;
        var completed = 0;
        var tween = Tween.Move(o, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        var other = Tween.Scale(new SceneObject("other").Transform, 2f, 1f);
        _host.Step(0.25f);
        Near(new Vector3(2.5f, 0, 0), o.Position);

        if (byTarget)
        {
            // Killing by target returns how many tweens it ended. The tween on the other transform
            // is neither counted nor stopped.
            Assert.Equal(1, Tween.Kill(o, complete));
        }
        else
        {
            tween.Kill(complete);
        }
        Assert.False(tween.IsActive);
        Assert.True(other.IsActive);
        Near(new Vector3(complete ? 10 : 2.5f, 0, 0), o.Position);
        Assert.Equal(complete ? 1 : 0, completed);

        // Further frames show that a killed tween no longer writes its target and does not report
        // completion a second time.
        _host.Frames(120);
        Near(new Vector3(complete ? 10 : 2.5f, 0, 0), o.Position);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.False(Tween.IsTweening(o));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    public void TweenOfADestroyedTargetEndsSilently(string what)
    {
        var o = new SceneObject("o");
        var marker = o.AddComponent<Marker>();
        var transformDone = false;
        var componentDone = false;
        var value = 0f;
        var onTransform = Tween.MoveBy(o.Transform, Vector3.One, 0.5f).OnComplete(() => transformDone = true);
        // The getter and setter are plain closures, so SetTarget is what ties this tween to the
        // marker's lifetime. The transform tween has the transform as its target and therefore
        // survives when only the marker is destroyed.
        var onComponent = Tween.To(() => value, v => value = v, 1f, 0.5f).SetTarget(marker).OnComplete(() => componentDone = true);
        _host.Step();
        EngineObject.Destroy(what == "object" ? o : marker);
        // Destruction happens at the end of this frame; the next tween pass sees the target gone.
        _host.Frames(2);
        Assert.False(onComponent.IsActive);
        Assert.Equal(what != "object", onTransform.IsActive);
        _host.Frames(60);
        Assert.False(componentDone);
        Assert.Equal(what != "object", transformDone);
        // The value stays where the last pass left it instead of jumping to 1. With the default
        // OutQuad, 0.2 is reached after about 0.053 of the 0.5 seconds, so the tween stopped
        // early.
        Assert.True(value < 0.2f);
    }

    /// <summary>
    /// Gives the test a component that can be destroyed while its scene object lives on.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void SequencePlaysAppendedJoinedInsertedAndCallbacksOnOneTimeline()
    {
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.MoveLocal(t, new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(Tween.Scale(t, 3f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("after move " + t.LocalPosition.X))
            .AppendInterval(0.5f)
            .Append(Tween.MoveLocalBy(t, new Vector3(0, 2, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f))
            .InsertCallback(0.25f, () => log.Add("inserted"))
            .OnComplete(() => log.Add("done"));
        // Move 0 to 1, interval to 1.5, the last move's own delay to 2, then its one second to 3.
        // The joined scale runs beside the first move and adds nothing.
        Assert.Equal(3f, seq.Duration, 4);

        _host.Step(0.25f);
        Near(new Vector3(0.25f, 0, 0), t.LocalPosition);
        Assert.Equal(2f, t.LocalScale.X, 4);
        Assert.Equal(["inserted"], log);
        _host.Step(0.3f);
        _host.Step(0.3f);
        Assert.Equal(3f, t.LocalScale.X);
        // A long frame across the end of the first move, the callback and the interval.
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        // The clock is now at 1.75. The logged X is exactly 1, so the move had landed before the
        // callback that follows it ran, even though one frame crossed both.
        Assert.Equal(["inserted", "after move 1"], log);
        Near(new Vector3(1, 0, 0), t.LocalPosition);
        _host.Step(0.25f);
        _host.Step(0.3f);
        // 0.25 brings the clock to 2, where the delay ends, and 0.3 more gives 2 * 0.3 = 0.6 in Y.
        // X stays at 1 because the relative move adds to the position found at its start.
        Near(new Vector3(1, 0.6f, 0), t.LocalPosition);
        _host.Frames(60);
        Near(new Vector3(1, 2, 0), t.LocalPosition);
        Assert.Equal(["inserted", "after move 1", "done"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingASequenceWithCompletionFinishesEveryChild()
    {
        var a = 0f;
        var b = 0f;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 1f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("cb"))
            .Append(Tween.To(() => b, v => b = v, 1f, 1f))
            .SetUpdate(true)
            .OnComplete(() => log.Add("seq"));
        _host.Step(0.1f);
        // At 0.1 seconds the second tween has not begun, yet completion takes it to its end as
        // well. Callbacks run in timeline order, with the sequence's own last.
        seq.Kill(complete: true);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(["a", "cb", "seq"], log);
    }

    [Fact]
    public void LoopingSequenceReplaysItsCallbacksEveryLoopEvenAcrossLongFrames()
    {
        var value = 0f;
        var calls = 0;
        var done = 0;
        // One loop lasts 0.1 + 0.05 = 0.15, so all three end at 0.45 and the callback is due at
        // 0.1, 0.25 and 0.4. From(0f) fixes the start, so a replay does not begin at the 1 left by
        // the loop before.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => value, v => value = v, 1f, 0.1f).From(0f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .AppendInterval(0.05f)
            .SetLoops(3)
            .OnComplete(() => done++);
        _host.Step(0.12f);
        Assert.Equal(1, calls);
        // One frame spans the rest of the first loop, all of the second and the start of the third.
        _host.Step(0.2f);
        Assert.Equal(2, calls);
        // The clock is at 0.32, which is 0.02 into the third loop, and 0.02 / 0.1 = 0.2.
        Assert.Equal(0.2f, value, 3);
        _host.Step(0.2f);
        Assert.Equal(3, calls);
        Assert.Equal(1, done);
        Assert.Equal(1f, value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void JumpRisesToItsHeightHalfWayAndLandsOnTheEnd()
    {
        var t = new SceneObject("ball").Transform;
        t.Position = new Vector3(0, 1, 0);
        var tween = Tween.Jump(t, new Vector3(10, 1, 20), 3f, 1, 1f).SetEase(Ease.Linear);
        _host.Step(0.25f);
        // Ground movement is linear while the height follows 4t(1 - t): a quarter of the way gives
        // 0.75 of the jump height of 3, added to the base height of 1.
        Near(new Vector3(2.5f, 1 + (3 * 0.75f), 5), t.Position);
        _host.Step(0.25f);
        Near(new Vector3(5, 4, 10), t.Position);
        _host.Step(0.25f);
        _host.Step(0.25f);
        Assert.Equal(new Vector3(10, 1, 20), t.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void YoyoLoopsAndDelayedCall()
    {
        var value = 0f;
        var called = 0;
        var loop = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Tween.DelayedCall(1.2f, () => called++);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        // After 1.2 seconds the second loop has run back for 0.2, hence 1 - 0.2 = 0.8. The delayed
        // call falls due on this same step.
        Assert.Equal(0.8f, value, 4);
        Assert.Equal(1, called);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        // Two yoyo loops finish where they started, so the final value is 0 and not the target 1.
        Assert.Equal(0f, value);
        Assert.False(loop.IsActive);
        Assert.Equal(1, called);
    }

    [Fact]
    public void StaleHandleIgnoresCallsAfterItsStateIsReused()
    {
        var value = 0f;
        var first = Tween.To(() => value, v => value = v, 1f, 0.1f);
        _host.Step(0.2f);
        Assert.False(first.IsActive);
        var second = Tween.To(() => value, v => value = v, 5f, 1f);
        // The first tween is over, so its handle must not reach the second one, even if that took
        // over the same internal state.
        first.Kill();
        first.SetDelay(10f);
        Assert.True(second.IsActive);
        _host.Step(1f / 3f);
        // The second tween starts from 1, where the first ended, and OutQuad takes it to about
        // 3.2. Had the stale 10 second delay applied, the value would still be 1.
        Assert.True(value > 1f);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void PauseFreezesAndPlayContinuesFromTheSamePoint()
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        _host.Step(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        _host.Step(0.25f);
        Assert.Equal(0.25f, value, 4);
        tween.Play();
        _host.Step(0.25f);
        // The paused quarter second is not counted; if it were, the value would be 0.75.
        Assert.Equal(0.5f, value, 4);
    }
}
