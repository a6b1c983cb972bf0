/*
 * Holds a picture as one RGBA byte array, row by row from the top, and answers questions about its
 * pixels. Load walks the chunks of a PNG, joins and inflates the compressed data, undoes the row
 * filters through Unfilter and Paeth, and widens RGB to RGBA. FromRgba wraps pixels that are
 * already in that layout. The probes then read the array directly or through the indexer, and none
 * of them changes it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvane.Desktop.Tests.Harness;

/// <summary>
/// A picture of the game with pixel probes for assertions: a decoded 8-bit RGB or RGBA PNG (what the game's screenshots
/// are) or a capture of the live window (<see cref="WindowCapture"/>).
/// </summary>
public sealed class PngImage
{
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel: in a picture 10 wide, pixel (3, 2) starts at byte (2 * 10 + 3)
            // * 4 = 92. Only the array bounds are checked, so an x outside the row can land in a
            // neighbouring one.
            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>
    /// The array is kept, not copied, so the caller must not write to it afterwards; it needs width
    /// * height * 4 bytes.
    /// </summary>
    internal static PngImage FromRgba(int width, int height, byte[] rgba) => new(width, height, rgba);

    public static PngImage Load(string file)
    {
        var data = File.ReadAllBytes(file);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{file} is not a PNG file.");
        }
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        // Each chunk is a 4-byte big-endian length, a 4-byte type, the body and a 4-byte checksum.
        // The length counts only the body, hence the 12 added to step to the next chunk. The
        // checksum is skipped unread.
        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                var depth = body[8];
                colourType = body[9];
                // The decoding below assumes one byte per channel and rows in plain order, so
                // other depths, palette or grey images and interlacing are refused here.
                if (depth != 8 || (colourType != 2 && colourType != 6) || body[12] != 0)
                {
                    throw new InvalidDataException($"{file}: only 8-bit RGB/RGBA non-interlaced PNGs are supported (depth {depth}, colour type {colourType}).");
                }
            }
            else if (type == "IDAT")
            {
                // The IDAT bodies are slices of a single zlib stream and may be cut anywhere, so
                // they are joined before inflating.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            pos += 12 + len;
        }
        var channels = colourType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row has one filter byte before its pixels: an RGB row 540 wide takes 1 + 1620
        // bytes. ReadExactly throws if the stream ends before all rows are filled.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }
        var rgba = new byte[width * height * 4];
        // Filters refer to the restored bytes of the row above, so the two buffers swap after each
        // row. The zeros in the new array stand in for the row above the first.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[(x * channels) + 1];
                rgba[o + 2] = line[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? line[(x * channels) + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static void Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            // a is the same channel of the pixel to the left, b the byte above and c the one above
            // left; those left of the row's edge count as 0. Going left to right matters, since a
            // must already be restored.
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            // Sums wrap at 256, as the format requires: 200 + 100 gives 44.
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + ((a + b) >> 1)),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 100, b =
        // 120, c = 100 the estimate is 120, the distances are 20, 0 and 20, and b is returned.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Number of different colours (quantised to 5 bits per channel); a blank or flat picture has very few.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            // Dropping the low three bits makes channel values 16 to 23 count as one, so slight
            // shading adds few colours. Alpha is ignored.
            set.Add(((_rgba[i] >> 3) << 10) | ((_rgba[i + 1] >> 3) << 5) | (_rgba[i + 2] >> 3));
        }
        return set.Count;
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour in every channel.</summary>
    public bool IsNear(int x, int y, (byte R, byte G, byte B) colour, int tolerance)
    {
        var p = this[x, y];
        return Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance;
    }

    /// <summary>Pixels inside a rectangle for which the predicate holds.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> predicate)
    {
        var n = 0;
        // The far edges x1 and y1 are exclusive, and parts outside the picture are clipped, so an
        // outlying rectangle counts 0.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (predicate(this[x, y]))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>True when both pictures have the same pixels inside a rectangle (clipped to both pictures).</summary>
    public bool SameAs(PngImage other, int x0, int y0, int x1, int y1)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Math.Min(Height, other.Height), y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Math.Min(Width, other.Width), x1); x++)
            {
                if (this[x, y] != other[x, y])
                {
                    return false;
                }
            }
        }
        // Pictures of different sizes are never the same, even when the compared area matches.
        return Width == other.Width && Height == other.Height;
    }

    /// <summary>Mean brightness (0..255) of a rectangle.</summary>
    public double MeanLuminance(int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        // Nothing is clipped here, unlike in Count, so the rectangle must lie inside the picture.
        // An empty one gives 0.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = this[x, y];
                sum += (0.299 * p.R) + (0.587 * p.G) + (0.114 * p.B);
                n++;
            }
        }
        return n == 0 ? 0 : sum / n;
    }
}
