/*
 * Checks the UI layout code by building small object trees on a headless canvas and comparing the
 * resulting rectangles with sums worked out by hand. The tests of canvas scaling, layout groups
 * and size fitters set components up first, then call UI.UpdateLayout, and only then read the
 * results. Rect gives sizes in canvas units while WorldRect is in screen pixels with y pointing
 * up, and the two agree only at scale 1. The text tests read ResolvedFontSize, GetLayout or a bare
 * TextLayout, with the measurer that UITestScene installs or one passed in directly.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Xunit;

namespace Korvane.Engine.Tests;

using Text = Korvane.Engine.UI.Text;

public sealed class UILayoutTests
{
    /// <summary>
    /// The expected scale is the smaller of w / 1080 and h / 1920. For 2160 x 1920 that is min(2,
    /// 1) = 1, and for 540 x 1920 it is min(0.5, 1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2160, 1920, 1f)] // wide window: height decides, nothing is cut off
    [InlineData(540, 1920, 0.5f)] // tall window: width decides
    public void RootCanvasScalesTheReferenceToFitTheWindow(int w, int h, float scale)
    {
        var s = new UITestScene(w, h);
        s.UI.UpdateLayout();
        Assert.Equal(scale, s.Canvas.ScaleFactor, 3);
        // Dividing by the scale shows that the spare axis grows instead of being letterboxed: a
        // 540 x 1920 window at 0.5 gives a root of 1080 x 3840 units.
        Assert.Equal(w / scale, s.Root.Rect.Width, 2);
        Assert.Equal(h / scale, s.Root.Rect.Height, 2);
    }

    [Fact]
    public void AnchorsStretchWithTheParentAndKeepTheirOffsets()
    {
        var s = new UITestScene();
        var panel = UIObjects.Create("Panel", s.Root);
        var rt = panel.Rect();
        // The anchors span the full width and the lower half of the parent, so the anchor box is
        // 1080 x 960 before the offsets are applied.
        rt.Set(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The first vector moves the lower-left corner in by 20 and 30, the second moves the
        // upper-right corner in by 40 and 50. Together they take 60 off the width and 80 off the
        // height.
        rt.SetOffsets(new Vector2(20, 30), new Vector2(-40, -50));
        var world = rt.WorldRect;
        Assert.Equal(20, world.X, 3);
        Assert.Equal(30, world.Y, 3);
        Assert.Equal(1080 - 60, world.Width, 3);
        Assert.Equal(960 - 80, world.Height, 3);

        // A smaller window: the canvas shrinks in canvas units, the panel follows.
        s.Host.Core.Screen.Width = 540;
        s.Host.Core.Screen.Height = 1920;
        // The new window size reaches the canvas through this call. The scale becomes 0.5 and the
        // root 1080 x 3840 units, so the panel keeps its width of 1020 and its height becomes 1920
        // - 80 = 1840.
        s.UI.UpdateLayout();
        Assert.Equal(1080 - 60, rt.Rect.Width, 3);
        Assert.Equal((1920 / 0.5f / 2) - 80, rt.Rect.Height, 3);
        // The 20-unit offset is unchanged in canvas units but covers 10 screen pixels at scale
        // 0.5.
        Assert.Equal(20 * 0.5f, rt.WorldRect.X, 3);
    }

    [Fact]
    public void PivotAndAnchoredPositionPlaceAFixedSizeBox()
    {
        var s = new UITestScene();
        // Anchor and pivot are both the top-right corner, so that corner lands at (1070, 1910) and
        // the box extends left and down from it to (870, 1810).
        var o = UIObjects.Create("Corner", s.Root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(200, 100), new Vector2(1, 1));
        var r = o.Rect().WorldRect;
        Assert.Equal(new UIRect(1080 - 210, 1920 - 110, 200, 100), r);
    }

    [Fact]
    public void VerticalLayoutStacksChildrenWithPaddingSpacingAndPreferredHeights()
    {
        var s = new UITestScene();
        var list = UIObjects.Create("List", s.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 1000));
        var group = list.AddComponent<VerticalLayoutGroup>();
        // The arguments act as left, right, top and bottom: the checks below find 10 before the
        // children, 30 off their width and 30 above the first one.
        group.padding = new RectOffset(10, 20, 30, 0);
        group.spacing = 15;
        group.childForceExpandWidth = true;
        var heights = new[] { 100f, 50f, 80f };
        var items = new List<RectTransform>();
        foreach (var h in heights)
        {
            var item = UIObjects.Create("Item", list.Transform);
            item.AddComponent<LayoutElement>().preferredHeight = h;
            items.Add(item.Rect());
        }
        s.UI.UpdateLayout();
        var top = list.Rect().WorldRect.YMax;
        // Expected tops are tracked downwards, because y grows upwards. Measured from the top of
        // the list they are -30, -145 and -210.
        var y = top - 30;
        for (var i = 0; i < items.Count; i++)
        {
            var r = items[i].WorldRect;
            Assert.Equal(heights[i], r.Height, 3);
            Assert.Equal(600 - 30, r.Width, 3);
            Assert.Equal(list.Rect().WorldRect.X + 10, r.X, 3);
            Assert.Equal(y, r.YMax, 3);
            y -= heights[i] + 15;
        }
        // Axis 1 is the vertical one. The sum is 30 padding + 230 of children + 30 for the two
        // gaps = 290, whatever the list's actual height of 1000.
        Assert.Equal(30 + 100 + 50 + 80 + (2 * 15), group.CalculatePreferred(1), 3);
    }

    [Fact]
    public void HorizontalLayoutCentresChildrenAndSkipsInactiveOnes()
    {
        var s = new UITestScene();
        var row = UIObjects.Create("Row", s.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 200));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.childAlignment = TextAnchor.MiddleCenter;
        group.spacing = 20;
        // With both control flags off the children keep their own sizes, so the group only
        // positions them.
        group.childControlWidth = false;
        group.childControlHeight = false;
        var a = s.Box("A", row.Transform, Vector2.Zero, new Vector2(100, 100));
        var hidden = s.Box("Hidden", row.Transform, Vector2.Zero, new Vector2(300, 100));
        var b = s.Box("B", row.Transform, Vector2.Zero, new Vector2(200, 60));
        hidden.SetActive(false);
        s.UI.UpdateLayout();
        // The visible children take 100 + 20 + 200 = 320, which leaves 340 on either side. The
        // hidden box must add neither its 300 width nor a second gap, or both positions would
        // shift.
        var left = row.Rect().WorldRect.X + ((1000 - 320) / 2f);
        Assert.Equal(left, a.Rect().WorldRect.X, 3);
        Assert.Equal(left + 120, b.Rect().WorldRect.X, 3);
        Assert.Equal(row.Rect().WorldRect.Center.Y, b.Rect().WorldRect.Center.Y, 3);
    }

    [Fact]
    public void GridFillsRowsAndAContentSizeFitterGrowsToTheGrid()
    {
        var s = new UITestScene();
        // Anchor and pivot sit at the top edge, so when the fitter raises the height from 0 the
        // grid grows downwards.
        var grid = UIObjects.Create("Grid", s.Root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(700, 0), new Vector2(0.5f, 1));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(200, 150);
        g.spacing = new Vector2(10, 20);
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 3;
        grid.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 7; i++)
        {
            // The cells start as 1 x 1 boxes at the centre, so the positions checked below can
            // only come from the grid.
            cells.Add(s.Box("Cell" + i, grid.Transform, Vector2.Zero, Vector2.One).Rect());
        }
        s.UI.UpdateLayout();
        // Seven cells in three columns need three rows: 450 of cells + 40 of spacing = 490.
        Assert.Equal((3 * 150) + (2 * 20), grid.Rect().Rect.Height, 3);
        var gr = grid.Rect().WorldRect;
        // Index 5 is row 1, column 2: 2 * (200 + 10) = 420 across and 150 + 20 = 170 down. Index 6
        // opens row 2, at 2 * 170 = 340 down.
        Assert.Equal(gr.X + 420, cells[5].WorldRect.X, 3);
        Assert.Equal(gr.YMax - 170, cells[5].WorldRect.YMax, 3);
        Assert.Equal(gr.X, cells[6].WorldRect.X, 3);
        Assert.Equal(gr.YMax - 340, cells[6].WorldRect.YMax, 3);
    }

    [Fact]
    public void AutoSizedTextPicksTheLargestSizeThatFits()
    {
        var s = new UITestScene();
        var o = UIObjects.Create("Label", s.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 120));
        var text = o.AddComponent<Text>();
        text.text = "Build a <color=#FBD760>farm</color> to produce more food";
        text.autoSize = true;
        text.minFontSize = 10;
        text.maxFontSize = 90;
        var size = text.ResolvedFontSize;
        // A result strictly between the limits shows that the box decided the size, not the
        // minimum or maximum.
        Assert.InRange(size, 11, 89);
        var layout = text.GetLayout();
        Assert.True(layout.Height <= 120 && layout.Width <= 400, $"size {size}: {layout.Width} x {layout.Height}");
        var bigger = new TextLayout();
        // Laying out the same text one size larger proves that the chosen size is the largest fit
        // and not merely one that fits.
        bigger.Layout(text.text, Text.Measurer, size + 1, Color.White, 400, true, false);
        Assert.True(bigger.Height > 120 || bigger.Width > 400, "one size up should no longer fit");

        // A roomier box allows a larger size; an empty-ish text stops at the maximum.
        o.Rect().SizeDelta = new Vector2(800, 400);
        // No UpdateLayout runs after the resize, so reading the property must itself notice the
        // changed box.
        Assert.True(text.ResolvedFontSize > size);
        text.text = "Hi";
        Assert.Equal(90, text.ResolvedFontSize);
    }

    [Fact]
    public void RichTextColourTagsColourOnlyTheirWordsAndAreNotDrawn()
    {
        var layout = new TextLayout();
        layout.Layout("Build a <color=#FBD760>farm</color> to produce more food", ApproximateTextMeasurer.Instance, 40, Color.White, 0, true, false);
        var chars = string.Concat(layout.Glyphs.Select(g => (char)g.Codepoint));
        Assert.Equal("Build a farm to produce more food", chars);
        Color.TryParseHex("#FBD760", out var gold);
        for (var i = 0; i < chars.Length; i++)
        {
            // "Build a " is 8 characters, so "farm" takes indices 8 to 11. Spaces have glyphs too,
            // which keeps text and glyph indices equal.
            var inFarm = i >= 8 && i < 12;
            Assert.Equal(inFarm ? gold : Color.White, layout.Glyphs[i].Color);
        }
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndAPreferredHeightFitterFollowsTheLines()
    {
        var s = new UITestScene();
        var o = UIObjects.Create("Label", s.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 10));
        var text = o.AddComponent<Text>();
        text.fontSize = 40;
        text.text = "one two three four five six seven";
        o.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        s.UI.UpdateLayout();
        var layout = text.GetLayout();
        Assert.True(layout.LineCount >= 3);
        Assert.All(layout.LineWidths, w => Assert.True(w <= 300));
        // The fitter replaces the starting height of 10 with the text height rounded up to a whole
        // unit.
        Assert.Equal(MathF.Ceiling(layout.Height), o.Rect().Rect.Height, 3);
        // No word is split across lines.
        foreach (var g in layout.Glyphs.Where(g => g.X == 0))
        {
            // The glyph at X 0 opens a line, so the space at a break must not be carried over to
            // the next line.
            Assert.NotEqual(' ', (char)g.Codepoint);
        }
    }
}
