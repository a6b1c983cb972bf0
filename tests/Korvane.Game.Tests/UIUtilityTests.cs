/*
 * Tests the small helpers behind the UI: enum listing, random picks, scale animations, scroll
 * focus and pointer queries. Tests that use engine state create a HeadlessHost first, even where
 * they drop the reference, and then work through statics such as Time and UISystem.Get().
 * MakeScrollView builds the view for both focus tests, which compare the calculator's result with
 * positions worked out by hand.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class UIUtilityTests
{
    /// <summary>
    /// Declared out of order and with a negative value, so neither declaration order nor the
    /// unsigned order of Enum.GetValues (3, 7, -2) would pass.
    /// </summary>
    private enum Sparse
    {
        C = 7,
        A = -2,
        B = 3,
    }

    [Fact]
    public void EnumValuesComeInAscendingOrderOfValue() =>
        Assert.Equal(new[] { Sparse.A, Sparse.B, Sparse.C }, Utilities.GetEnumValues<Sparse>());

    [Fact]
    public void RandomPicksAreFromTheListAndAnEmptyListGivesNull()
    {
        _ = new HeadlessHost();
        Assert.Null(new List<string>().GetRandom());
        var list = new List<string> { "a", "b", "c" };
        var seen = new HashSet<string>();
        // The chance that 200 draws miss a given one of three items is (2/3) to the power of 200,
        // so in practice all three are seen.
        for (var i = 0; i < 200; i++)
        {
            seen.Add(list.GetRandom()!);
        }
        Assert.Equal(3, seen.Count);
        Assert.True(1f.Roll());
        // About 250 wins are expected with a standard deviation near 14, so the limits lie about
        // five deviations away and chance failures are very rare.
        var wins = Enumerable.Range(0, 1000).Count(_ => 0.25f.Roll());
        Assert.InRange(wins, 180, 320);
    }

    [Fact]
    public void ScaleAppearCompletesWhilePausedAndEndsAtTheOriginalScale()
    {
        var host = new HeadlessHost();
        // Stops game time, so the animation can finish only if it runs on unscaled time.
        Time.TimeScale = 0;
        var o = new SceneObject("Menu");
        // The axes differ so that an animation ending at a uniform scale would be caught.
        o.Transform.LocalScale = new Vector3(1.5f, 2f, 1f);
        var done = false;
        o.Transform.ScaleAppear(0.25f, () => done = true);
        // The scale must be zero at once, before any frame runs, or the object would flash at full
        // size.
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        host.RunFor(0.1f);
        Assert.False(done);
        // 0.1 + 0.2 = 0.3 seconds in total, past the 0.25 of the animation, while the first 0.1
        // was not.
        host.RunFor(0.2f);
        Assert.True(done);
        Assert.Equal(new Vector3(1.5f, 2f, 1f), o.Transform.LocalScale);

        var gone = false;
        // With the reset turned off the object must stay at zero scale after the callback.
        o.Transform.ScaleDisappear(0.25f, resetScaleOnComplete: false, () => gone = true);
        host.RunFor(0.3f);
        Assert.True(gone);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
    }

    private static (ScrollRect Scroll, RectTransform Content) MakeScrollView(Vector2 viewSize, Vector2 contentSize, bool horizontal, bool vertical)
    {
        _ = new HeadlessHost();
        var canvas = UIObjects.CreateCanvas();
        var view = UIObjects.Create("View", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, viewSize);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        var content = UIObjects.Create("Content", view.Transform, new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, contentSize, new Vector2(0, 0));
        scroll.content = content.Rect();
        // The sizes must be laid out before a caller computes a scroll position from them.
        UISystem.Get().UpdateLayout();
        return (scroll, content.Rect());
    }

    [Fact]
    public void FocusPositionCentresThePointAndClamps()
    {
        var (scroll, _) = MakeScrollView(new Vector2(400, 300), new Vector2(2400, 300), horizontal: true, vertical: true);
        var p = ScrollRecScrollCalculator.CalculateFocusedScrollPosition(new Vector2(1200, 150), scroll);
        // Content of 2400 in a view of 400 can scroll 2000. Centring 1200 puts the view's left
        // edge at 1000, which gives 0.5.
        Assert.Equal((1200 - 200) / 2000f, p.X, 4);
        Assert.Equal(scroll.VerticalNormalizedPosition, p.Y, 4); // content no taller than the view: unchanged
        Assert.Equal(0, ScrollRecScrollCalculator.CalculateFocusedScrollPosition(new Vector2(50, 0), scroll).X, 4);
        Assert.Equal(1, ScrollRecScrollCalculator.CalculateFocusedScrollPosition(new Vector2(2390, 0), scroll).X, 4);
    }

    [Fact]
    public void FocusOnAnItemUsesItsCentreFromTheContentsLowerLeft()
    {
        var (scroll, content) = MakeScrollView(new Vector2(300, 500), new Vector2(300, 3000), horizontal: false, vertical: true);
        var item = UIObjects.Create("Item", content, new Vector2(0, 0), new Vector2(0, 0), new Vector2(150, 2000), new Vector2(300, 100));
        var p = ScrollRecScrollCalculator.CalculateFocusedScrollPosition(item.Rect(), scroll);
        // Centring 2000 in a view of 500 puts its lower edge at 1750, out of a range of 3000 - 500
        // = 2500, so 0.7.
        Assert.Equal((2000 - 250) / 2500f, p.Y, 4);
        // Applies the result for real: after a layout pass the item's centre must meet the
        // viewport's.
        scroll.NormalizedPosition = p;
        UISystem.Get().UpdateLayout();
        var itemCentre = item.Rect().WorldRect.Center.Y;
        Assert.Equal(scroll.Viewport.WorldRect.Center.Y, itemCentre, 1);
    }

    [Fact]
    public void PointerOverUITestsSeeTheObjectsUnderThePointerFrontMostFirst()
    {
        var host = new HeadlessHost();
        host.Core.Screen.Width = 1080;
        host.Core.Screen.Height = 1920;
        var canvas = UIObjects.CreateCanvas();
        var back = UIObjects.Create("Back", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 500));
        back.AddComponent<Image>();
        // Both squares share a centre, and the one created later is in front, so the pointer in
        // mid-screen hits the two in the order front, back.
        var front = UIObjects.Create("Front", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        front.AddComponent<Image>();
        host.Core.Input.SetPointerPosition(new Vector2(540, 960));
        host.Step();
        Assert.True(Extensions.IsPointerOverUIObjects(out var hits));
        Assert.Equal(new[] { front, back }, hits);
        // An object counts as under the pointer even when another one covers it.
        Assert.True(Extensions.IsPointerOverSpecificUIObjects(new HashSet<SceneObject> { back }));
        // Near a corner, outside both squares. The step that follows lets the new position take
        // effect before the query.
        host.Core.Input.SetPointerPosition(new Vector2(10, 10));
        host.Step();
        Assert.False(Extensions.IsPointerOverUIObjects(out _));
        Assert.False(Extensions.IsPointerOverSpecificUIObjects(new HashSet<SceneObject> { back, front }));
    }
}
