/*
 * Checks font measuring, rasterizing and lookup. The measuring and glyph tests run twice, once
 * with a TrueType file and once with the built-in fallback, so both kinds of font must keep the
 * same metric rules. The lookup tests call FontLocator.Locate with a temporary content root and
 * look at the font, its reported source and any problem text.
 */
using Korvane.Engine;
using Korvane.Engine.Text;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class FontTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static Font TrueType()
    {
        // .ci/run installs fonts-dejavu-core; without it this test says so instead of passing quietly.
        var font = Font.Load(DejaVu);
        Assert.True(font is not null, $"{DejaVu} is needed for the TrueType tests (apt-get install fonts-dejavu-core)");
        return font!;
    }

    /// <summary>
    /// The rows hold names, not fonts, so the file is loaded inside the test and a missing one
    /// fails only the truetype rows.
    /// </summary>
    public static TheoryData<string> Fonts() => new() { "truetype", "builtin" };

    private static Font Get(string which) => which == "builtin" ? Font.Fallback : TrueType();

    [Theory]
    [MemberData(nameof(Fonts))]
    public void WidthIsTheSumOfAdvancesAndKerningAndScalesLinearly(string which)
    {
        var f = Get(which);
        const string text = "AVATAR Wave 12";
        var expected = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            expected += f.Advance(text[i], 20);
            // Kerning belongs to a pair, so the last character adds none: 14 characters give 14
            // advances and 13 pairs.
            if (i + 1 < text.Length)
            {
                expected += f.Kerning(text[i], text[i + 1], 20);
            }
        }
        Assert.Equal(expected, f.MeasureWidth(text, 20), 3);
        Assert.Equal(f.MeasureWidth(text, 20) * 3, f.MeasureWidth(text, 60), 2);
        // Wide letters must outmeasure narrow ones in the TrueType font; the fallback is exempt
        // from this check.
        Assert.True(f.MeasureWidth("WWW", 20) > f.MeasureWidth("iii", 20) || f.IsFallback);
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void LinesStackByLineHeightAndTheWidestLineCounts(string which)
    {
        var f = Get(which);
        var size = f.MeasureString("short\na much longer line\nmid", 24);
        // Two line breaks make three lines, each a full line height, including the last.
        Assert.Equal(f.LineHeight(24) * 3, size.Y, 3);
        Assert.Equal(f.MeasureWidth("a much longer line", 24), size.X, 3);
        Assert.True(f.LineHeight(24) >= f.Ascent(24) + f.Descent(24));
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void GlyphsRasteriseAboveTheBaselineWithinTheAscent(string which)
    {
        var f = Get(which);
        var a = f.Rasterize('A', 32);
        Assert.False(a.IsEmpty);
        // OffsetY is negative above the baseline. The top may pass the ascent, rounded up, by one
        // pixel at most.
        Assert.True(a.OffsetY < 0 && -a.OffsetY <= MathF.Ceiling(f.Ascent(32)) + 1, $"'A' top {a.OffsetY}, ascent {f.Ascent(32)}");
        Assert.Contains(a.Alpha, v => v > 200);
        Assert.Equal(f.Advance('A', 32), a.Advance, 3);
        Assert.True(f.Rasterize(' ', 32).IsEmpty);
        var big = f.Rasterize('A', 64);
        // Allows two pixels for rounding: a glyph 24 high at size 32 must be at least 46 high at
        // size 64.
        Assert.True(big.Height >= (a.Height * 2) - 2, "twice the pixel size gives about twice the bitmap");
    }

    [Fact]
    public void ForcingTheBuiltInFontAndABadSettingBothLeaveAWorkingFont()
    {
        // The variable belongs to the whole process, so the finally block puts the old value back.
        // Left at "none", it would force the built-in font on later lookups.
        var before = Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable);
        var root = Path.Combine(Path.GetTempPath(), "korvane-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        try
        {
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, "none");
            var forced = FontLocator.Locate(FontWeight.Regular, root, out var source, out _);
            Assert.True(forced.IsFallback);
            Assert.Equal("built-in", source);

            // Clearing the variable lets the settings file take effect.
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, null);
            File.WriteAllText(Path.Combine(root, "Settings", "Fonts.json"), """{ "regular": "Fonts/Missing.ttf" }""");
            var located = FontLocator.Locate(FontWeight.Regular, root, out source, out var problem);
            // A missing file is named in the problem text, yet the caller still gets a font that
            // can measure, from some other source.
            Assert.Contains("Fonts/Missing.ttf", problem);
            Assert.True(located.MeasureWidth("Hello", 20) > 0);
            Assert.NotEqual(Path.Combine(root, "Fonts/Missing.ttf"), source);
        }
        finally
        {
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, before);
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ASettingPointsAtTheFontToUse()
    {
        // Called only for its assertion, so a missing DejaVu file fails with the install hint and
        // not with a puzzling lookup result.
        TrueType();
        var root = Path.Combine(Path.GetTempPath(), "korvane-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        try
        {
            // The path has only forward slashes, so it can go into the JSON string without
            // escaping.
            File.WriteAllText(Path.Combine(root, "Settings", "Fonts.json"), "{ \"bold\": \"" + DejaVu + "\" }");
            var bold = FontLocator.Locate(FontWeight.Bold, root, out var source, out var problem);
            Assert.Null(problem);
            Assert.Equal(DejaVu, source);
            Assert.Equal("DejaVuSans", bold.Name);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void NonFontBytesAreRejectedWithoutThrowing()
    {
        // Both loaders signal failure by returning null, which callers have to check.
        Assert.Null(Font.FromBytes(new byte[64], "zeros"));
        Assert.Null(Font.Load("/nonexistent/font.ttf"));
    }
}
