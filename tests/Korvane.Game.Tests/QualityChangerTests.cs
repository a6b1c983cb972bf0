using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Flow;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class QualityChangerTests : IDisposable
{
    private readonly HeadlessHost _host;

    public QualityChangerTests()
    {
        GameStatics.ResetForTests();
        _host = new HeadlessHost();
        _host.Core.MakeCurrent();
        _host.Core.Screen.QualityLevel = 1;
        new SceneObject("GameController").AddComponent<GameController>();
    }

    public void Dispose() => GameStatics.ResetForTests();

    [Fact]
    public void A_steady_18_fps_switches_to_the_lowest_preset_about_3_s_after_the_average_drops_and_only_once()
    {
        GameController.IsStarted = true;
        var guard = Guard(frameRange: 60);
        _host.FrameTime = 1f / 60f;
        _host.RunFor(2f);
        Assert.Equal(FrameRateNow(), guard.AverageFPS);
        Assert.InRange(guard.AverageFPS, 59, 60);

        _host.FrameTime = 1f / 18f;
        _host.RunUntil(() => guard.AverageFPS <= 20, 10f, "the average should fall to 20 fps or below");
        var droppedAt = _host.Core.TimeState.UnscaledTime;
        _host.RunUntil(() => _host.Core.Screen.QualityLevel == 0, 5f, "the guard should lower the quality");
        var switchedAfter = _host.Core.TimeState.UnscaledTime - droppedAt;
        Assert.InRange(switchedAfter, 3.0 - 1e-3, 3.0 + (2.5 / 18.0));

        _host.Step();
        Assert.False(guard.IsAlive);
        _host.Core.Screen.QualityLevel = 1;
        _host.RunFor(5f);
        Assert.Equal(1, _host.Core.Screen.QualityLevel);
    }

    [Fact]
    public void One_frame_above_the_threshold_restarts_the_low_time()
    {
        GameController.IsStarted = true;
        var guard = Guard(frameRange: 1);
        _host.FrameTime = 1f / 18f;
        _host.RunFor(2.5f);
        Assert.True(guard.IsFPSLow);
        Assert.True(guard.TimeWithLowFPS > 2f);

        _host.Step(1f / 60f);
        Assert.False(guard.IsFPSLow);
        Assert.Equal(0f, guard.TimeWithLowFPS);

        _host.RunFor(2.5f);
        Assert.Equal(1, _host.Core.Screen.QualityLevel);
        _host.RunFor(1f);
        Assert.Equal(0, _host.Core.Screen.QualityLevel);
    }

    [Fact]
    public void The_average_starts_low_and_reaches_30_after_60_frames_at_a_steady_30()
    {
        GameController.IsStarted = true;
        var guard = Guard(frameRange: 60, trigger: 0f);
        _host.FrameTime = 1f / 30f;
        _host.Step();
        Assert.Equal(0, guard.AverageFPS);
        _host.Frames(58);
        Assert.True(guard.AverageFPS < 30);
        _host.Step();
        Assert.Equal(FrameRateNow(), guard.AverageFPS);
        Assert.InRange(guard.AverageFPS, 29, 30);
    }

    [Fact]
    public void Outside_a_match_the_guard_does_nothing()
    {
        GameController.IsStarted = false;
        var guard = Guard(frameRange: 10);
        _host.FrameTime = 1f / 10f;
        _host.RunFor(10f);
        Assert.Equal(0, guard.AverageFPS);
        Assert.Equal(1, _host.Core.Screen.QualityLevel);
    }

    [Fact]
    public void Without_a_game_controller_the_guard_does_nothing_even_when_flagged()
    {
        GameStatics.ResetForTests();
        GameController.IsStarted = true;
        var guard = Guard(frameRange: 1);
        _host.FrameTime = 1f / 10f;
        _host.RunFor(5f);
        Assert.Equal(0, guard.AverageFPS);
        Assert.Equal(1, _host.Core.Screen.QualityLevel);
    }

    [Fact]
    public void A_click_feedback_component_without_a_button_removes_itself()
    {
        var o = new SceneObject("NoButton", new RectTransform());
        var haptic = o.AddComponent<PlayHapticOnButtonClick>();
        var both = o.AddComponent<PlaySoundAndHapticOnButtonClick>();
        _host.Step();
        Assert.False(haptic.IsAlive);
        Assert.False(both.IsAlive);
        Assert.True(o.IsAlive);
    }

    [Fact]
    public void A_click_feedback_component_plays_the_click_haptic_on_every_click()
    {
        var o = new SceneObject("Button", new RectTransform());
        var button = o.AddComponent<Button>();
        o.AddComponent<PlayHapticOnButtonClick>();
        _host.Step();
        Haptics.Current.Enabled = true;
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
        _host.Step();
        Haptics.Current.Enabled = true;
        var haptics = Haptics.Current.RecentPresets.Count;

        button.Press();

        Assert.Equal(haptics + 1, Haptics.Current.RecentPresets.Count);
        var click = Assert.Single(audio.GetComponentsInChildren<Korvane.Engine.Audio.AudioSource>());
        Assert.Same(Global.GeneralParameters!.ButtonClickSound.Item!.SoundList[0], click.clip);
    }

    /// <summary>The whole frames per second of the last frame, as the guard counts them.</summary>
    private int FrameRateNow() => (int)(1f / _host.Core.TimeState.UnscaledDeltaTime);

    private QualityChanger Guard(int frameRange, float trigger = 20f)
    {
        var o = new SceneObject("QualityChanger");
        return o.AddComponent(new QualityChanger { lowFPSTriggerValue = trigger, lowFPSDuration = 3f, frameRange = frameRange }) as QualityChanger
            ?? throw new InvalidOperationException();
    }
}
