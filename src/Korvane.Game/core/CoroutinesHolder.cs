using System.Collections;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Deferred calls and a home for routines of objects that are not components (the scene loader). It lives in the
/// start-up scene, so its routines survive the lobby and arena scenes being unloaded.
/// </summary>
public sealed class CoroutinesHolder : Component
{
    static CoroutinesHolder() => GameStatics.Register(static () => Current = null);

    public static CoroutinesHolder? Current { get; private set; }

    protected override void OnCreate() => Current = this;

    /// <summary>Calls back after <paramref name="delay"/> seconds of scaled time (frozen while the time scale is 0).</summary>
    public Routine InvokeAfterDelay(float delay, Action? callback) => StartRoutine(AfterDelay(delay, callback));

    /// <summary>Calls back on the next frame.</summary>
    public Routine InvokeOnNextFrame(Action? callback) => StartRoutine(OnNextFrame(callback));

    private static IEnumerator AfterDelay(float delay, Action? callback)
    {
        yield return new WaitForSeconds(delay);
        callback?.Invoke();
    }

    private static IEnumerator OnNextFrame(Action? callback)
    {
        yield return null;
        callback?.Invoke();
    }
}
