/*
 * Checks the easing curves against fixed numbers and the default curve through a running tween.
 * The two theories call EaseCurves.Evaluate directly, while the last test needs a HeadlessHost,
 * since a tween's value moves as the host is stepped.
 */
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class TweenEaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    public void EasesHitTheirKnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 6);
    }

    [Fact]
    public void OutQuadIsTheDefaultEase()
    {
        var host = new HeadlessHost();
        var value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f);
        host.Step(0.25f);
        host.Step(0.25f);
        // Half of the one-second duration has passed, so OutQuad gives 1 - (1 - 0.5)^2 = 0.75. A
        // linear default would give 0.5 and InQuad 0.25, so the number tells the three apart.
        Assert.Equal(0.75f, value, 5);
    }
}
