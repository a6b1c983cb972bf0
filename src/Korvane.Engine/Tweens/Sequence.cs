namespace Korvane.Engine;

/// <summary>
/// A timeline of tweens and callbacks, played as one tween. <see cref="Append"/> places a tween after everything so
/// far, <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a given time. A tween put in a
/// sequence stops running on its own; its own delay counts as part of its place. Converts to <see cref="Tween"/>.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(Tween tween) => _tween = tween;

    public Tween Tween => _tween;

    public bool IsActive => _tween.IsActive;

    public bool IsPlaying => _tween.IsPlaying;

    public float Duration => _tween.Duration;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public Sequence Append(Tween tween)
    {
        if (Adopt(tween) is { } c && _tween.Runner is { } s)
        {
            c.Offset = s.Cursor;
            s.LastAppendStart = s.Cursor;
            s.Cursor += (float)c.TotalDuration;
        }
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended (or joined) one.</summary>
    public Sequence Join(Tween tween)
    {
        if (Adopt(tween) is { } c && _tween.Runner is { } s)
        {
            c.Offset = s.LastAppendStart;
            s.Cursor = Math.Max(s.Cursor, s.LastAppendStart + (float)c.TotalDuration);
        }
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Adopt(tween) is { } c && _tween.Runner is { } s)
        {
            c.Offset = Math.Max(atSeconds, 0f);
            s.Cursor = Math.Max(s.Cursor, c.Offset + (float)c.TotalDuration);
        }
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (_tween.Runner is { } s)
        {
            s.Cursor += Math.Max(seconds, 0f);
            s.Unprepare();
        }
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(Callback(callback));

    public Sequence InsertCallback(float atSeconds, Action callback) => Insert(atSeconds, Callback(callback));

    public Sequence SetDelay(float seconds)
    {
        _tween.SetDelay(seconds);
        return this;
    }

    public Sequence SetUpdate(bool unscaled)
    {
        _tween.SetUpdate(unscaled);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _tween.SetTarget(target);
        return this;
    }

    public Sequence SetLoops(int loops)
    {
        _tween.SetLoops(loops);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        _tween.OnComplete(callback);
        return this;
    }

    public void Kill(bool complete = false) => _tween.Kill(complete);

    private Tween Callback(Action callback)
    {
        var r = Tween.Engine.Rent(TweenKind.Callback, 0f);
        r.CompleteCallback = callback;
        return new Tween(r);
    }

    private TweenRunner? Adopt(Tween tween)
    {
        var s = _tween.Runner;
        var c = tween.Runner;
        if (s is null || s.IsDone || c is null || c.IsDone)
        {
            return null;
        }
        if (c.Parent is not null || c.Started || ReferenceEquals(c, s))
        {
            throw new InvalidOperationException("Only a new tween that has not started and is in no other sequence can join a sequence.");
        }
        if (c.Loops < 0)
        {
            throw new InvalidOperationException("A sequence cannot hold an endlessly looping tween; loop the sequence instead.");
        }
        for (var p = s; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, c))
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }
        c.Parent = s;
        s.Children.Add(c);
        s.Unprepare();
        return c;
    }
}
