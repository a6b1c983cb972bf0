/*
 * Checks the clock that HeadlessHost drives: capping and scaling of frame time, the running
 * totals, the frame counter and the smoothed delta. Settings are changed after the host exists and
 * before it steps.
 */
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class TimeTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// A cap of 0 keeps the default of 1/3 second. The cap comes before the scale: raw 1 with cap
    /// 0.1 and scale 2 gives 0.1 unscaled and 0.2 scaled. Negative input counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 0f, 0.02f, 0.02f)]
    [InlineData(0.02f, 0.5f, 0f, 0.02f, 0.01f)]
    [InlineData(0.02f, 0f, 0f, 0.02f, 0f)]
    [InlineData(1f, 1f, 0f, 1f / 3f, 1f / 3f)]
    [InlineData(1f, 2f, 0.1f, 0.1f, 0.2f)]
    [InlineData(-1f, 1f, 0f, 0f, 0f)]
    public void FrameTimeIsCappedAndScaled(float raw, float timeScale, float cap, float unscaled, float scaled)
    {
        Time.TimeScale = timeScale;
        if (cap > 0)
        {
            Time.MaxDeltaTime = cap;
        }
        _host.Step(raw);
        Assert.Equal(unscaled, Time.UnscaledDeltaTime, 5);
        Assert.Equal(scaled, Time.DeltaTime, 5);
        _host.Step(raw);
        Assert.Equal(2 * unscaled, Time.UnscaledTime, 5);
        Assert.Equal(2 * scaled, Time.TimeSinceStart, 5);
    }

    [Fact]
    public void FrameCounterSmoothedTimeAndTargetFrameRate()
    {
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(1f / 3f, Time.MaxDeltaTime, 6);
        Time.TargetFrameRate = 30;
        Assert.Equal(30, Time.TargetFrameRate);

        _host.Frames(5);
        Assert.Equal(5, Time.FrameCount);
        // The host's frames stay 1/60 second long even with a target rate of 30.
        Assert.Equal(1f / 60f, Time.SmoothDeltaTime, 5);

        // A single long frame moves the smoothed value only part of the way.
        _host.Step(0.1f);
        Assert.InRange(Time.SmoothDeltaTime, 1f / 60f + 0.001f, 0.1f - 0.01f);
        for (var i = 0; i < 60; i++)
        {
            _host.Step(0.1f);
        }
        Assert.Equal(0.1f, Time.SmoothDeltaTime, 3);
    }
}
