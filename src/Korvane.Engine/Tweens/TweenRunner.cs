/*
 * Holds the state of one tween and works out its value from elapsed time. The engine calls Goto on
 * top-level runners with the seconds since their delay ended; the first call captures the start
 * value, and a value tween then writes its eased value through a setter or the transform. A
 * sequence is the same class with Children, which Prepare sorts and measures and GotoSequence
 * drives loop by loop. Goto only reports that the end is reached: its caller sets Completed and
 * runs the callback.
 */
using System.Numerics;

namespace Korvane.Engine;

internal enum TweenKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    LocalScale,
    Jump,
    Sequence,
    Callback,
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle. Its value is a pure function of the time elapsed since it
/// started, so any frame length lands on the right value and the last frame lands exactly on the end.
/// </summary>
internal sealed class TweenRunner
{
    /// <summary>
    /// Tolerance in seconds for loop ends, so that rounding in the elapsed time does not leave a
    /// tween just short of its end for another frame.
    /// </summary>
    private const double Epsilon = 1e-6;

    internal int Version;
    internal TweenKind Kind;
    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<Vector2>? GetVector2;
    internal Action<Vector2>? SetVector2;
    internal Func<Vector3>? GetVector3;
    internal Action<Vector3>? SetVector3;
    internal Func<Color>? GetColor;
    internal Action<Color>? SetColor;
    internal Transform? Transform;
    internal Vector4 Start;
    internal Vector4 End;
    internal bool HasExplicitStart;
    internal bool Relative;
    internal float JumpHeight;
    internal int Jumps;
    internal object? Target;
    internal Ease Ease;
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool Unscaled;
    internal double CreatedAtScaled;
    internal double CreatedAtUnscaled;
    internal double PausedAtScaled;
    internal double PausedAtUnscaled;
    internal bool Paused;
    internal bool Started;
    internal bool Completed;
    internal bool Killed;
    internal Action? CompleteCallback;

    // Sequence state: children sorted by start, each placed at Offset (plus its own delay) on the sequence's clock.
    internal readonly List<TweenRunner> Children = new();
    internal TweenRunner? Parent;
    internal float Offset;
    internal float Cursor;
    internal float LastAppendStart;
    internal bool Prepared;
    internal int CompletedLoops;

