namespace Korvane.Engine;

/// <summary>Frame timing of the running engine. Scaled values stop at a time scale of 0; unscaled ones never do.</summary>
public static class Time
{
    private static TimeState S => EngineCore.Current.TimeState;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime => S.DeltaTime;

    /// <summary>Real seconds of this frame (still capped by <see cref="MaxDeltaTime"/>).</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double TimeSinceStart => S.Time;

    /// <summary>Real seconds since the engine started.</summary>
    public static double UnscaledTime => S.UnscaledTime;

    public static float SmoothDeltaTime => S.SmoothDeltaTime;

    public static long FrameCount => S.FrameCount;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value > 0 ? value : 0;
    }

    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>The longest frame time a frame may report, default 1/3 s.</summary>
    public static float MaxDeltaTime
    {
        get => S.MaxDeltaTime;
        set => S.MaxDeltaTime = value > 0 ? value : 1f / 3f;
    }
}

/// <summary>The mutable clock behind <see cref="Time"/>; one per engine instance.</summary>
public sealed class TimeState
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = 60;
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float rawSeconds)
    {
        var dt = rawSeconds > 0f ? Math.Min(rawSeconds, MaxDeltaTime) : 0f;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + ((DeltaTime - SmoothDeltaTime) * 0.2f);
        FrameCount++;
    }
}
