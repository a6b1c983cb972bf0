namespace Korvane.Engine;

/// <summary>Something a routine can yield to pause itself. The routine, not the wait, keeps the countdown, so waits may be cached and reused.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resumes once this many seconds of scaled time have passed (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes once this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitForRealSeconds : YieldInstruction
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes on the first routine pass in which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Resumes on the first routine pass in which the condition no longer holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Anything with an end a routine can wait for: another routine, a scene operation.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
