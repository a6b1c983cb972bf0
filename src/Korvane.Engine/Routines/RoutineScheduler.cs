/*
 * Steps iterator-based routines and decides, frame by frame, when each may go on. Start registers
 * a routine and runs it to its first yield at once; Advance turns the yielded value into a wait
 * stored on the routine, and Tick later asks IsDue whether that wait is over. _byOwner indexes the
 * owned routines so that they can be stopped with their component. Ended routines stay in
 * _routines until Compact runs at the end of Tick, because bodies may start or stop routines while
 * the list is being walked.
 */
using System.Collections;

namespace Korvane.Engine;

/// <summary>Runs routines: the first step at start, later steps in frame step 5 when their wait is over.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Dictionary<Component, List<Routine>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly EngineCore _core;
    /// <summary>
    /// Set when an entry of _routines has ended, so that Tick compacts only in passes that need it.
    /// </summary>
    private bool _hasFinished;

    internal RoutineScheduler(EngineCore core) => _core = core;

    public int Count => _routines.Count;

    /// <summary>Starts a routine with no owner; only <see cref="Routine.Stop"/> or its end stops it.</summary>
    public Routine Start(IEnumerator body) => Start(body, null);

    internal Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        // A disabled component may still start routines while it is alive and its object is active
        // in the hierarchy.
        if (owner is not null && !owner.IsActiveAndEnabled && !(owner.IsAlive && owner.SceneObject.ActiveInHierarchy))
        {
            throw new InvalidOperationException($"Cannot start a routine on '{owner.Name}' ({owner.GetType().Name}): its object is inactive or destroyed.");
        }
        var r = new Routine(body, owner);
        Register(r);
        Advance(r);
        return r;
    }

    private void Register(Routine r)
    {
        _routines.Add(r);
        if (r.Owner is not null)
        {
            if (!_byOwner.TryGetValue(r.Owner, out var list))
            {
                list = new List<Routine>();
                _byOwner[r.Owner] = list;
            }
            list.Add(r);
        }
    }

    public void StopAllOwnedBy(Component owner)
    {
        // The list leaves the index before the loop, so a routine registered for this owner
        // meanwhile goes into a new list and does not disturb the enumeration.
        if (_byOwner.Remove(owner, out var list))
        {
            foreach (var r in list)
            {
                r.Stop();
            }
            _hasFinished = true;
        }
    }

    public void StopAllOwnedBy(SceneObject obj)
    {
        if (_byOwner.Count == 0)
        {
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            StopAllOwnedBy(components[i]);
        }
    }

    /// <summary>Frame step 5.</summary>
    internal void Tick()
    {
        var frame = _core.TimeState.FrameCount;
        // The count is taken once: routines registered during the pass land at index n or later
        // and wait for the next one. Nothing is removed inside the loop, so the indices hold.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
            {
                // Stopped by its handle since the last pass.
                _hasFinished = true;
                continue;
            }
            // The frame test also prevents a second step in one pass: a parent resumed in frame 10
            // by its finishing child must wait for frame 11, even if the loop reaches it later in
            // frame 10.
            if (r.ResumeNotBeforeFrame > frame || !IsDue(r))
            {
                continue;
            }
            Advance(r);
        }
        if (_hasFinished)
        {
            _hasFinished = false;
            Compact();
        }
    }

    // Also drops routines stopped by handle, which the scheduler only learns about here.
    private void Compact()
    {
        // Slides running routines down in order: [A, ended, B] becomes [A, B, B] with write = 2,
        // and RemoveRange(2, 1) cuts the tail.
        var write = 0;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning)
            {
                _routines[write++] = r;
            }
            else if (r.Owner is not null && _byOwner.TryGetValue(r.Owner, out var owned))
            {
                owned.Remove(r);
            }
        }
        _routines.RemoveRange(write, count - write);
    }

    private bool IsDue(Routine r)
    {
        var t = _core.TimeState;
        switch (r.Wait)
        {
            case Routine.WaitKind.None:
            case Routine.WaitKind.NextFrame:
                return true;
            case Routine.WaitKind.ScaledUntil:
                // The tolerance absorbs rounding in the clock: with WaitTime 1.0, a time of
                // 0.99999995 counts as due instead of costing another frame.
                return t.Time + 1e-7 >= r.WaitTime;
            case Routine.WaitKind.RealUntil:
                return t.UnscaledTime + 1e-7 >= r.WaitTime;
            case Routine.WaitKind.Until:
                return r.WaitCondition!();
            case Routine.WaitKind.While:
                return !r.WaitCondition!();
            case Routine.WaitKind.Awaitable:
                return r.WaitFor!.IsDone;
            default:
                return true;
        }
    }

    /// <summary>
    /// Runs the body to its next yield and records the wait. It loops when the awaited routine is
    /// already done or when a finished routine hands control to its waiter, so r may become the
    /// parent, then the parent's parent.
    /// </summary>
    private void Advance(Routine r)
    {
        while (true)
        {
            if (!r.IsRunning)
            {
                _hasFinished = true;
                return;
            }
            if (r.Owner is not null && !r.Owner.IsAlive)
            {
                r.Stop();
                _hasFinished = true;
                return;
            }
            if (!r.Body.MoveNext())
            {
                r.Finish();
                _hasFinished = true;
                // Whoever waits on this routine carries on in the same pass, so nesting costs no frames.
                if (r.Waiter is { IsRunning: true } waiter && ReferenceEquals(waiter.WaitFor, r))
                {
                    r.Waiter = null;
                    waiter.WaitFor = null;
                    r = waiter;
                    continue;
                }
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (!r.IsRunning)
            {
                _hasFinished = true;
                return;
            }
            // Nothing resumes in the same pass it yielded from.
            r.ResumeNotBeforeFrame = _core.TimeState.FrameCount + 1;
            var t = _core.TimeState;
            switch (r.Body.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.ScaledUntil;
                    r.WaitTime = t.Time + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    r.Wait = Routine.WaitKind.RealUntil;
                    r.WaitTime = t.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil w:
                    r.Wait = Routine.WaitKind.Until;
                    r.WaitCondition = w.Condition;
                    if (w.Condition())
                    {
                        // Already true: resume next pass like any other wait.
                    }
                    return;
                case WaitWhile w:
                    r.Wait = Routine.WaitKind.While;
                    r.WaitCondition = w.Condition;
                    return;
                case IEnumerator nested:
                    r.Wait = Routine.WaitKind.Awaitable;
                    {
                        var child = new Routine(nested, r.Owner is { IsAlive: true } o && o.SceneObject.ActiveInHierarchy ? o : null);
                        Register(child);
                        // Both links must be in place before Advance(child), which may finish the
                        // child, find r through Waiter and record a new wait on r. Writing r's
                        // wait after that call would overwrite it.
                        r.WaitFor = child;
                        child.Waiter = r;
                        // A child that finishes at once resumes this routine from inside this call.
                        Advance(child);
                        return;
                    }
                case Routine other:
                    r.Wait = Routine.WaitKind.Awaitable;
                    r.WaitFor = other;
                    if (other.IsDone)
                    {
                        continue;
                    }
                    // Only the first waiter gets the slot and resumes in the pass where the other
                    // routine finishes; later ones find out by polling IsDone in IsDue.
                    other.Waiter ??= r;
                    return;
                case IAwaitable a:
                    r.Wait = Routine.WaitKind.Awaitable;
                    r.WaitFor = a;
                    return;
                default:
                    // An unrecognised value, such as a yielded number, waits one frame like null.
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
