/*
 * Turns font bytes into em-based metrics and 8-bit glyph bitmaps. TryCreate parses the bytes, and
 * the constructor derives the em scale and the face-wide metrics once; the per-glyph methods then
 * query the parsed face on demand. Those queries and the advance cache share one lock, which
 * Rasterize already holds when it takes the advance through AdvanceEmUnlocked.
 */
using StbTrueTypeSharp;

namespace Korvane.Engine.Text;

/// <summary>A TrueType face parsed by stb_truetype. Metrics are cached per codepoint because text measuring runs every layout.</summary>
internal sealed unsafe class TrueTypeGlyphSource : IGlyphSource, IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly float _emScale;
    private readonly Dictionary<int, float> _advances = new();
    private readonly bool _hasKerning;
    private readonly object _lock = new();

    private TrueTypeGlyphSource(StbTrueType.stbtt_fontinfo info)
    {
        _info = info;
        // Mapping one em to one pixel makes the scale 1 / units per em, so in a face of 2048 units
        // an advance of 1024 becomes 0.5 em.
        _emScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        int ascent, descent, gap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        AscentEm = ascent * _emScale;
        // stb_truetype gives the descent as a negative number below the baseline; the sign is
        // turned so that DescentEm is normally positive.
        DescentEm = -descent * _emScale;
        LineGapEm = gap * _emScale;
        _hasKerning = info.kern != 0 || info.gpos != 0;
    }

    public float AscentEm { get; }
    public float DescentEm { get; }
    public float LineGapEm { get; }

    public static TrueTypeGlyphSource? TryCreate(byte[] data)
    {
        if (data.Length < 12)
        {
            return null;
        }
        var info = StbTrueType.CreateFont(data, 0);
        return info is null ? null : new TrueTypeGlyphSource(info);
    }

    public bool HasGlyph(int codepoint)
    {
        lock (_lock)
        {
            // Index 0 is the face's missing-glyph entry, so it counts as not found.
            return StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;
        }
    }

    public float AdvanceEm(int codepoint)
    {
        lock (_lock)
        {
            if (_advances.TryGetValue(codepoint, out var a))
            {
                return a;
            }
            int adv, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &adv, &lsb);
            a = adv * _emScale;
            _advances[codepoint] = a;
            return a;
        }
    }

    public float KerningEm(int left, int right)
    {
        if (!_hasKerning)
        {
            return 0;
        }
        lock (_lock)
        {
            return StbTrueType.stbtt_GetCodepointKernAdvance(_info, left, right) * _emScale;
        }
    }

    public GlyphBitmap Rasterize(int codepoint, float pixelSize)
    {
        lock (_lock)
        {
            var scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);
            int x0, y0, x1, y1;
            StbTrueType.stbtt_GetCodepointBitmapBox(_info, codepoint, scale, scale, &x0, &y0, &x1, &y1);
            // y0 is negative above the baseline: a box from (1, -12) to (9, 0) gives 8 by 12
            // pixels with offsets 1 and -12.
            var w = Math.Max(0, x1 - x0);
            var h = Math.Max(0, y1 - y0);
            var pixels = new byte[w * h];
            if (w > 0 && h > 0)
            {
                fixed (byte* p = pixels)
                {
                    StbTrueType.stbtt_MakeCodepointBitmap(_info, p, w, h, w, scale, scale, codepoint);
                }
            }
            return new GlyphBitmap(w, h, x0, y0, AdvanceEmUnlocked(codepoint) * pixelSize, pixels);
        }
    }

    /// <summary>
    /// The caller must hold _lock, since this reads and fills _advances.
    /// </summary>
    private float AdvanceEmUnlocked(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out var a))
        {
            return a;
        }
        int adv, lsb;
        StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &adv, &lsb);
        a = adv * _emScale;
        _advances[codepoint] = a;
        return a;
    }

    public void Dispose() => _info.Dispose();
}
