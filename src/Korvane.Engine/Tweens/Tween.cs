using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Handle to a running tween. Handles stay safe after the tween ends: the pooled state is versioned, so a stale
/// handle reports <see cref="IsActive"/> false and ignores every call. The default value is no tween.
/// Settings return the handle, so they chain: <c>Tween.Move(t, p, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f)</c>.
/// Set them in the frame the tween is created, before it starts.
/// </summary>
public readonly partial struct Tween
{
    private readonly TweenRunner? _runner;
    private readonly int _version;

    internal Tween(TweenRunner runner)
    {
        _runner = runner;
        _version = runner.Version;
    }

    internal TweenRunner? Runner => _runner is not null && _runner.Version == _version ? _runner : null;

    /// <summary>True until the tween completes or is killed (also while it waits for its delay or is paused).</summary>
    public bool IsActive => Runner is { IsDone: false };

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Runner is { IsDone: false, Paused: false };

    /// <summary>Seconds of one loop, without the delay (a sequence: its whole length).</summary>
    public float Duration
    {
        get
        {
            var r = Runner;
            if (r is null)
            {
                return 0f;
            }
            if (r.Kind == TweenKind.Sequence)
            {
                r.Prepare();
            }
            return r.Duration;
        }
    }

    /// <summary>The easing curve; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Runner is { } r)
        {
            r.Ease = ease;
        }
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before starting; the start value is read when the delay ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Runner is { } r)
        {
            r.Delay = Math.Max(seconds, 0f);
            r.Parent?.Unprepare();
        }
        return this;
    }

    /// <summary>True: run on real time, unaffected by <see cref="Time.TimeScale"/> (window animations). Default: scaled time.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Runner is { } r)
        {
            r.Unscaled = unscaled;
        }
        return this;
    }

    /// <summary>The object this tween animates: <see cref="Kill(object, bool)"/> finds it by this, and when the target is a destroyed engine object (or the transform of one) the tween ends silently.</summary>
    public Tween SetTarget(object? target)
    {
        if (Runner is { } r)
        {
            r.Target = target;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: endlessly; an endless tween never completes on its own).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Runner is { } r)
        {
            if (loops < 0 && r.Parent is not null)
            {
                throw new InvalidOperationException("A tween inside a sequence cannot loop endlessly; loop the sequence instead.");
            }
            r.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            r.LoopType = type;
            r.Parent?.Unprepare();
        }
        return this;
    }

    /// <summary>The end value is an offset from the value at start rather than an absolute value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Runner is { } r)
        {
            r.Relative = relative;
        }
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and applies it at once.</summary>
    public Tween From(float value) => FromVector(new Vector4(value, 0, 0, 0));

    public Tween From(Vector2 value) => FromVector(new Vector4(value.X, value.Y, 0, 0));

    public Tween From(Vector3 value) => FromVector(new Vector4(value, 0));

    public Tween From(Color value) => FromVector(new Vector4(value.R, value.G, value.B, value.A));

    private Tween FromVector(Vector4 value)
    {
        if (Runner is { Kind: not (TweenKind.Sequence or TweenKind.Callback) } r)
        {
            r.Start = value;
            r.HasExplicitStart = true;
            r.Write(value);
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end, or is killed with completion. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Runner is { } r)
        {
            r.CompleteCallback = callback;
        }
        return this;
    }

    public Tween Pause()
    {
        if (Runner is { IsDone: false } r)
        {
            EngineCore.Current.Tweens.Pause(r);
        }
        return this;
    }

    public Tween Play()
    {
        if (Runner is { IsDone: false } r)
        {
            EngineCore.Current.Tweens.Play(r);
        }
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false) => Runner?.Kill(complete);

    /// <summary>Same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    public override string ToString() => Runner is { } r ? $"Tween({r.Kind}, {r.Duration:0.###} s{(r.IsDone ? ", done" : "")})" : "Tween(none)";
}