    internal bool IsDone => Killed || Completed;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double TotalDuration
    {
        // A delay of 0.5, a duration of 2 and 3 loops give 6.5. A sequence is prepared first
        // because its Duration is derived from its children.
        get
        {
            if (Kind == TweenKind.Sequence)
            {
                Prepare();
            }
            return Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);
        }
    }

    internal bool TargetGone => Target switch
    {
        EngineObject e => !e.IsAlive,
        Transform t => t.SceneObject is not null && !t.SceneObject.IsAlive,
        _ => false,
    };

    /// <summary>
    /// Raising Version cuts off the handles issued for the previous use. Rent sets only the kind,
    /// duration, ease and creation times, so a new field that carries state must be cleared here or
    /// it leaks into the next tween.
    /// </summary>
    internal void Reset()
    {
        Version++;
        GetFloat = null;
        SetFloat = null;
        GetVector2 = null;
        SetVector2 = null;
        GetVector3 = null;
        SetVector3 = null;
        GetColor = null;
        SetColor = null;
        Transform = null;
        Start = default;
        End = default;
        HasExplicitStart = false;
        Relative = false;
        JumpHeight = 0;
        Jumps = 0;
        Target = null;
        Ease = Ease.OutQuad;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Paused = false;
        Started = false;
        Completed = false;
        Killed = false;
        CompleteCallback = null;
        Children.Clear();
        Parent = null;
        Offset = 0;
        Cursor = 0;
        LastAppendStart = 0;
        Prepared = false;
        CompletedLoops = 0;
    }

    /// <summary>Moves the tween to <paramref name="elapsed"/> seconds after its delay; true when it has reached its end.</summary>
    internal bool Goto(double elapsed)
    {
        if (!Started)
        {
            Started = true;
            CaptureStart();
        }
        if (Kind == TweenKind.Sequence)
        {
            return GotoSequence(elapsed);
        }
        // Zero-length tweens, callbacks among them, end on their first call even if Loops is
        // negative; this also keeps the divisions below from dividing by zero.
        if (Duration <= 0f)
        {
            Apply(FinalProgress());
            return true;
        }
        if (Loops >= 0 && elapsed + Epsilon >= (double)Duration * Math.Max(Loops, 1))
        {
            Apply(FinalProgress());
            return true;
        }
        // With a duration of 2 and 2.5 elapsed, loop is 1 and t is 0.25; a yoyo tween runs odd
        // loops backwards, so t becomes 0.75.
        var loop = Math.Floor(elapsed / Duration);
        var t = (float)((elapsed - (loop * Duration)) / Duration);
        if (LoopType == LoopType.Yoyo && ((long)loop & 1) == 1)
        {
            t = 1f - t;
        }
        Apply(EaseCurves.Evaluate(Ease, t));
        return false;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    internal void Kill(bool complete)
    {
        if (IsDone)
        {
            return;
        }
        if (!complete || TargetGone)
        {
            Killed = true;
            return;
        }
        // CompletedLoops advances only for sequences: one that has finished 3 loops gets Loops =
        // 4, while a plain tween gets 1 and so lands on its end value, yoyo or not.
        if (Loops < 0)
        {
            // An endless tween completes at the end of its current loop.
            Loops = Math.Max(CompletedLoops + 1, 1);
        }
        if (Kind == TweenKind.Sequence)
        {
            Prepare();
        }
        Goto((double)Duration * Math.Max(Loops, 1));
        // A setter or child callback run by Goto may already have ended this tween; going on would
        // complete it a second time.
        if (IsDone)
        {
            return;
        }
        // Set before the callback so that a Kill from inside it returns at once.
        Completed = true;
        CompleteCallback?.Invoke();
    }

    internal void Unprepare()
    {
        Prepared = false;
        Parent?.Unprepare();
    }

    internal void Prepare()
    {
        if (Prepared)
        {
            return;
        }
        Prepared = true;
        // Stable insertion sort by start: few children, and no allocation.
        for (var i = 1; i < Children.Count; i++)
        {
            var c = Children[i];
            var key = c.Offset + c.Delay;
            var j = i - 1;
            while (j >= 0 && Children[j].Offset + Children[j].Delay > key)
            {
                Children[j + 1] = Children[j];
                j--;
            }
            Children[j + 1] = c;
        }
        var length = (double)Cursor;
        foreach (var c in Children)
        {
            // TotalDuration also prepares nested sequences. With Cursor at 3 and a child at offset
            // 2 lasting 1.5, the length is 3.5.
            length = Math.Max(length, c.Offset + c.TotalDuration);
        }
        Duration = (float)length;
    }

    private bool GotoSequence(double elapsed)
    {
        Prepare();
        var loopLength = (double)Duration;
        var loops = Loops < 0 ? int.MaxValue : Math.Max(Loops, 1);
        // A sequence without length would make no headway in the loop below, so it plays once,
        // whatever Loops says, with a time past its children's starts.
        if (loopLength <= Epsilon)
        {
            return RunChildren(double.MaxValue);
        }
        // Plays each crossed loop to its end, so its callbacks still run after a long frame. With
        // length 2, 5 elapsed and at least 3 loops, two full loops run and then the third at local
        // time 1.
        while (true)
        {
            var local = elapsed - (CompletedLoops * loopLength);
            var lastLoop = CompletedLoops + 1 >= loops;
            if (local + Epsilon >= loopLength && !lastLoop)
            {
                RunChildren(loopLength);
                if (IsDone)
                {
                    return false;
                }
                RestartChildren();
                CompletedLoops++;
                continue;
            }
            var all = RunChildren(local);
            // The children may all be done before the length is up, as when an interval follows
            // them, so both conditions are needed.
            return all && local + Epsilon >= loopLength;
        }
    }

    /// <summary>
    /// Moves unfinished children to local seconds into the current loop; true when none is left to
    /// run. Children follow this clock, so their own Unscaled and creation times play no part.
    /// </summary>
    private bool RunChildren(double local)
    {
        var all = true;
        for (var i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            if (c.IsDone)
            {
                continue;
            }
            var childElapsed = local - c.Offset - c.Delay;
            if (childElapsed < 0)
            {
                // Sorted by start: nothing after this has begun either.
                return false;
            }
            if (c.TargetGone)
            {
                c.Killed = true;
                continue;
            }
            if (c.Goto(childElapsed))
            {
                if (!c.IsDone)
                {
                    c.Completed = true;
                    c.CompleteCallback?.Invoke();
                }
            }
            else
            {
                all = false;
            }
            if (IsDone)
            {
                // A callback killed the whole sequence.
                return false;
            }
        }
        return all;
    }

    /// <summary>
    /// Started, Start and End are left alone, so later loops replay the values captured once.
    /// Killed children stay out of later loops.
    /// </summary>
    private void RestartChildren()
    {
        foreach (var c in Children)
        {
            if (c.Killed)
            {
                continue;
            }
            c.Completed = false;
            c.CompletedLoops = 0;
            if (c.Kind == TweenKind.Sequence)
            {
                c.RestartChildren();
            }
        }
    }

    /// <summary>
    /// An even number of yoyo loops ends back at the start: 2 loops give 0, 3 give 1.
    /// </summary>
    private float FinalProgress() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    private void CaptureStart()
    {
        if (Kind is TweenKind.Sequence or TweenKind.Callback)
        {
            return;
        }
        if (!HasExplicitStart)
        {
            Start = Read();
        }
        if (Relative)
        {
            // End held an offset until now: start 3 and offset 5 make it 8. The flag is cleared
            // because End is absolute from here on.
            End = Start + End;
            Relative = false;
        }
    }

    /// <summary>
    /// Packs the current value in the component order that the Tween factory methods use for End
    /// and that Write unpacks, so the three must change together.
    /// </summary>
    internal Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Float:
                return new Vector4(GetFloat!(), 0, 0, 0);
            case TweenKind.Vector2:
                {
                    var v = GetVector2!();
                    return new Vector4(v.X, v.Y, 0, 0);
                }
            case TweenKind.Vector3:
                return new Vector4(GetVector3!(), 0);
            case TweenKind.Color:
                {
                    var c = GetColor!();
                    return new Vector4(c.R, c.G, c.B, c.A);
                }
            case TweenKind.Position:
            case TweenKind.Jump:
                return new Vector4(Transform!.Position, 0);
            case TweenKind.LocalPosition:
                return new Vector4(Transform!.LocalPosition, 0);
            case TweenKind.LocalScale:
                return new Vector4(Transform!.LocalScale, 0);
            default:
                return default;
        }
    }

    internal void Write(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Float:
                SetFloat!(v.X);
                break;
            case TweenKind.Vector2:
                SetVector2!(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                SetVector3!(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                SetColor!(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.Position:
            case TweenKind.Jump:
                Transform!.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalScale:
                Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
        }
    }

    private void Apply(float eased)
    {
        if (Kind == TweenKind.Callback)
        {
            return;
        }
        var v = Start + ((End - Start) * eased);
        if (Kind == TweenKind.Jump && Jumps > 0)
        {
            // Each jump is a parabola over the straight line, zero at both of its ends.
            var s = (eased * Jumps) - MathF.Floor(eased * Jumps);
            // An overshooting ease of 1.05 with 2 jumps would give s = 0.1 and begin another arc;
            // past the end the height stays zero.
            if (eased >= 1f)
            {
                s = 0f;
            }
            // The factor 4 * s * (1 - s) peaks at 1 when s is 0.5; with 2 jumps that is at eased
            // 0.25 and 0.75.
            v.Y += JumpHeight * 4f * s * (1f - s);
        }
        Write(v);
    }
}
