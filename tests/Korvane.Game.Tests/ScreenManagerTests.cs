/*
 * Checks how windows are opened, found, hidden and destroyed by the UI controller, and in what
 * order their events arrive. A ScreenFixture supplies the host and controller, and the tests step
 * the host to play fades while recording callbacks. A window takes input once shown, is marked
 * hidden as soon as hiding starts, and is destroyed after its fade-out. Tests that subscribe to
 * the static EventBus unsubscribe at the end, so their handlers do not outlive them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class ScreenManagerTests
{
    [Fact]
    public void HideScreenWithNoOpenWindowCallsBackBeforeReturning()
    {
        using var f = new ScreenFixture();
        var called = false;
        // With nothing to hide, the callback still runs, and without a frame step, so callers can
        // rely on it to continue.
        f.UI.HideScreen<PlainTestWindow>(() => called = true);
        Assert.True(called);
    }

    [Theory]
    [InlineData(typeof(PlainTestWindow), 0.2f)]
    [InlineData(typeof(DelayedTestWindow), 0.9f)]
    public void OnShownRunsAfterTheFadeAndDelayOnUnscaledTimeWhilePaused(Type window, float expected)
    {
        using var f = new ScreenFixture();
        // Stops scaled time, so the window can finish opening only if its fade and delay run on
        // unscaled time.
        Time.TimeScale = 0;
        var shown = false;
        var start = Time.UnscaledTime;
        double at = -1;
        void Done()
        {
            shown = true;
            at = Time.UnscaledTime - start;
        }
        if (window == typeof(PlainTestWindow))
        {
            f.UI.ShowPopup<PlainTestWindow>(null, Done);
        }
        else
        {
            // Goes through ShowScreen where the other case uses ShowPopup, so both ways of opening
            // are held to the same timing rule.
            f.UI.ShowScreen<DelayedTestWindow>(null, Done);
        }
        // Stops 0.05 seconds early, at 0.15 or 0.85, to catch a callback that comes too soon.
        f.Host.RunFor(expected - 0.05f);
        Assert.False(shown, "onShown came early");
        f.Host.RunUntil(() => shown, 0.2f, "onShown runs while the time scale is 0");
        // Callbacks run on frames, so the time may overshoot by one frame at 60 per second, plus a
        // little for rounding.
        Assert.InRange(at, expected - 0.001, expected + (1 / 60.0) + 0.001);
    }

    [Fact]
    public void ScreenShownArrivesOneFrameAfterShownAndScreenHiddenBeforeHided()
    {
        using var f = new ScreenFixture();
        var log = new List<(string What, long Frame)>();
        void OnShownEvent(UIScreenBase s) => log.Add(("ScreenShown", Time.FrameCount));
        void OnHiddenEvent(UIScreenBase s) => log.Add(("ScreenHidden", Time.FrameCount));
        EventBus.ScreenShown.Subscribe(OnShownEvent);
        EventBus.ScreenHidden.Subscribe(OnHiddenEvent);
        var w = f.UI.ShowPopup<PlainTestWindow>();
        // Subscribing after ShowPopup returns is early enough, because Shown is raised only when
        // the fade-in ends.
        w.Shown += () => log.Add(("Shown", Time.FrameCount));
        w.Hided += () => log.Add(("Hided", Time.FrameCount));
        w.OnHide += () => log.Add(("OnHide", Time.FrameCount));
        f.Host.RunUntil(() => log.Any(l => l.What == "ScreenShown"), 1f, "ScreenShown is raised");
        Assert.Equal(log[0].Frame + 1, log[1].Frame);
        Assert.Equal(new[] { "Shown", "ScreenShown" }, log.Select(l => l.What));

        var hiddenCallback = false;
        f.UI.HideScreen<PlainTestWindow>(() =>
        {
            hiddenCallback = true;
            // The caller's callback comes last, after the window's own Hided event.
            Assert.Equal("Hided", log[^1].What);
        });
        // Hiding marks the window and raises OnHide before HideScreen returns. ScreenHidden and
        // Hided wait for the fade-out.
        Assert.True(w.IsHidden);
        Assert.Equal("OnHide", log[^1].What);
        f.Host.RunUntil(() => hiddenCallback, 1f, "the hide completes");
        Assert.Equal(new[] { "Shown", "ScreenShown", "OnHide", "ScreenHidden", "Hided" }, log.Select(l => l.What));
        // The window object outlives its callbacks by up to one frame, so handlers can still read
        // it.
        f.Host.Step();
        Assert.False(w.IsAlive);
        EventBus.ScreenShown.Unsubscribe(OnShownEvent);
        EventBus.ScreenHidden.Unsubscribe(OnHiddenEvent);
    }

    [Fact]
    public void TwoOpeningsMakeTwoWindowsAndHideActsOnTheFirstInTreeOrder()
    {
        using var f = new ScreenFixture();
        var first = f.UI.ShowPopup<PlainTestWindow>();
        var second = f.UI.ShowPopup<PlainTestWindow>();
        // Opening a type that is already open makes a new window instead of reusing the first.
        Assert.NotSame(first, second);
        Assert.Same(f.UI.PopupsLayer, first.Transform.Parent);
        Assert.Equal(1, second.Transform.SiblingIndex);
        Assert.Same(first, f.UI.GetScreen<PlainTestWindow>());
        f.UI.HideScreen<PlainTestWindow>();
        f.Host.RunFor(0.3f);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        // Lookup goes by order in the tree, so the second window is found only after the first has
        // been destroyed.
        Assert.Same(second, f.UI.GetScreen<PlainTestWindow>());
    }

    [Fact]
    public void ATemporarilyHiddenWindowIsNotFoundUntilUnhidden()
    {
        using var f = new ScreenFixture();
        var w = f.UI.ShowScreen<PlainTestWindow>();
        f.Host.RunFor(0.3f);
        w.TemporarilyHide();
        f.Host.RunFor(0.3f);
        Assert.False(w.SceneObject.ActiveSelf);
        // The scale is back at one although the window is inactive, so it does not stay shrunk
        // from the hiding animation.
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        Assert.Null(f.UI.GetScreen<PlainTestWindow>());
        var called = false;
        // Lookup skips the inactive window, so this behaves as if none were open: the callback
        // runs at once and the window is left alive and not marked hidden.
        f.UI.HideScreen<PlainTestWindow>(() => called = true);
        Assert.True(called);
        Assert.True(w.IsAlive);
        Assert.False(w.IsHidden);

        w.Unhide();
        // Unhiding plays the opening again, and input stays blocked until that has finished.
        Assert.False(w.CanvasGroup!.interactable);
        f.Host.RunFor(0.3f);
        Assert.True(w.CanvasGroup.interactable);
        Assert.Same(w, f.UI.GetScreen<PlainTestWindow>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TapsDuringTheFadeInCountOnlyWhenEnabledAtStartAndAlwaysOnceShown(bool enableAtStart)
    {
        using var f = new ScreenFixture();
        // The two window types differ in whether they accept input from the start of the fade-in.
        ButtonTestWindow w = enableAtStart ? f.UI.ShowPopup<EagerTestWindow>() : f.UI.ShowPopup<PlainTestWindow>();
        f.Host.Step();
        f.TapCentre();
        Assert.True(w.CanvasGroup!.Alpha < 1f, "the tap fell inside the fade-in");
        // The eager window counts both taps, 1 and then 2. The plain one drops the tap made during
        // the fade and counts only the later one.
        Assert.Equal(enableAtStart ? 1 : 0, w.Clicks);
        f.Host.RunFor(0.25f);
        f.TapCentre();
        Assert.Equal(enableAtStart ? 2 : 1, w.Clicks);
    }

    [Fact]
    public void HideImmediatelyRaisesItsEventsWithoutScreenHidden()
    {
        using var f = new ScreenFixture();
        var w = f.UI.ShowPopup<PlainTestWindow>();
        var events = new List<string>();
        void OnHidden(UIScreenBase s) => events.Add("ScreenHidden");
        EventBus.ScreenHidden.Subscribe(OnHidden);
        w.OnHide += () => events.Add("OnHide");
        w.Hided += () => events.Add("Hided");
        w.HideImmediately();
        f.Host.Step();
        // This path raises the window's own two events but not the global ScreenHidden, so code
        // listening on the bus is not told of the close.
        Assert.Equal(new[] { "OnHide", "Hided" }, events);
        Assert.False(w.IsAlive);
        EventBus.ScreenHidden.Unsubscribe(OnHidden);
    }

    [Fact]
    public void TheLoadingScreenOnlyFadesWhileScaledWindowsPopIn()
    {
        using var f = new ScreenFixture();
        var loading = f.UI.ShowPopup<LoadingScreen>();
        var plain = f.UI.ShowPopup<PlainTestWindow>();
        f.Host.Frames(3);
        // The loading screen keeps full size while its alpha changes, whereas the plain window
        // opened beside it is still growing.
        Assert.Equal(Vector3.One, loading.Transform.LocalScale);
        Assert.True(plain.Transform.LocalScale.X < 1f);
        Assert.InRange(loading.CanvasGroup!.alpha, 0.01f, 0.99f);
    }

    [Fact]
    public void ClearScreenPopsItsMessageAndClosesItself()
    {
        using var f = new ScreenFixture();
        var w = f.UI.ShowPopup<ClearScreen>();
        var pivot = w.Transform.Find("Pivot")!;
        Assert.False(pivot.SceneObject.ActiveSelf);
        // The message pivot starts inactive and is switched on within the first quarter second.
        f.Host.RunFor(0.25f);
        Assert.True(pivot.SceneObject.ActiveSelf);
        // No hide call is made here: the screen closes on its own within three more seconds.
        f.Host.RunUntil(() => !w.IsAlive, 3f, "the clear screen hides itself");
        Assert.Null(f.UI.GetScreen<ClearScreen>());
    }
}
