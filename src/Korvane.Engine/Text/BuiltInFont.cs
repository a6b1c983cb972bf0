/*
 * Supplies glyph metrics and coverage bitmaps from a small table of dots. Rows holds the shapes as
 * hex text, Decode turns them into bytes once when the type initialises, and Rasterize samples
 * those bytes to draw a glyph at a given pixel size. The metrics are fractions of an em, which
 * Font multiplies by the text size. All instances share the one decoded table.
 */
namespace Korvane.Engine.Text;

/// <summary>
/// The font of last resort: a 5x7 dot matrix for printable ASCII, drawn here so text still measures and draws on a
/// machine without any TrueType font. One em is 9 dots (7 above the baseline, 2 below); every glyph advances 6 dots.
/// </summary>
internal sealed class BuiltInFont : IGlyphSource
{
    private const float Dot = 1f / 9f;

    // Seven rows per glyph, five bits per row (bit 4 is the leftmost dot), for codepoints 32..126.
    private static readonly string[] Rows =
    {
        "00000000000000", "04040404040004", "0A0A0000000000", "0A0A1F0A1F0A0A", "040F140E051E04", "18190204081303",
        "0C12140815120D", "04040000000000", "02040808080402", "08040202020408", "0004150E150400", "0004041F040400",
        "000000000C0408", "0000001F000000", "00000000000C0C", "00010204081000", "0E11131519110E", "040C040404040E",
        "0E11010204081F", "1F02040201110E", "02060A121F0202", "1F101E0101110E", "0608101E11110E", "1F010204080808",
        "0E11110E11110E", "0E11110F01020C", "000C0C000C0C00", "000C0C000C0408", "02040810080402", "00001F001F0000",
        "08040201020408", "0E110102040004", "0E11010D15150E", "0E1111111F1111", "1E11111E11111E", "0E11101010110E",
        "1C12111111121C", "1F10101E10101F", "1F10101E101010", "0E11101711110F", "1111111F111111", "0E04040404040E",
        "0702020202120C", "11121418141211", "1010101010101F", "111B1515111111", "11111915131111", "0E11111111110E",
        "1E11111E101010", "0E11111115120D", "1E11111E141211", "0F10100E01011E", "1F040404040404", "1111111111110E",
        "11111111110A04", "1111111515150A", "11110A040A1111", "1111110A040404", "1F01020408101F", "0E08080808080E",
        "00100804020100", "0E02020202020E", "040A1100000000", "0000000000001F", "08040000000000", "00000E010F110F",
        "1010161911111E", "00000E1010110E", "01010D1311110F", "00000E111F100E", "0609081C080808", "000F11110F010E",
        "10101619111111", "04000C0404040E", "0200060202120C", "10101214181412", "0C04040404040E", "00001A15151111",
        "00001619111111", "00000E1111110E", "00001E111E1010", "00000D130F0101", "00001619101010", "00000E100E011E",
        "08081C08080906", "0000111111130D", "00001111110A04", "0000111115150A", "0000110A040A11", "000011110F010E",
        "00001F0204081F", "02040408040402", "04040404040404", "08040402040408", "00000815020000",
    };

    /// <summary>
    /// Must stay below Rows: static fields initialise in textual order, and Decode reads Rows.
    /// </summary>
    private static readonly byte[][] Glyphs = Decode();

    public float AscentEm => 7 * Dot;
    public float DescentEm => 2 * Dot;
    /// <summary>
    /// Ascent, descent and this gap add up to 10 dots, so a line at size 18 is 20 units high.
    /// </summary>
    public float LineGapEm => Dot;

    /// <summary>
    /// The range must match Rows, whose entries are indexed by codepoint - 32.
    /// </summary>
    public bool HasGlyph(int codepoint) => codepoint >= 32 && codepoint <= 126;

    public float AdvanceEm(int codepoint) => 6 * Dot;

    public float KerningEm(int left, int right) => 0;

    public GlyphBitmap Rasterize(int codepoint, float pixelSize)
    {
        // Codepoints outside the range draw as '?': 65 reads entry 33, while 233 reads entry 31.
        var rows = Glyphs[HasGlyph(codepoint) ? codepoint - 32 : '?' - 32];
        var unit = pixelSize * Dot;
        // A glyph without lit dots needs no pixels but still carries its advance.
        if (Array.TrueForAll(rows, static r => r == 0))
        {
            return new GlyphBitmap(0, 0, 0, 0, 6 * unit, Array.Empty<byte>());
        }
        // Rounded up so that a partly covered edge pixel is kept: at 12 pixels a dot is about 1.33
        // wide, giving 7 by 10.
        var w = (int)MathF.Ceiling(5 * unit);
        var h = (int)MathF.Ceiling(7 * unit);
        var alpha = new byte[w * h];
        const int Samples = 4;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    var row = (int)((y + ((sy + 0.5f) / Samples)) / unit);
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var col = (int)((x + ((sx + 0.5f) / Samples)) / unit);
                        // Rounding up lets samples fall past the matrix, into column 5 or row 7,
                        // hence the bounds test. Column 0 tests bit 0x10 and column 4 bit 0x01.
                        if (row < 7 && col < 5 && (rows[row] & (0x10 >> col)) != 0)
                        {
                            hits++;
                        }
                    }
                }
                // Coverage is the share of the 16 samples that hit lit dots: 8 hits give 127, 16
                // give 255.
                alpha[(y * w) + x] = (byte)(hits * 255 / (Samples * Samples));
            }
        }
        return new GlyphBitmap(w, h, 0, -h, 6 * unit, alpha);
    }

    private static byte[][] Decode()
    {
        var result = new byte[Rows.Length][];
        for (var g = 0; g < Rows.Length; g++)
        {
            var hex = Rows[g];
            var rows = new byte[7];
            for (var r = 0; r < 7; r++)
            {
                // Row r takes the two hex digits at r * 2, so a string under 14 characters makes
                // Substring throw and type initialisation fail.
                rows[r] = Convert.ToByte(hex.Substring(r * 2, 2), 16);
            }
            result[g] = rows;
        }
        return result;
    }
}
