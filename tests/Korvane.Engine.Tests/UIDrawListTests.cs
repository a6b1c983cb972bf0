/*
 * Checks the geometry and commands that UIDrawList produces for a small UI scene. Each test builds
 * a scene with UITestScene, calls Build, then finds a graphic's command and reads the vertex range
 * it points to, or reads the glyph list for text. Positions are in screen pixels with Y growing
 * downwards, so on the 1080 by 1920 screen the centre is (540, 960). Changing a component has no
 * effect on the list until Build is called again.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Xunit;

namespace Korvane.Engine.Tests;

using Text = Korvane.Engine.UI.Text;

public sealed class UIDrawListTests
{
    /// <summary>
    /// Sums the triangles in the command's vertex range, three vertices at a time, taking half the
    /// absolute cross product of two edges. Winding therefore does not matter, but overlapping
    /// triangles would count twice and show up as too large an area.
    /// </summary>
    private static float Area(UIDrawList list, in UIDrawCommand c)
    {
        var area = 0f;
        for (var i = c.Start; i < c.Start + c.Count; i += 3)
        {
            var a = list.Vertices[i].Position;
            var b = list.Vertices[i + 1].Position;
            var d = list.Vertices[i + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (d.Y - a.Y)) - ((d.X - a.X) * (b.Y - a.Y))) / 2;
        }
        return area;
    }

    /// <summary>
    /// Single throws unless exactly one triangle command belongs to the graphic, so a lookup also
    /// checks that the graphic was drawn, and drawn once.
    /// </summary>
    private static UIDrawCommand CommandOf(UIDrawList list, Graphic g) => list.Commands.Single(c => c.Source == g && c.Kind == UIDrawKind.Triangles);

    /// <summary>
    /// A radial fill sweeps an angle, which matches the area fraction of a 300 by 200 rectangle
    /// only at whole quadrants, so the radial rows keep to quarters. The straight fills hold for
    /// other fractions too.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.75f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.8f)]
    public void FilledImagesCoverTheirFractionOfTheRectangle(FillMethod method, float fill)
    {
        var s = new UITestScene();
        var img = s.Box("Fill", s.Root, Vector2.Zero, new Vector2(300, 200)).GetComponent<Image>()!;
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = 2;
        img.fillAmount = fill;
        var list = new UIDrawList();
        list.Build(s.UI);
        Assert.Equal(300 * 200 * fill, Area(list, CommandOf(list, img)), 0);
    }

    [Fact]
    public void ARadialEighthOfASquareEndsExactlyAtTheCorner()
    {
        var s = new UITestScene();
        var img = s.Box("Fill", s.Root, Vector2.Zero, new Vector2(200, 200)).GetComponent<Image>()!;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = 2;
        img.fillAmount = 0.125f;
        var list = new UIDrawList();
        list.Build(s.UI);
        // An eighth of a turn is 45 degrees, which on a square runs from the middle of an edge to
        // the corner. The fill is one triangle of 100 * 100 / 2 = 5000.
        Assert.Equal(200 * 200 / 8f, Area(list, CommandOf(list, img)), 0);
        img.fillAmount = 0.3f;
        list.Build(s.UI);
        var more = Area(list, CommandOf(list, img));
        // 0.3 of a turn is 108 degrees: a full quadrant of 10000 plus a sliver of 5000 * tan(18°),
        // about 1625. The total lies strictly between a quarter and three eighths of the square,
        // so the edge has turned the corner correctly.
        Assert.InRange(more, (200 * 200 / 4f) + 1, (200 * 200 * 0.375f) - 1);
    }

    [Fact]
    public void ARadialQuarterFromTheTopClockwiseFillsTheUpperRightQuadrant()
    {
        var s = new UITestScene();
        var img = s.Box("Fill", s.Root, Vector2.Zero, new Vector2(200, 200)).GetComponent<Image>()!;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = 2;
        img.fillAmount = 0.25f;
        var list = new UIDrawList();
        list.Build(s.UI);
        var c = CommandOf(list, img);
        for (var i = c.Start; i < c.Start + c.Count; i++)
        {
            var p = list.Vertices[i].Position;
            // The square spans 440 to 640 across and 860 to 1060 down. The upper right quadrant is
            // thus X from 540 to 640 and Y from 860 to 960, and each vertex must lie in it, not
            // just the total area.
            Assert.InRange(p.X, 540 - 0.01f, 640 + 0.01f);
            Assert.InRange(p.Y, 860 - 0.01f, 960 + 0.01f);
        }
    }

    [Fact]
    public void NestedGroupAlphasMultiplyIntoTheColourAndInvisibleGraphicsAreSkipped()
    {
        var s = new UITestScene();
        var outer = UIObjects.Create("Outer", s.Root);
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIObjects.Create("Inner", outer.Transform);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = s.Box("Image", inner.Transform, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        img.color = new Color(1, 0, 0, 0.8f);
        var hidden = s.Box("Hidden", s.Root, Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        hidden.color = Color.Clear;
        var list = new UIDrawList();
        list.Build(s.UI);
        var c = CommandOf(list, img);
        // 0.8 * 0.5 * 0.5 = 0.2: the image's own alpha times that of both groups above it.
        Assert.Equal(0.2f, list.Vertices[c.Start].Color.A, 4);
        Assert.DoesNotContain(list.Commands, x => x.Source == hidden);
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndMaskedContentCarriesTheViewportClip()
    {
        var s = new UITestScene();
        var sprite = new Sprite("Sprites/Test", "/nowhere/Test.svg", 96, 96, new SpriteBorder(30, 30, 30, 30));
        var view = s.Box("View", s.Root, Vector2.Zero, new Vector2(400, 300));
        view.AddComponent<RectMask>();
        var img = s.Box("Panel", view.Transform, Vector2.Zero, new Vector2(500, 200)).GetComponent<Image>()!;
        img.sprite = sprite;
        img.type = ImageType.Sliced;
        var list = new UIDrawList();
        list.Build(s.UI);
        var c = CommandOf(list, img);
        // Nine patches of two triangles each, six vertices per patch, all in one command.
        Assert.Equal(9 * 6, c.Count);
        // The first quad is the lower-left corner: exactly the border size, showing the sprite's corner.
        var corner = list.Vertices.GetRange(c.Start, 6);
        Assert.Equal(30, corner.Max(v => v.Position.X) - corner.Min(v => v.Position.X), 3);
        Assert.Equal(30, corner.Max(v => v.Position.Y) - corner.Min(v => v.Position.Y), 3);
        Assert.Equal(30f / 96f, corner.Max(v => v.UV.X), 4);
        // The panel is wider than its view, and its left corner patch, at X 290 to 320, lies
        // wholly outside the clip that starts at 340. It is still emitted at full size, so masking
        // is carried by the command and does not cut vertices.
        Assert.True(c.Clipped);
        Assert.Equal(new UIRect(340, 810, 400, 300), c.Clip);
    }

    [Fact]
    public void GrayscaleReachesChildrenOnlyWhenAsked()
    {
        var s = new UITestScene();
        var parent = s.Box("Card", s.Root, Vector2.Zero, new Vector2(200, 200));
        var child = s.Box("Icon", parent.Transform, Vector2.Zero, new Vector2(50, 50));
        var effect = parent.AddComponent<GrayscaleEffect>();
        var list = new UIDrawList();
        list.Build(s.UI);
        Assert.True(CommandOf(list, parent.GetComponent<Image>()!).Grayscale);
        Assert.True(CommandOf(list, child.GetComponent<Image>()!).Grayscale);
        effect.includeChildren = false;
        // Rebuilding into the same list must replace the earlier commands, or the lookups below
        // would find two for one graphic.
        list.Build(s.UI);
        Assert.True(CommandOf(list, parent.GetComponent<Image>()!).Grayscale);
        Assert.False(CommandOf(list, child.GetComponent<Image>()!).Grayscale);
    }

    [Fact]
    public void GlyphsAreAlignedInTheirRectangleAtTheScreensPixelSize()
    {
        var s = new UITestScene(540, 960);
        var o = UIObjects.Create("Label", s.Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 200));
        var text = o.AddComponent<Text>();
        text.text = "Play";
        text.fontSize = 60;
        text.alignment = TextAnchor.UpperLeft;
        var list = new UIDrawList();
        list.Build(s.UI);
        var glyphs = list.Glyphs;
        Assert.Equal(4, glyphs.Count);
        Assert.Equal(30, glyphs[0].PixelSize, 3); // 60 canvas units at half scale
        // The 800 by 200 canvas rectangle is 400 by 100 pixels at half scale, centred on (270,
        // 480). Its left edge is at 70 and its top at 430.
        Assert.Equal(270 - 200, glyphs[0].Baseline.X, 2);
        // The baseline lies one scaled ascent below the top edge, since Y grows downwards.
        Assert.Equal(480 - 50 + (ApproximateTextMeasurer.Instance.Ascent(60) * 0.5f), glyphs[0].Baseline.Y, 2);
        text.alignment = TextAnchor.MiddleRight;
        list.Build(s.UI);
        var last = list.Glyphs[^1];
        // A glyph is placed by its left end, so the last letter's advance, halved to pixels, is
        // added to find where the text ends. That has to meet the rectangle's right edge at 470.
        var right = last.Baseline.X + (ApproximateTextMeasurer.Instance.Advance('y', 60, false) * 0.5f);
        Assert.Equal(270 + 200, right, 2);
    }
}
