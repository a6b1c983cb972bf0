namespace Korvane.Engine;

/// <summary>
/// Runs the engine with no window: a fixed step per frame, helpers that read like a player's script, and waits that
/// fail with a message saying what did not happen.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(string? contentRoot = null, float frameTime = 1f / 60f)
    {
        Core = new EngineCore(contentRoot ?? FindContentRoot());
        FrameTime = frameTime;
    }

    public EngineCore Core { get; }

    /// <summary>Seconds each <see cref="Step()"/> advances.</summary>
    public float FrameTime { get; set; }

    public void Step() => Core.Step(FrameTime);

    public void Step(float frameTime) => Core.Step(frameTime);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Core.TimeState.UnscaledTime + seconds - 1e-6;
        while (Core.TimeState.UnscaledTime < end)
        {
            Step();
        }
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxSeconds"/> of unscaled time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string whatShouldHappen)
    {
        var end = Core.TimeState.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Core.TimeState.UnscaledTime >= end)
            {
                throw new TimeoutException($"Gave up after {maxSeconds:0.###} s ({Core.TimeState.FrameCount} frames): {whatShouldHappen}");
            }
            Step();
        }
    }

    /// <summary>Finds content/ next to the running assembly or in a parent folder (the repository when run from source).</summary>
    public static string FindContentRoot()
    {
        var dir = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(dir); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return Path.Combine(dir, "content");
    }
}
