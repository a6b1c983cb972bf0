/*
 * Describes an image by path, size and nine-slice border without decoding its pixels. LoadFile
 * picks PngSize or SvgSize by extension, adds what ReadBorder finds in the sidecar beside the
 * image, and builds the Sprite, whose paths, size and border then stay fixed. A wrong file format,
 * an SVG without a usable size or a border of the wrong length ends in a ContentException that
 * carries the display path.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Korvane.Engine;

/// <summary>Nine-slice border of a sprite in its own pixels, written [left, top, right, bottom] in a sidecar file.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// An image by resource path (SVG or PNG) with its intrinsic size. The window rasterises <see cref="FullPath"/>;
/// the engine only needs the size and the optional nine-slice border from "Name.sprite.json" ({ "border": [l, t, r, b] }).
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string resourcePath, string fullPath, float width, float height, SpriteBorder border = default)
    {
        ResourcePath = resourcePath;
        FullPath = fullPath;
        Width = width;
        Height = height;
        Border = border;
        // Name is the last path segment: "icons/coin" gives "coin", and a path without a slash is
        // used whole.
        var slash = resourcePath.LastIndexOf('/');
        Name = slash >= 0 ? resourcePath[(slash + 1)..] : resourcePath;
    }

    public string ResourcePath { get; }
    public string FullPath { get; }
    public float Width { get; }
    public float Height { get; }
    public Vector2 Size => new(Width, Height);
    public SpriteBorder Border { get; }
    public bool HasBorder => !Border.IsZero;
    public bool IsSvg => FullPath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    internal override void DestroyNow() => IsAlive = false;

    internal static EngineObject? LoadFile(string fullPath, string resourcePath)
    {
        // Without a current engine there is no content root, and root stays null.
        var root = EngineCore.HasCurrent ? EngineCore.Current.ContentRoot : null;
        var display = ContentDocument.DisplayPathFor(fullPath, root);
        // Anything that does not end in .png is read as SVG.
        var (w, h) = fullPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? PngSize(fullPath, display) : SvgSize(fullPath, display);
        return new Sprite(resourcePath, fullPath, w, h, ReadBorder(fullPath, root));
    }

    private static SpriteBorder ReadBorder(string fullPath, string? root)
    {
        // ChangeExtension with null drops only the last extension, so both "coin.png" and
        // "coin.svg" look for "coin.sprite.json".
        var sidecar = Path.ChangeExtension(fullPath, null) + ".sprite.json";
        if (!File.Exists(sidecar))
        {
            // The default border is all zeros, which HasBorder reports as no border.
            return default;
        }
        var settings = new SpriteSettings();
        ContentReader.PopulateFromFile(settings, sidecar, root, Array.Empty<string>());
        if (settings.border is { } b)
        {
            if (b.Length != 4)
            {
                throw new ContentException(ContentDocument.DisplayPathFor(sidecar, root), "\"border\" needs four numbers [left, top, right, bottom]");
            }
            return new SpriteBorder(b[0], b[1], b[2], b[3]);
        }
        return default;
    }

    private static (float, float) PngSize(string path, string display)
    {
        // The first 24 bytes suffice: an 8-byte signature, the 4-byte length and 4-byte type of
        // the IHDR chunk, then the width at offset 16 and the height at 20, both big-endian.
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            // A short file gives a smaller count instead of an exception, so the error can name
            // the file.
            if (f.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24)
            {
                throw new ContentException(display, "not a PNG file (too short)");
            }
        }
        if (header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
        {
            throw new ContentException(display, "not a PNG file");
        }
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }

    private static (float, float) SvgSize(string path, string display)
    {
        // Ignoring the DTD lets files with a DOCTYPE load, which the reader's default setting
        // rejects, and the null resolver keeps it from fetching external resources.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(path, settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                {
                    continue;
                }
                if (reader.LocalName != "svg")
                {
                    throw new ContentException(display, $"the root element is <{reader.LocalName}>, not <svg>");
                }
                var line = reader is IXmlLineInfo info ? info.LineNumber : 1;
                var w = Length(reader.GetAttribute("width"));
                var h = Length(reader.GetAttribute("height"));
                // The viewBox fills only what is missing. With width="40", no height and
                // viewBox="0 0 20 10" the size is 40 by 10; with width="100%" instead it is 20 by
                // 10.
                if (w is null || h is null)
                {
                    var box = reader.GetAttribute("viewBox")?.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
                    if (box is { Length: 4 } && Length(box[2]) is { } bw && Length(box[3]) is { } bh)
                    {
                        w ??= bw;
                        h ??= bh;
                    }
                }
                // A width of 0 does not count as missing, so the viewBox does not replace it and
                // it is refused here.
                if (w is null || h is null || w <= 0 || h <= 0)
                {
                    throw new ContentException(new[] { new ContentError(display, line, "", "<svg> needs a size: width and height, or a viewBox") });
                }
                return (w.Value, h.Value);
            }
        }
        catch (XmlException e)
        {
            throw new ContentException(new[] { new ContentError(display, e.LineNumber, "", $"malformed SVG: {e.Message}") });
        }
        throw new ContentException(display, "empty SVG file");
    }

    /// <summary>A plain or px length; percentages and other units give null (the viewBox decides then).</summary>
    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        var t = text.Trim();
        // "12px" and "12" both give 12, while "12em" and "50%" fail to parse. The invariant
        // culture keeps "1.5" from depending on the machine's decimal separator.
        if (t.EndsWith("px", StringComparison.Ordinal))
        {
            t = t[..^2];
        }
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    private sealed class SpriteSettings
    {
        public float[]? border = null;
    }
}
