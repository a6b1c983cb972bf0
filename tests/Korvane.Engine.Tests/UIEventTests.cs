/*
 * Drives the UI event system with simulated pointer and keyboard input and checks which element or
 * world handler responds. UITestScene supplies the canvas, the host and the Tap and Drag helpers,
 * and ScreenOfCenterOffset turns an offset from the screen centre, Y upwards, into a screen point.
 * MakeButton adds buttons that write their name to a shared log, so its contents show who was
 * clicked and in what order. Hit order, groups, masks, toggles, scrolling, text entry, sliders and
 * calls wired by name are all tested through this path.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Xunit;

namespace Korvane.Engine.Tests;

using Text = Korvane.Engine.UI.Text;

public sealed class UIEventTests
{
    /// <summary>
    /// Records the name of each world callback in arrival order, so that tests can check the
    /// sequence as well as which calls came.
    /// </summary>
    private sealed class WorldProbe : IWorldPointerHandler
    {
        public readonly List<string> Calls = new();
        public void OnWorldPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnWorldClick(PointerEventData e) => Calls.Add("click");
        public void OnWorldBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnWorldDrag(PointerEventData e) => Calls.Add("drag");
        public void OnWorldEndDrag(PointerEventData e) => Calls.Add("end");
    }

    /// <summary>
    /// The box brings the Image that the pointer hits, and the Button on the same object turns the
    /// hit into a click. Offsets are relative to the parent, so a nested button's position has to
    /// be added to that of its parent.
    /// </summary>
    private static Button MakeButton(UITestScene s, string name, Transform parent, Vector2 center, Vector2 size, List<string> log)
    {
        var o = s.Box(name, parent, center, size);
        var b = o.AddComponent<Button>();
        b.onClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void TheFrontMostElementTakesTheClick()
    {
        var s = new UITestScene();
        var log = new List<string>();
        // Back covers X from -200 to 200 and Front from 0 to 200. The first tap is over both and
        // goes to the later sibling; the second is over Back alone.
        MakeButton(s, "Back", s.Root, Vector2.Zero, new Vector2(400, 400), log);
        MakeButton(s, "Front", s.Root, new Vector2(100, 0), new Vector2(200, 200), log);
        s.Tap(s.ScreenOfCenterOffset(new Vector2(100, 0)));
        s.Tap(s.ScreenOfCenterOffset(new Vector2(-150, 0)));
        Assert.Equal(new[] { "Front", "Back" }, log);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsLetsTheClickThrough()
    {
        var s = new UITestScene();
        var log = new List<string>();
        MakeButton(s, "Below", s.Root, Vector2.Zero, new Vector2(400, 400), log);
        var overlay = s.Box("Overlay", s.Root, Vector2.Zero, new Vector2(1080, 1920));
        var group = overlay.AddComponent<CanvasGroup>();
        MakeButton(s, "OverlayButton", overlay.Transform, Vector2.Zero, new Vector2(100, 100), log);

        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        Assert.Equal(new[] { "OverlayButton" }, log);

        // Takes both the full-screen overlay image and the button inside it out of hit testing.
        // Without the group's reach over its children, OverlayButton would be logged again.
        group.blocksRaycasts = false;
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        Assert.Equal(new[] { "OverlayButton", "Below" }, log);
    }

    [Fact]
    public void ANonInteractableGroupBlocksButDoesNotClick()
    {
        var s = new UITestScene();
        var log = new List<string>();
        var panel = s.Box("Panel", s.Root, Vector2.Zero, new Vector2(600, 600));
        var group = panel.AddComponent<CanvasGroup>();
        group.interactable = false;
        MakeButton(s, "Inner", panel.Transform, Vector2.Zero, new Vector2(100, 100), log);
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        Assert.Empty(log);
        // The flag is looked at when the tap happens, so the same button clicks again without
        // being rebuilt.
        group.interactable = true;
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        Assert.Equal(new[] { "Inner" }, log);
    }

    [Fact]
    public void WhatNoUIElementTakesGoesToWorldHandlers()
    {
        var s = new UITestScene();
        var probe = new WorldProbe();
        s.UI.RegisterWorldHandler(probe);
        var log = new List<string>();
        MakeButton(s, "Button", s.Root, Vector2.Zero, new Vector2(200, 200), log);

        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        // Once a UI element takes the pointer, the world handler hears nothing, not even the
        // press.
        Assert.Empty(probe.Calls);

        s.Tap(s.ScreenOfCenterOffset(new Vector2(0, 600)));
        Assert.Equal(new[] { "down", "click" }, probe.Calls);

        probe.Calls.Clear();
        // Both ends lie outside the button, which reaches only 100 above the centre, so the whole
        // gesture belongs to the world.
        s.Drag(s.ScreenOfCenterOffset(new Vector2(0, 600)), s.ScreenOfCenterOffset(new Vector2(0, 300)));
        Assert.Equal("down", probe.Calls[0]);
        Assert.Equal("begin", probe.Calls[1]);
        // Only the presence of a drag call is checked, because the number of them depends on how
        // many moves the helper makes. A press that became a drag must end without a click.
        Assert.Contains("drag", probe.Calls);
        Assert.Equal("end", probe.Calls[^1]);
        Assert.DoesNotContain("click", probe.Calls);
    }

    [Fact]
    public void SecondaryButtonDoesNotClickAButtonButCarriesTheButtonInEvents()
    {
        var s = new UITestScene();
        var log = new List<string>();
        var b = MakeButton(s, "Button", s.Root, Vector2.Zero, new Vector2(200, 200), log);
        // Null means that no press arrived at all, which keeps a missing event apart from one with
        // the wrong button.
        PointerButton? seen = null;
        // Sits on the same object as the Button, so both get the press: the probe shows that the
        // event was delivered, and the empty log that the button ignored it.
        var probe = b.SceneObject.AddComponent<DownProbe>();
        probe.OnDown = e => seen = e.Button;
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero), PointerButton.Secondary);
        Assert.Empty(log);
        Assert.Equal(PointerButton.Secondary, seen);
    }

    /// <summary>
    /// Passes the press on to a delegate set by the test; while none is set, the event is dropped.
    /// </summary>
    private sealed class DownProbe : Component, IPointerDownHandler
    {
        public Action<PointerEventData>? OnDown;
        public void OnPointerDown(PointerEventData e) => OnDown?.Invoke(e);
    }

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        var s = new UITestScene();
        var groupObj = UIObjects.Create("Group", s.Root);
        var group = groupObj.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (var i = 0; i < 3; i++)
        {
            // The toggles are centred at X -300, 0 and 300 and are 200 wide, so each tap below
            // lands on just one of them.
            var o = s.Box("T" + i, s.Root, new Vector2((i - 1) * 300, 0), new Vector2(200, 200));
            var t = o.AddComponent<Toggle>();
            t.group = group;
            t.SetGroup(group);
            toggles.Add(t);
        }
        toggles[0].IsOn = true;
        // Turning the third toggle on makes the group turn off the first, which was set from code.
        s.Tap(s.ScreenOfCenterOffset(new Vector2(300, 0)));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // A second tap on the toggle that is on would normally switch it off; the group refuses,
        // since that would leave none on.
        s.Tap(s.ScreenOfCenterOffset(new Vector2(300, 0)));
        Assert.True(toggles[2].isOn, "the only toggle on stays on");
        s.Tap(s.ScreenOfCenterOffset(new Vector2(-300, 0)));
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.isOn));
    }

    [Fact]
    public void DraggingAScrollViewMovesItsContentClampsAndCancelsTheChildClick()
    {
        var s = new UITestScene();
        var log = new List<string>();
        var view = s.Box("View", s.Root, Vector2.Zero, new Vector2(600, 600));
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Clamping and no inertia make the content stop exactly where the drag or the limit puts
        // it, so positions can be compared as soon as a drag ends.
        scroll.movementType = ScrollMovementType.Clamped;
        scroll.inertia = false;
        // Anchored and pivoted at the top of the view. Content 1800 high in a 600 high view can
        // travel 1200, and the anchored Y grows from 0 to 1200 as it scrolls down.
        var content = UIObjects.Create("Content", view.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 1800), new Vector2(0.5f, 1));
        scroll.content = content.Rect();
        MakeButton(s, "Item", content.Transform, Vector2.Zero, new Vector2(600, 600), log).SceneObject.Rect().AnchoredPosition = Vector2.Zero;
        // The scroll position is read before any input is sent, so layout is brought up to date by
        // hand.
        s.UI.UpdateLayout();
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        s.Drag(s.ScreenOfCenterOffset(Vector2.Zero), s.ScreenOfCenterOffset(new Vector2(0, 300)));
        Assert.Empty(log);
        // The content follows the pointer for the full 300, including the part covered before the
        // movement counted as a drag. The normalized position runs from 1 at the top to 0 at the
        // bottom: 1 - 300 / 1200 = 0.75.
        Assert.Equal(300, content.Rect().AnchoredPosition.Y, 1);
        Assert.Equal(1 - (300f / 1200f), scroll.VerticalNormalizedPosition, 3);

        // The first of these two drags just reaches the limit, 300 + 900 = 1200. The second would
        // go on to 2100, so it is the one that proves the clamp.
        s.Drag(s.ScreenOfCenterOffset(Vector2.Zero), s.ScreenOfCenterOffset(new Vector2(0, 900)), 3);
        s.Drag(s.ScreenOfCenterOffset(Vector2.Zero), s.ScreenOfCenterOffset(new Vector2(0, 900)), 3);
        Assert.Equal(1200, content.Rect().AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);

        // Setting the property moves the content at once, without a step: half of 1200 is 600.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(600, content.Rect().AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ContentOutsideTheViewportMaskIsNotHit()
    {
        var s = new UITestScene();
        var log = new List<string>();
        var view = s.Box("View", s.Root, Vector2.Zero, new Vector2(400, 400));
        // The view's own image is left out of hit testing, so that only the button can answer a
        // tap.
        view.GetComponent<Image>()!.raycastTarget = false;
        view.AddComponent<RectMask>();
        MakeButton(s, "Sticking out", view.Transform, new Vector2(0, 150), new Vector2(200, 200), log);
        // The button spans Y from 50 to 250, but the mask ends at 200. This tap is on the button
        // and outside the mask; the one at 190 is inside both.
        s.Tap(s.ScreenOfCenterOffset(new Vector2(0, 230)));
        Assert.Empty(log);
        s.Tap(s.ScreenOfCenterOffset(new Vector2(0, 190)));
        Assert.Single(log);
    }

    [Fact]
    public void ASortingOverrideLiftsAnElementAboveTheDimLayer()
    {
        var s = new UITestScene();
        var log = new List<string>();
        var target = MakeButton(s, "Target", s.Root, Vector2.Zero, new Vector2(200, 200), log);
        var dim = s.Box("Dim", s.Root, Vector2.Zero, new Vector2(1080, 1920));
        // The dim layer is a later sibling that covers the screen, so it takes this tap although
        // it has no button.
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        Assert.Empty(log);

        // A Canvas with its own sorting order takes the button out of sibling order and puts it
        // above the dim layer, for drawing and for hits alike.
        var lift = target.SceneObject.AddComponent<Canvas>();
        lift.overrideSorting = true;
        lift.sortingOrder = 10;
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        Assert.Equal(new[] { "Target" }, log);
        var entries = s.UI.Entries;
        // Entries run from back to front, so the last one is the topmost. The dim layer is still
        // listed, only further down.
        Assert.Same(target.GetComponent<Image>(), entries[^1].Graphic);
        Assert.Contains(entries, e => e.Graphic == dim.GetComponent<Image>());
    }

    [Fact]
    public void InputFieldTypesWithinItsLimitAndReportsChanges()
    {
        var s = new UITestScene();
        var o = s.Box("Field", s.Root, Vector2.Zero, new Vector2(500, 100));
        var label = UIObjects.Create("Text", o.Transform).AddComponent<Text>();
        label.RectTransform.Stretch();
        var field = o.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = 5;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        // Typed characters go to the focused field, so the tap has to come first.
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        Assert.True(field.IsFocused);
        foreach (var c in "Knight")
        {
            s.Host.Core.Input.AddCharacter(c);
        }
        // Characters are queued until the host steps. All six arrive in one frame, the sixth is
        // refused by the limit of 5, and the field reports a single change for the frame.
        s.Host.Step();
        Assert.Equal("Knigh", field.Text);
        Assert.Equal("Knigh", label.text);
        s.Host.Core.Input.AddEditKey(EditKey.Backspace);
        s.Host.Step();
        // Home and the character are queued for the same frame and must be applied in that order,
        // or the X would be added at the end. After it the caret stands at 1.
        s.Host.Core.Input.AddEditKey(EditKey.Home);
        s.Host.Core.Input.AddCharacter('X');
        s.Host.Step();
        Assert.Equal("XKnig", field.Text);
        Assert.Equal(1, field.CaretPosition);
        // One entry for each step that changed the text; moving the caret with Home adds none of
        // its own.
        Assert.Equal(new[] { "Knigh", "Knig", "XKnig" }, changes);
        s.Tap(s.ScreenOfCenterOffset(new Vector2(0, 700)));
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void SliderFollowsThePointerAndStretchesItsFill()
    {
        var s = new UITestScene();
        var o = s.Box("Slider", s.Root, Vector2.Zero, new Vector2(800, 60));
        var fill = UIObjects.Create("Fill", o.Transform);
        fill.AddComponent<Image>();
        var slider = o.AddComponent<Slider>();
        slider.fillRect = fill.Rect();
        // The fill is stretched through its anchors, and a size delta would be added on top, so it
        // is zeroed to make the width exactly the slider's share.
        fill.Rect().SizeDelta = Vector2.Zero;
        s.Tap(s.ScreenOfCenterOffset(new Vector2(200, 0)));
        // The slider spans X from -400 to 400, so a tap at 200 is 600 / 800 = 0.75 of the way
        // along. The fill then takes 0.75 of the 800 width.
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(600, fill.Rect().Rect.Width, 2);
    }

    /// <summary>
    /// Target for calls wired by name: Bump takes no arguments, and the count shows how often it
    /// was reached.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count;
        public void Bump() => Count++;
    }

    [Fact]
    public void AClickCallWiredInContentReachesTheNamedComponentsMethod()
    {
        var s = new UITestScene();
        var log = new List<string>();
        var b = MakeButton(s, "Button", s.Root, Vector2.Zero, new Vector2(200, 200), log);
        var target = UIObjects.Create("Target", s.Root);
        var counter = target.AddComponent<Counter>();
        b.onClickCalls.Add(new PersistentCall { target = target, component = nameof(Counter), method = nameof(Counter.Bump) });
        // Names a method that does not exist. The call is reported as an error in the log and must
        // not stop the listener or the valid call, both of which still run on each of the two
        // taps.
        b.onClickCalls.Add(new PersistentCall { target = target, component = nameof(Counter), method = "Missing" });
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        s.Tap(s.ScreenOfCenterOffset(Vector2.Zero));
        Assert.Equal(2, counter.Count);
        Assert.Equal(new[] { "Button", "Button" }, log);
        Assert.Contains(s.Host.Core.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void AHudWidgetCanBePlacedOnAScreenPoint()
    {
        var s = new UITestScene(540, 960);
        s.UI.UpdateLayout();
        var layer = UIObjects.Create("HUD", s.Root);
        layer.Rect().Stretch();
        // Anchored to the lower left corner of a layer stretched over the canvas, so the anchored
        // position is measured from that corner.
        var bar = UIObjects.Create("Bar", layer.Transform, new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(100, 20));
        var screen = new Vector2(135, 240);
        bar.Rect().AnchoredPosition = bar.Rect().AnchoredPositionForScreenPoint(screen);
        var centre = bar.Rect().WorldRect.Center;
        // A round trip: the screen point becomes an anchored position, and the bar's centre
        // converted back must give the same point. Equality is exact, which works because the half
        // scale turns (135, 240) into whole canvas units.
        Assert.Equal(screen, s.UI.WorldToScreen(centre));
    }

    [Fact]
    public void AnElementScaledToNothingTakesNoClick()
    {
        var s = new UITestScene();
        var log = new List<string>();
        var b = MakeButton(s, "Popping", s.Root, new Vector2(300, 300), new Vector2(200, 200), log);
        // A zero scale leaves no area to hit and cannot be inverted, so the hit test has to reject
        // the element instead of mapping the pointer into its rectangle.
        b.Transform.LocalScale = Vector3.Zero;
        s.Tap(s.ScreenOfCenterOffset(new Vector2(300, 300)));
        // Near the world origin, where a meaningless inverse of a zero scale would place the rectangle.
        s.Tap(new Vector2(50, 1870));
        Assert.Empty(log);
        b.Transform.LocalScale = Vector3.One;
        // With the scale restored, the same point clicks once, so the earlier misses came from the
        // scale and not from the position.
        s.Tap(s.ScreenOfCenterOffset(new Vector2(300, 300)));
        Assert.Single(log);
    }
}
