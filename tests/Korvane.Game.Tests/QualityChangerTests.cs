/*
 * Checks the guard that lowers the graphics quality when the frame rate stays low during a match,
 * along with the components that give haptic and sound feedback on button clicks. The guard tests
 * set the host's frame time to fake a frame rate, then watch AverageFPS and the screen's quality
 * level. The guard works only while a GameController exists and GameController.IsStarted is true,
 * so tests set that static flag before they create the guard.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Flow;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class QualityChangerTests : HeadlessGameTest
{
    /// <summary>
    /// Starts at quality level 1 so that a drop to 0 can be seen, and creates the controller the
    /// guard depends on.
    /// </summary>
    public QualityChangerTests()
    {
        Host.Core.Screen.QualityLevel = 1;
        new SceneObject("GameController").AddComponent<GameController>();
    }

    [Fact]
    public void A_steady_18_fps_switches_to_the_lowest_preset_about_3_s_after_the_average_drops_and_only_once()
    {
        GameController.IsStarted = true;
        var guard = Guard(frameRange: 60);
        Host.FrameTime = 1f / 60f;
        Host.RunFor(2f);
        // A steady rate makes the average equal the rate of the last frame. The range allows 59
        // because the rate is cut to a whole number, and 1 / (1/60) can land just under 60 in
        // floating point.
        Assert.Equal(FrameRateNow(), guard.AverageFPS);
        Assert.InRange(guard.AverageFPS, 59, 60);

        Host.FrameTime = 1f / 18f;
        Host.RunUntil(() => guard.AverageFPS <= 20, 10f, "the average should fall to 20 fps or below");
        // The three seconds count from when the average falls, not from when the frames slow down:
        // the 60-frame window still holds fast frames for a while.
        var droppedAt = Host.Core.TimeState.UnscaledTime;
        Host.RunUntil(() => Host.Core.Screen.QualityLevel == 0, 5f, "the guard should lower the quality");
        var switchedAfter = Host.Core.TimeState.UnscaledTime - droppedAt;
        // The lower limit allows for rounding. The upper one allows two and a half frames at 18
        // fps, about 0.139 seconds, because the guard can act only on a frame.
        Assert.InRange(switchedAfter, 3.0 - 1e-3, 3.0 + (2.5 / 18.0));

        Host.Step();
        Assert.False(guard.IsAlive);
        // The guard has removed itself after its one switch, so quality raised again by hand stays
        // raised even though the frame rate is still low.
        Host.Core.Screen.QualityLevel = 1;
        Host.RunFor(5f);
        Assert.Equal(1, Host.Core.Screen.QualityLevel);
    }

    [Fact]
    public void One_frame_above_the_threshold_restarts_the_low_time()
    {
        GameController.IsStarted = true;
        // With a window of one frame the average is the current rate, so a single fast frame is
        // enough to lift it.
        var guard = Guard(frameRange: 1);
        Host.FrameTime = 1f / 18f;
        Host.RunFor(2.5f);
        Assert.True(guard.IsFPSLow);
        Assert.True(guard.TimeWithLowFPS > 2f);

        Host.Step(1f / 60f);
        Assert.False(guard.IsFPSLow);
        Assert.Equal(0f, guard.TimeWithLowFPS);

        // Without the restart the low time would now be about 5 seconds and the quality would have
        // dropped. Counted afresh it is 2.5, below the limit of 3, and one more second takes it
        // past.
        Host.RunFor(2.5f);
        Assert.Equal(1, Host.Core.Screen.QualityLevel);
        Host.RunFor(1f);
        Assert.Equal(0, Host.Core.Screen.QualityLevel);
    }

    [Fact]
    public void The_average_starts_low_and_reaches_30_after_60_frames_at_a_steady_30()
    {
        GameController.IsStarted = true;
        var guard = Guard(frameRange: 60, trigger: 0f);
        Host.FrameTime = 1f / 30f;
        Host.Step();
        // The sum is divided by the full window from the start: one frame gives 30 / 60 = 0.5,
        // which is cut to 0.
        Assert.Equal(0, guard.AverageFPS);
        Host.Frames(58);
        // After 59 frames the average is at most 30 × 59 / 60 = 29.5, so it is still short of 30.
        // The next step fills the window.
        Assert.True(guard.AverageFPS < 30);
        Host.Step();
        Assert.Equal(FrameRateNow(), guard.AverageFPS);
        Assert.InRange(guard.AverageFPS, 29, 30);
    }

    [Fact]
    public void Outside_a_match_the_guard_does_nothing()
    {
        GameController.IsStarted = false;
        var guard = Guard(frameRange: 10);
        Host.FrameTime = 1f / 10f;
        Host.RunFor(10f);
        // An average of 0 shows that frames are not even counted outside a match, so a slow lobby
        // cannot affect the next one.
        Assert.Equal(0, guard.AverageFPS);
        Assert.Equal(1, Host.Core.Screen.QualityLevel);
    }

    [Fact]
    public void Without_a_game_controller_the_guard_does_nothing_even_when_flagged()
    {
        // Drops the controller made in the constructor. The flag is set after the reset, so the
        // missing controller is the only thing holding the guard back.
        GameStatics.ResetForTests();
        GameController.IsStarted = true;
        var guard = Guard(frameRange: 1);
        Host.FrameTime = 1f / 10f;
        Host.RunFor(5f);
        Assert.Equal(0, guard.AverageFPS);
        Assert.Equal(1, Host.Core.Screen.QualityLevel);
    }

    [Fact]
    public void A_click_feedback_component_without_a_button_removes_itself()
    {
        var o = new SceneObject("NoButton", new RectTransform());
        var haptic = o.AddComponent<PlayHapticOnButtonClick>();
        var both = o.AddComponent<PlaySoundAndHapticOnButtonClick>();
        Host.Step();
        Assert.False(haptic.IsAlive);
        Assert.False(both.IsAlive);
        // Only the feedback components go. The object they were added to must stay.
        Assert.True(o.IsAlive);
    }

    [Fact]
    public void A_click_feedback_component_plays_the_click_haptic_on_every_click()
    {
        var o = new SceneObject("Button", new RectTransform());
        var button = o.AddComponent<Button>();
        o.AddComponent<PlayHapticOnButtonClick>();
        Host.Step();
        Haptics.Current.Enabled = true;
        // Compared as a difference, so presets recorded earlier do not matter.
        var before = Haptics.Current.RecentPresets.Count;
        button.Press();
        button.Press();
        Assert.Equal(before + 2, Haptics.Current.RecentPresets.Count);
    }

    [Fact]
    public void The_sound_and_haptic_component_plays_the_haptic_and_then_the_click_sound()
    {
        var audio = new SceneObject("AudioManager").AddComponent<AudioManager>();
        var o = new SceneObject("Button", new RectTransform());
        var button = o.AddComponent<Button>();
        o.AddComponent<PlaySoundAndHapticOnButtonClick>();
        // The step lets the component start and hook itself to the button before the press.
        Host.Step();
        Haptics.Current.Enabled = true;
        var haptics = Haptics.Current.RecentPresets.Count;

        button.Press();

        Assert.Equal(haptics + 1, Haptics.Current.RecentPresets.Count);
        // Exactly one audio source may appear under the manager, so one press plays one click.
        var click = Assert.Single(audio.GetComponentsInChildren<Korvane.Engine.Audio.AudioSource>());
        Assert.Same(Global.GeneralParameters!.ButtonClickSound.Item!.SoundList[0], click.clip);
    }

    /// <summary>The whole frames per second of the last frame, as the guard counts them.</summary>
    private int FrameRateNow() => (int)(1f / Host.Core.TimeState.UnscaledDeltaTime);

    /// <summary>
    /// Builds a guard with a fixed low time of 3 seconds. The values are set on the instance before
    /// it is attached, so they are in place when the component wakes.
    /// </summary>
    private QualityChanger Guard(int frameRange, float trigger = 20f)
    {
        var o = new SceneObject("QualityChanger");
        return o.AddComponent(new QualityChanger { lowFPSTriggerValue = trigger, lowFPSDuration = 3f, frameRange = frameRange }) as QualityChanger
            ?? throw new InvalidOperationException();
    }
}
