/*
 * Covers the hidden debug menu, opened by ten quick presses of a trigger button, and the FPS
 * widget that the menu switches on and off. The scenes are built by hand on the headless host of
 * the base class: BuildMenu wires trigger, controller and menu, and BuildWidget makes the counter.
 * Tests then alternate presses with stretches of simulated time, so tap gaps and frame rates are
 * exact and independent of the machine.
 */
using Korvane.DebugUtilities;
using Korvane.Engine;
using Korvane.Engine.UI;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class DebugToolsTests : HeadlessGameTest
{
    [Fact]
    public void Nine_quick_taps_do_nothing_and_the_tenth_opens_the_menu()
    {
        var (trigger, menu) = BuildMenu();
        for (var i = 0; i < 9; i++)
        {
            // Presses 0.3 s apart stay inside the half-second limit, so all nine count towards the
            // ten.
            trigger.Press();
            Host.RunFor(0.3f);
        }
        Assert.False(menu.SceneObject.ActiveSelf);

        trigger.Press();
        Assert.True(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_pause_over_half_a_second_restarts_the_count()
    {
        var (trigger, menu) = BuildMenu();
        for (var i = 0; i < 9; i++)
        {
            trigger.Press();
            Host.RunFor(0.1f);
        }
        // The loop already ended with 0.1 s, so the next press comes about 0.6 s after the ninth.
        // It starts a new count at one, eight more make nine, and only the last press below
        // reaches ten.
        Host.RunFor(0.5f);
        trigger.Press();
        Assert.False(menu.SceneObject.ActiveSelf);

        for (var i = 0; i < 8; i++)
        {
            Host.RunFor(0.2f);
            trigger.Press();
        }
        Assert.False(menu.SceneObject.ActiveSelf);
        Host.RunFor(0.2f);
        trigger.Press();
        Assert.True(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_the_game_paused_taps_never_time_out()
    {
        var (trigger, menu) = BuildMenu();
        Host.RunFor(1f);
        // Tap gaps are measured in scaled time. At scale 0 that clock stands still, so pauses of 2
        // s count as no gap at all.
        Time.TimeScale = 0f;
        for (var i = 0; i < 10; i++)
        {
            trigger.Press();
            Host.RunFor(2f);
        }
        Assert.True(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_menu_switches_the_fps_widget_and_its_caption_follows()
    {
        var widget = BuildWidget();
        var (trigger, menu) = BuildMenu();
        for (var i = 0; i < 10; i++)
        {
            trigger.Press();
        }
        // The caption is found as a child of the button, which is why BuildMenu puts a Text under
        // it.
        var caption = menu.switchFPSWidgetButton!.GetComponentInChildren<Text>()!;
        Assert.Equal("Enable FPS widget", caption.Value);
        Assert.Equal(0f, widget.canvasGroup!.Alpha);

        menu.switchFPSWidgetButton.Press();
        Assert.True(FPSWidget.IsActive);
        Assert.Equal("Disable FPS widget", caption.Value);
        Assert.Equal(1f, widget.canvasGroup.Alpha);

        menu.switchFPSWidgetButton.Press();
        Assert.False(FPSWidget.IsActive);
        Assert.Equal("Enable FPS widget", caption.Value);
        Assert.Equal(0f, widget.canvasGroup.Alpha);

        menu.closeButton!.Press();
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_fps_widget_climbs_during_the_first_frames_and_shows_60_after_30_frames_at_a_steady_60()
    {
        var widget = BuildWidget();
        // One frame at 60 per second leaves the average at 10 or less, and the thirtieth brings it
        // to 60. The value is therefore not a plain mean of the frames seen so far.
        Host.Step(1f / 60f);
        var first = widget.CurrentAveraged;
        Host.Frames(29);
        Assert.InRange(first, 0, 10);
        Assert.Equal(60, widget.CurrentAveraged);
        Assert.Equal("60", widget.text!.Value);
    }

    [Fact]
    public void The_fps_widget_keeps_measuring_while_hidden_and_shows_the_cap_text_above_300()
    {
        var widget = BuildWidget();
        Assert.False(FPSWidget.IsActive);
        // Hiding only sets the alpha to 0, so measuring goes on. The cap applies to the text
        // alone: CurrentAveraged still reports 450.
        Host.FrameTime = 1f / 450f;
        Host.Frames(60);
        Assert.Equal(450, widget.CurrentAveraged);
        Assert.Equal("> 300", widget.text!.Value);
    }

    /// <summary>
    /// The bounds are uneven: 0 is still shown as a number, while 300 itself already gives the cap
    /// text and 299 is the last plain value.
    /// </summary>
    [Theory]
    [InlineData(-1, "< 0")]
    [InlineData(0, "0")]
    [InlineData(299, "299")]
    [InlineData(300, "> 300")]
    public void The_fps_widget_texts_come_from_its_cache(int average, string expected)
    {
        var widget = BuildWidget();
        Assert.Equal(expected, widget.TextFor(average));
        // Two calls must return the same string instance, so showing a repeated value creates no
        // new text.
        Assert.Same(widget.TextFor(average), widget.TextFor(average));
    }

    /// <summary>
    /// Fields of the controller are filled before it is attached, so its start-up code finds them
    /// set. The closing Step runs one frame before a test presses the trigger.
    /// </summary>
    private (Button Trigger, DebugMenu Menu) BuildMenu()
    {
        var menuObject = new SceneObject("DebugMenu", new RectTransform());
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<DebugMenu>();
        menu.closeButton = UIButton("Close", menuObject);
        menu.switchFPSWidgetButton = UIButton("SwitchFPS", menuObject);
        var label = new SceneObject("Label", new RectTransform());
        label.Transform.SetParent(menu.switchFPSWidgetButton.Transform, false);
        label.AddComponent<Text>();

        var controllerObject = new SceneObject("DebugMenuController", new RectTransform());
        var trigger = UIButton("Trigger", controllerObject);
        var controller = new DebugMenuController { debugMenuButton = trigger, debugMenuObject = menu };
        controllerObject.AddComponent(controller);
        Host.Step();
        return (trigger, menu);
    }

    /// <summary>
    /// Runs no frame itself, so the averaging test can count its 30 frames from the very first one.
    /// </summary>
    private FPSWidget BuildWidget()
    {
        var o = new SceneObject("FPS", new RectTransform());
        var group = o.AddComponent<CanvasGroup>();
        var textObject = new SceneObject("Text", new RectTransform());
        textObject.Transform.SetParent(o.Transform, false);
        var text = textObject.AddComponent<Text>();
        var widget = new FPSWidget { canvasGroup = group, text = text };
        o.AddComponent(widget);
        return widget;
    }

    private static Button UIButton(string name, SceneObject parent)
    {
        var o = new SceneObject(name, new RectTransform());
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<Button>();
    }
}
