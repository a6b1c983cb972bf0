using System.Numerics;

namespace Korvane.Engine.Text;

/// <summary>
/// A typeface with its metrics. Sizes are the em in pixels (or canvas units: metrics scale linearly, with no
/// rounding, so the headless host and the window measure every string the same at any pixel density).
/// Characters the face lacks fall back to the built-in font's metrics and dots.
/// </summary>
public sealed class Font
{
    private static readonly Lazy<Font> _fallback = new(() => new Font("Built-in", new BuiltInFont(), null));
    private readonly IGlyphSource _source;
    private readonly IGlyphSource? _missing;

    private Font(string name, IGlyphSource source, IGlyphSource? missing)
    {
        Name = name;
        _source = source;
        _missing = missing;
    }

    public string Name { get; }

    /// <summary>True for the built-in dot-matrix font used when no TrueType font was found.</summary>
    public bool IsFallback => _source is BuiltInFont;

    /// <summary>The built-in font drawn by the engine itself.</summary>
    public static Font Fallback => _fallback.Value;

    /// <summary>A font from TrueType bytes; null when the bytes are not a font.</summary>
    public static Font? FromBytes(byte[] data, string name)
    {
        var source = TrueTypeGlyphSource.TryCreate(data);
        return source is null ? null : new Font(name, source, new BuiltInFont());
    }

    /// <summary>Loads a .ttf/.otf file; null (no exception) when it is missing or unreadable.</summary>
    public static Font? Load(string path)
    {
        try
        {
            return File.Exists(path) ? FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Distance from the baseline up to the top of tall glyphs.</summary>
    public float Ascent(float size) => _source.AscentEm * size;

    /// <summary>Distance from the baseline down to the bottom of descenders (positive).</summary>
    public float Descent(float size) => _source.DescentEm * size;

    /// <summary>Baseline to baseline.</summary>
    public float LineHeight(float size) => (_source.AscentEm + _source.DescentEm + _source.LineGapEm) * size;

    public bool HasGlyph(char c) => _source.HasGlyph(c);

    public float Advance(char c, float size) => SourceFor(c).AdvanceEm(c) * size;

    /// <summary>Extra advance between a pair (negative pulls them together); 0 where the face has no kerning.</summary>
    public float Kerning(char left, char right, float size) =>
        _source.HasGlyph(left) && _source.HasGlyph(right) ? _source.KerningEm(left, right) * size : 0;

    /// <summary>Width of one line (no line breaks are interpreted), with kerning.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            w += Advance(text[i], size);
            if (i + 1 < text.Length)
            {
                w += Kerning(text[i], text[i + 1], size);
            }
        }
        return w;
    }

    /// <summary>Width of the widest line and the height of all lines ('\n' breaks lines).</summary>
    public Vector2 MeasureString(string text, float size)
    {
        var widest = 0f;
        var lines = 1;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, MeasureWidth(text.AsSpan(start, i - start), size));
                if (i < text.Length)
                {
                    lines++;
                }
                start = i + 1;
            }
        }
        return new Vector2(widest, LineHeight(size) * lines);
    }

    /// <summary>Coverage bitmap of a glyph at a pixel size (the window rasterises at logical size times pixel scale).</summary>
    public GlyphBitmap Rasterize(char c, float pixelSize) => SourceFor(c).Rasterize(c, pixelSize);

    private IGlyphSource SourceFor(char c) => _missing is not null && !_source.HasGlyph(c) && c > ' ' ? _missing : _source;

    public override string ToString() => $"Font({Name})";
}
