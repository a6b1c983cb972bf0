/*
 * Exercises paged scrolling, free scrolling and UI tweens by advancing a headless host frame by
 * frame. Pointer input goes through UITestScene.Drag, which presses, moves in equal steps with one
 * frame each and releases, so the step count sets the speed of the gesture. Motion that takes time
 * is checked only after RunFor or Frames has let it progress.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class UIScrollAndTweenTests
{
    /// <summary>
    /// Builds a 600-wide viewport over a row of pages that are 600 wide as well. The content is
    /// anchored and pivoted at the viewport's left edge, so page i is centred when its X is -600 *
    /// i. The layout pass before returning gives the pages their places, which the tests rely on.
    /// </summary>
    private static (SnapScrollView View, RectTransform Content) Pages(UITestScene s, int count)
    {
        var o = s.Box("Pages", s.Root, Vector2.Zero, new Vector2(600, 400));
        o.AddComponent<RectMask>();
        var view = o.AddComponent<SnapScrollView>();
        view.vertical = false;
        var content = UIObjects.Create("Content", o.Transform, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(600 * count, 0), new Vector2(0, 0.5f));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.childForceExpandHeight = true;
        for (var i = 0; i < count; i++)
        {
            var page = UIObjects.Create("Page" + i, content.Transform);
            page.AddComponent<Image>();
            page.AddComponent<LayoutElement>().preferredWidth = 600;
        }
        view.content = content.Rect();
        s.UI.UpdateLayout();
        return (view, content.Rect());
    }

    [Fact]
    public void GoToPanelCentresItAndReportsTheCentredPanel()
    {
        var s = new UITestScene();
        var (view, content) = Pages(s, 4);
        var centred = new List<int>();
        // The listener is added after the setup, so the list holds just the panels reached by the
        // two calls below, in order.
        view.onPanelCentered.AddListener(centred.Add);
        view.GoToPanel(2, immediate: true);
        // An immediate move takes effect without a frame; the later call without the flag is given
        // a second to glide.
        Assert.Equal(-1200, content.AnchoredPosition.X, 2);
        Assert.Equal(2, view.CurrentPanel);
        view.GoToPanel(1);
        s.Host.RunFor(1f);
        Assert.Equal(-600, content.AnchoredPosition.X, 1);
        Assert.Equal(new[] { 2, 1 }, centred);
    }

    [Fact]
    public void ASlowDragSettlesOnTheNearestPanelAndAFlickTurnsThePage()
    {
        var s = new UITestScene();
        var (view, content) = Pages(s, 4);
        s.Host.Step();
        // 200 units left, slowly: the first panel is still the nearest.
        s.Drag(s.ScreenOfCenterOffset(Vector2.Zero), s.ScreenOfCenterOffset(new Vector2(-200, 0)), 60);
        s.Host.RunFor(1f);
        Assert.Equal(0, content.AnchoredPosition.X, 1);

        // A quick 150-unit flick moves on to the next panel.
        s.Drag(s.ScreenOfCenterOffset(Vector2.Zero), s.ScreenOfCenterOffset(new Vector2(-150, 0)), 2);
        s.Host.RunFor(1f);
        Assert.Equal(-600, content.AnchoredPosition.X, 1);
        Assert.Equal(1, view.CurrentPanel);
    }

    [Fact]
    public void ReleasedScrollContentCoastsAndAnElasticEdgeSpringsBack()
    {
        var s = new UITestScene();
        var o = s.Box("List", s.Root, Vector2.Zero, new Vector2(400, 400));
        var scroll = o.AddComponent<ScrollRect>();
        // Inertia and the elastic edge are not configured here, so the test depends on the
        // ScrollRect defaults.
        scroll.horizontal = false;
        var content = UIObjects.Create("Content", o.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 2000), new Vector2(0.5f, 1));
        content.AddComponent<Image>();
        scroll.content = content.Rect();
        s.UI.UpdateLayout();
        // Dragging up moves the content up, which raises its Y from the top position of 0. The
        // content is 1600 units taller than the viewport, so there is room to coast.
        s.Drag(s.ScreenOfCenterOffset(Vector2.Zero), s.ScreenOfCenterOffset(new Vector2(0, 150)), 3);
        var atRelease = content.Rect().AnchoredPosition.Y;
        s.Host.Frames(10);
        Assert.True(content.Rect().AnchoredPosition.Y > atRelease + 20, "inertia carries the content on");

        // Clears the speed left from the drag, so the return from -300 is the work of the edge
        // alone.
        scroll.StopMovement();
        content.Rect().AnchoredPosition = new Vector2(0, -300); // pulled past the top edge
        s.Host.RunFor(2f);
        Assert.Equal(0, content.Rect().AnchoredPosition.Y, 0);
    }

    [Fact]
    public void UITweensRunOnUnscaledTimeWhenAskedAndEndExactly()
    {
        var s = new UITestScene();
        Time.TimeScale = 0;
        var o = s.Box("Panel", s.Root, Vector2.Zero, new Vector2(100, 100));
        var group = o.AddComponent<CanvasGroup>();
        var img = o.GetComponent<Image>()!;
        img.type = ImageType.Filled;
        img.fillAmount = 0;
        var slider = s.Box("Slider", s.Root, Vector2.Zero, new Vector2(100, 20)).AddComponent<Slider>();
        group.Alpha = 0;
        // SetUpdate(true) makes a tween follow unscaled time, so it advances although the time
        // scale is 0.
        group.FadeTo(1, 0.2f).SetUpdate(true);
        o.Rect().AnchoredMoveTo(new Vector2(100, 50), 0.2f).SetUpdate(true);
        img.FillTo(0.75f, 0.2f).SetUpdate(true);
        slider.ValueTo(0.4f, 0.2f).SetUpdate(true);
        img.ColorTo(Color.Red, 0.2f); // scaled: frozen at time scale 0
        s.Host.RunFor(0.1f);
        // Half the duration has passed. The wide range leaves room for easing but still rules out
        // a jump to either end.
        Assert.InRange(group.alpha, 0.2f, 0.95f);
        s.Host.RunFor(0.15f);
        // After 0.25 s the 0.2 s tweens are over, and the exact comparison shows that they land on
        // the target without a rounding remainder.
        Assert.Equal(1, group.alpha);
        Assert.Equal(new Vector2(100, 50), o.Rect().AnchoredPosition);
        Assert.Equal(0.75f, img.fillAmount);
        Assert.Equal(0.4f, slider.value, 5);
        Assert.Equal(Color.White, img.color);
    }
}
