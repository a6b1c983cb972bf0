namespace Korvane.Engine;

/// <summary>
/// Runs every tween of one engine in frame step 6: scaled tweens first, then unscaled ones. Tween state lives in
/// pooled objects that handles point to by version, so running and finishing tweens allocate nothing.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    private readonly List<TweenRunner> _active = new();
    private readonly Stack<TweenRunner> _pool = new();
    private readonly List<TweenRunner> _finished = new();
    private readonly TimeState _time;

    internal TweenEngine(TimeState time) => _time = time;

    public FrameStage Stage => FrameStage.Tweens;

    public int Order => 0;

    /// <summary>Top-level tweens and sequences still playing, paused or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var r in _active)
            {
                if (!r.IsDone && r.Parent is null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal TweenRunner Rent(TweenKind kind, float duration)
    {
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRunner();
        r.Kind = kind;
        r.Duration = Math.Max(duration, 0f);
        r.Ease = Ease.OutQuad;
        r.CreatedAtScaled = _time.Time;
        r.CreatedAtUnscaled = _time.UnscaledTime;
        _active.Add(r);
        return r;
    }

    internal void Pause(TweenRunner r)
    {
        if (r.Paused)
        {
            return;
        }
        r.Paused = true;
        r.PausedAtScaled = _time.Time;
        r.PausedAtUnscaled = _time.UnscaledTime;
    }

    internal void Play(TweenRunner r)
    {
        if (!r.Paused)
        {
            return;
        }
        r.Paused = false;
        // Shifting the start keeps the tween a function of its own clock: the paused span simply never happened.
        r.CreatedAtScaled += _time.Time - r.PausedAtScaled;
        r.CreatedAtUnscaled += _time.UnscaledTime - r.PausedAtUnscaled;
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.IsDone && r.Parent is null && ReferenceEquals(r.Target, target))
            {
                r.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.IsDone && r.Parent is null)
            {
                r.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var r in _active)
        {
            if (!r.IsDone && r.Parent is null && ReferenceEquals(r.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Frame step 6.</summary>
    public void Tick()
    {
        RunPass(unscaled: false);
        RunPass(unscaled: true);
        Compact();
    }

    private void RunPass(bool unscaled)
    {
        var now = unscaled ? _time.UnscaledTime : _time.Time;
        // Tweens started by callbacks of this pass begin next frame.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone || r.Parent is not null || r.Unscaled != unscaled || r.Paused)
            {
                continue;
            }
            if (r.TargetGone)
            {
                r.Killed = true;
                continue;
            }
            var elapsed = now - (unscaled ? r.CreatedAtUnscaled : r.CreatedAtScaled) - r.Delay;
            if (elapsed < 0)
            {
                continue;
            }
            if (r.Goto(elapsed) && !r.IsDone)
            {
                r.Completed = true;
                r.CompleteCallback?.Invoke();
            }
        }
    }

    private void Compact()
    {
        var write = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Parent is not null)
            {
                // Now driven by its sequence; recycled with it.
                continue;
            }
            if (r.IsDone)
            {
                _finished.Add(r);
                continue;
            }
            _active[write++] = r;
        }
        if (write < count)
        {
            _active.RemoveRange(write, count - write);
        }
        // Recycled only after the walk: a finished sequence resets its children, which may sit later in the list.
        foreach (var r in _finished)
        {
            Recycle(r);
        }
        _finished.Clear();
    }

    private void Recycle(TweenRunner r)
    {
        foreach (var c in r.Children)
        {
            Recycle(c);
        }
        r.Reset();
        _pool.Push(r);
    }
}
