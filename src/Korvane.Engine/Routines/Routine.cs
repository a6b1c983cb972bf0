using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// A resumable routine driven by a C# iterator. Yield null for the next frame, a <see cref="YieldInstruction"/>,
/// another <see cref="Routine"/>, a nested iterator or any <see cref="IAwaitable"/> (a scene operation).
/// </summary>
public sealed class Routine : IAwaitable
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledUntil,
        RealUntil,
        Until,
        While,
        Awaitable,
    }

    internal readonly IEnumerator Body;
    internal WaitKind Wait;
    internal double WaitTime;
    internal Func<bool>? WaitCondition;
    internal IAwaitable? WaitFor;
    internal long ResumeNotBeforeFrame;

    /// <summary>The routine waiting for this one to finish, resumed the moment it does.</summary>
    internal Routine? Waiter;

    internal Routine(IEnumerator body, Component? owner)
    {
        Body = body;
        Owner = owner;
    }

    /// <summary>The component whose destruction or deactivation stops this routine; null for free routines.</summary>
    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone => !IsRunning;

    public bool WasStopped { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        WasStopped = true;
        if (WaitFor is Routine child && child.Owner == Owner)
        {
            child.Stop();
        }
        WaitFor = null;
        WaitCondition = null;
    }

    internal void Finish() => IsRunning = false;
}
