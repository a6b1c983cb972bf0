namespace Korvane.Engine.Text;

/// <summary>What a <see cref="Font"/> needs from a face: metrics in em units (1 em = the font size) and rasterised glyphs.</summary>
internal interface IGlyphSource
{
    float AscentEm { get; }
    float DescentEm { get; }
    float LineGapEm { get; }
    bool HasGlyph(int codepoint);
    float AdvanceEm(int codepoint);
    float KerningEm(int left, int right);
    GlyphBitmap Rasterize(int codepoint, float pixelSize);
}
