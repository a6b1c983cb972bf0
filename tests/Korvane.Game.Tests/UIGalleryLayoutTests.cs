/*
 * Lays out the gallery scene at several window sizes and checks its geometry from the outside in:
 * header items and page panels, then the text of each label, then the controls in each panel. The
 * page loop collects the panels in sections, which the last loop goes through again. Comparisons
 * use world rectangles with half a unit of tolerance, except the fit of a label, which is measured
 * in its own local rectangle.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Xunit;

namespace Korvane.Game.Tests;

/// <summary>The gallery scene laid out headless at both window sizes: nothing overlaps, every label fits.</summary>
public sealed class UIGalleryLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    public void NothingOverlapsAndEveryLabelFits(int width, int height)
    {
        GameStatics.ResetForTests();
        var host = HeadlessHost.Boot("Scenes/UIGallery", dataFolder: Path.Combine(Path.GetTempPath(), "korvane-gallery-" + Guid.NewGuid().ToString("N")));
        host.Core.Screen.Width = width;
        host.Core.Screen.Height = height;
        host.Frames(2);
        var ui = UISystem.Get();
        // Forces a layout pass so that the rectangles read below match the window size set above.
        ui.UpdateLayout();
        var canvas = Assert.Single(ui.Canvases);
        var screen = canvas.RectTransform.WorldRect;

        // Blocks: the header items over the pages, and the panels of each page; none may overlap another.
        var header = new List<RectTransform>();
        var pages = canvas.Transform.Find("Pages/Content")!;
        // Whatever sits directly under the canvas, apart from Pages, counts as a header item, so a
        // new object there is checked without changes here.
        for (var i = 0; i < canvas.Transform.ChildCount; i++)
        {
            var c = (RectTransform)canvas.Transform.GetChild(i);
            if (c.SceneObject.Name != "Pages")
            {
                Assert.True(Inside(c.WorldRect, screen), $"{c.SceneObject.Name} leaves the window at {width}x{height}");
                header.Add(c);
            }
        }
        AssertNoOverlap(header, "header");
        var sections = new List<RectTransform>();
        for (var p = 0; p < pages.ChildCount; p++)
        {
            var page = (RectTransform)pages.GetChild(p);
            var panels = new List<RectTransform>();
            for (var i = 0; i < page.ChildCount; i++)
            {
                var panel = (RectTransform)page.GetChild(i);
                // Each page is one window wide; shift it into view to compare it with the header.
                var shift = p * screen.Width;
                // In a window 540 wide, a panel of the second page at X 560 is compared as if at
                // 560 - 540 = 20; the first page has p = 0 and does not move.
                var r = panel.WorldRect;
                var inView = new UIRect(r.X - shift, r.Y, r.Width, r.Height);
                Assert.True(Inside(inView, screen), $"{NameOf(panel)} leaves the window at {width}x{height}");
                // A hidden header item covers nothing, so panels may lie under it.
                foreach (var h in header.Where(h => h.SceneObject.ActiveSelf))
                {
                    Assert.False(Overlaps(inView, h.WorldRect), $"{NameOf(panel)} runs under {h.SceneObject.Name}");
                }
                panels.Add(panel);
            }
            // Panels of one page share the same shift, so their unshifted rectangles can be
            // compared with each other.
            AssertNoOverlap(panels, page.SceneObject.Name);
            sections.AddRange(panels);
        }
        // Guards against a scene in which the loops above found too little and so passed without
        // checking much. Update the number when a panel is added or removed.
        Assert.Equal(8, sections.Count);

        var texts = canvas.SceneObject.GetComponentsInChildren<Engine.UI.Text>();
        Assert.True(texts.Count > 30);
        foreach (var t in texts)
        {
            var name = NameOf(t.Transform);
            var layout = t.GetLayout();
            var r = t.RectTransform.Rect;
            // Checked apart from the size, because a word broken over two lines can still fit the
            // rectangle.
            Assert.False(layout.SplitWord, $"{name}: a word is split across lines");
            Assert.True(layout.Width <= r.Width + 0.5f && layout.Height <= r.Height + 0.5f,
                $"{name}: text {layout.Width:0} x {layout.Height:0} does not fit {r.Width:0} x {r.Height:0}");
            // Siblings are compared with the glyphs and not with the label's rectangle, which may
            // reach over a neighbour where it holds no text.
            var ink = InkRect(t);
            foreach (var sibling in Siblings(t.Transform))
            {
                var g = sibling.SceneObject.GetComponent<Graphic>();
                // A sibling that wholly contains the text is taken as its background, such as the
                // plate behind a caption. Siblings that draw nothing or are inactive cannot
                // collide either.
                if (g is null || !sibling.SceneObject.ActiveSelf || Contains(sibling.WorldRect, ink))
                {
                    continue;
                }
                Assert.False(Overlaps(ink, sibling.WorldRect), $"{name}: its text runs into {NameOf(sibling)}");
            }
        }

        // Controls never overlap their sibling controls.
        foreach (var section in sections)
        {
            var controls = new List<RectTransform>();
            for (var i = 0; i < section.ChildCount; i++)
            {
                var c = (RectTransform)section.GetChild(i);
                // Only active children that draw or can be selected count as controls; plain
                // containers are passed over.
                if (c.SceneObject.ActiveSelf && (c.SceneObject.GetComponent<Graphic>() is not null || c.SceneObject.GetComponent<Selectable>() is not null))
                {
                    Assert.True(Inside(c.WorldRect, section.WorldRect), $"{NameOf(c)} sticks out of its panel");
                    controls.Add(c);
                }
            }
            AssertNoOverlap(controls, section.SceneObject.Name);
        }
        GameStatics.ResetForTests();
    }

    /// <summary>
    /// Yields the other RectTransform children of the same parent, and nothing for a root.
    /// </summary>
    private static IEnumerable<RectTransform> Siblings(Transform t)
    {
        if (t.Parent is null)
        {
            yield break;
        }
        for (var i = 0; i < t.Parent.ChildCount; i++)
        {
            if (t.Parent.GetChild(i) != t && t.Parent.GetChild(i) is RectTransform rt)
            {
                yield return rt;
            }
        }
    }

    /// <summary>Where the glyphs of a label actually are (its lines, aligned in its rectangle), in world space.</summary>
    private static UIRect InkRect(Engine.UI.Text t)
    {
        var layout = t.GetLayout();
        var r = t.RectTransform.Rect;
        // The free width is shared out by the alignment: text 120 wide in a rectangle of 200
        // leaves 80, so a fraction of 0.5 moves it 40 to the right and 0 keeps it at the left
        // edge.
        var x = r.X + ((r.Width - layout.Width) * t.alignment.HorizontalFraction());
        // Y grows upwards. A fraction of 1 puts the top of the text at YMax; 0 lowers it by all
        // the free height, so the text rests on the bottom edge.
        var top = r.YMax - ((r.Height - layout.Height) * (1 - t.alignment.VerticalFraction()));
        var a = t.Transform.TransformPoint(new System.Numerics.Vector3(x, top - layout.Height, 0));
        var b = t.Transform.TransformPoint(new System.Numerics.Vector3(x + layout.Width, top, 0));
        return UIRect.FromMinMax(new System.Numerics.Vector2(a.X, a.Y), new System.Numerics.Vector2(b.X, b.Y));
    }

    /// <summary>
    /// Compares each pair once; a list of no or one item passes.
    /// </summary>
    private static void AssertNoOverlap(List<RectTransform> items, string where)
    {
        for (var i = 0; i < items.Count; i++)
        {
            for (var j = i + 1; j < items.Count; j++)
            {
                Assert.False(Overlaps(items[i].WorldRect, items[j].WorldRect), $"{where}: {items[i].SceneObject.Name} overlaps {items[j].SceneObject.Name}");
            }
        }
    }

    /// <summary>
    /// Rectangles must cross by more than half a unit on both axes. One that ends at 100 and one
    /// that starts at 99.6 only touch, since 99.6 is not below 99.5.
    /// </summary>
    private static bool Overlaps(UIRect a, UIRect b) =>
        a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;

    /// <summary>
    /// Lets the inner rectangle stick out by up to half a unit on each side, so rounding in the
    /// layout does not fail a test.
    /// </summary>
    private static bool Inside(UIRect inner, UIRect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static bool Contains(UIRect outer, UIRect inner) => Inside(inner, outer);

    /// <summary>
    /// Builds the path from the root down, so a failure message tells apart objects with the same
    /// name.
    /// </summary>
    private static string NameOf(Transform t) => t.Parent is null ? t.SceneObject.Name : NameOf(t.Parent) + "/" + t.SceneObject.Name;
}
