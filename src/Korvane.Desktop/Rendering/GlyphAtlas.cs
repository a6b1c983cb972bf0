using System.Numerics;
using Korvane.Engine.Text;
using Raylib_cs;
using Font = Korvane.Engine.Text.Font;

namespace Korvane.Desktop.Rendering;

/// <summary>Where one glyph sits in an atlas page and how to place it relative to the pen on the baseline (real pixels).</summary>
public readonly record struct GlyphQuad(Texture2D Texture, Rectangle Source, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// Glyphs of one font at one pixel size, rasterised on first use into 1024x1024 pages (white with coverage as alpha).
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private const int PageSize = 1024;
    private const int Padding = 1;
    private readonly List<Texture2D> _pages = new();
    private readonly Dictionary<char, GlyphQuad> _glyphs = new();
    private int _x;
    private int _y;
    private int _rowHeight;

    public GlyphAtlas(Font font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
    }

    public Font Font { get; }
    public int PixelSize { get; }
    public int PageCount => _pages.Count;

    public GlyphQuad GetGlyph(char c)
    {
        if (_glyphs.TryGetValue(c, out var q))
        {
            return q;
        }
        var bmp = Font.Rasterize(c, PixelSize);
        if (bmp.IsEmpty)
        {
            q = new GlyphQuad(default, default, 0, 0, bmp.Advance);
            _glyphs[c] = q;
            return q;
        }
        if (_pages.Count == 0 || _x + bmp.Width + Padding > PageSize)
        {
            _x = Padding;
            _y += _rowHeight + Padding;
            _rowHeight = 0;
        }
        if (_pages.Count == 0 || _y + bmp.Height + Padding > PageSize)
        {
            _pages.Add(NewPage());
            _x = Padding;
            _y = Padding;
            _rowHeight = 0;
        }
        var page = _pages[^1];
        var rgba = new byte[bmp.Width * bmp.Height * 4];
        for (var i = 0; i < bmp.Alpha.Length; i++)
        {
            rgba[(i * 4) + 0] = 255;
            rgba[(i * 4) + 1] = 255;
            rgba[(i * 4) + 2] = 255;
            rgba[(i * 4) + 3] = bmp.Alpha[i];
        }
        var rect = new Rectangle(_x, _y, bmp.Width, bmp.Height);
        Raylib.UpdateTextureRec(page, rect, rgba);
        _x += bmp.Width + Padding;
        _rowHeight = Math.Max(_rowHeight, bmp.Height);
        q = new GlyphQuad(page, rect, bmp.OffsetX, bmp.OffsetY, bmp.Advance);
        _glyphs[c] = q;
        return q;
    }

    /// <summary>
    /// Draws one line with its baseline at <paramref name="baseline"/> (real pixels), advancing by the font's own metrics
    /// at <paramref name="pixelSize"/> so the drawn width matches <see cref="Font.MeasureWidth"/>. Returns the pen's end x.
    /// </summary>
    public float DrawLine(ReadOnlySpan<char> text, Vector2 baseline, float pixelSize, Raylib_cs.Color colour)
    {
        var scale = pixelSize / PixelSize;
        var x = baseline.X;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var g = GetGlyph(c);
            if (g.Source.Width > 0)
            {
                var dest = new Rectangle(MathF.Round(x + (g.OffsetX * scale)), MathF.Round(baseline.Y + (g.OffsetY * scale)), g.Source.Width * scale, g.Source.Height * scale);
                Raylib.DrawTexturePro(g.Texture, g.Source, dest, Vector2.Zero, 0, colour);
            }
            x += Font.Advance(c, pixelSize);
            if (i + 1 < text.Length)
            {
                x += Font.Kerning(c, text[i + 1], pixelSize);
            }
        }
        return x;
    }

    private static Texture2D NewPage()
    {
        var img = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Raylib.UnloadTexture(p);
        }
        _pages.Clear();
        _glyphs.Clear();
    }
}
