using Korvane.Engine.Text;

namespace Korvane.Engine.UI;

/// <summary>Measures with the fonts the host draws with (the located system face, or the built-in fallback).</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly Font _regular;
    private readonly Font _bold;

    public FontTextMeasurer(Font regular, Font bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The default UI faces found by the font locator.</summary>
    public static FontTextMeasurer CreateDefault() => new(FontLocator.Regular, FontLocator.Bold);

    public Font Regular => _regular;

    public Font BoldFont => _bold;

    public float Advance(int codepoint, float size, bool bold) => (bold ? _bold : _regular).Advance((char)codepoint, size);

    public float Kerning(int left, int right, float size, bool bold) => (bold ? _bold : _regular).Kerning((char)left, (char)right, size);

    public float LineHeight(float size) => _regular.LineHeight(size);

    public float Ascent(float size) => _regular.Ascent(size);
}
