namespace Korvane.Engine.Text;

/// <summary>
/// One glyph rasterised to 8-bit coverage. <see cref="OffsetX"/>/<see cref="OffsetY"/> place the bitmap's top-left
/// corner relative to the pen on the baseline (y grows downwards); <see cref="Advance"/> moves the pen.
/// </summary>
public sealed class GlyphBitmap
{
    public GlyphBitmap(int width, int height, int offsetX, int offsetY, float advance, byte[] alpha)
    {
        Width = width;
        Height = height;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Advance = advance;
        Alpha = alpha;
    }

    public int Width { get; }
    public int Height { get; }
    public int OffsetX { get; }
    public int OffsetY { get; }
    public float Advance { get; }

    /// <summary>Row-major coverage, Width * Height bytes.</summary>
    public byte[] Alpha { get; }

    public bool IsEmpty => Width == 0 || Height == 0;
}
