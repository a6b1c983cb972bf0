/*
 * Turns sprite paths into GPU textures and keeps them until Dispose. Get tries the PNG cache, then
 * the SVG cache for the bucketed size, and only then looks on disk through Resolve. A PNG is
 * loaded once whatever size is asked for, while an SVG is parsed once into a picture and
 * rasterised once per size bucket. Failed loads are remembered as null, so a broken file is not
 * read again each frame.
 */
using Korvane.Engine;
using Raylib_cs;
using SkiaSharp;
using Svg.Skia;

namespace Korvane.Desktop.Rendering;

/// <summary>
/// GPU textures for sprite resource paths. SVGs are rasterised with Svg.Skia at the size they are drawn (rounded up
/// to a size bucket so a tweened scale does not re-rasterise every frame); PNGs are loaded as they are.
/// A path that cannot be found logs one warning and yields null.
/// </summary>
public sealed unsafe class SpriteCache : IDisposable
{
    private readonly string _contentRoot;
    private readonly Dictionary<(string Path, int W, int H), Texture2D> _textures = new();
    /// <summary>
    /// Keyed by the resolved file, not the resource path, so a new size reuses the parsed picture.
    /// Null marks a file that failed to load.
    /// </summary>
    private readonly Dictionary<string, SKPicture?> _pictures = new();
    private readonly Dictionary<string, Texture2D?> _pngs = new();
    private readonly HashSet<string> _missing = new();
    private readonly Log? _log;

    public SpriteCache(string contentRoot, Log? log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    public int TextureCount => _textures.Count + _pngs.Count;

    /// <summary>The texture of a sprite drawn about <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> real pixels.</summary>
    public Texture2D? Get(string resourcePath, int pixelWidth, int pixelHeight)
    {
        // Comes before the bucketing because a PNG entry does not depend on size. A stored null
        // also ends the search here.
        if (_pngs.TryGetValue(resourcePath, out var png))
        {
            return png;
        }
        var w = Bucket(pixelWidth);
        var h = Bucket(pixelHeight);
        if (_textures.TryGetValue((resourcePath, w, h), out var tex))
        {
            return tex;
        }
        var file = Resolve(resourcePath);
        if (file is null)
        {
            return null;
        }
        if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            var t = Raylib.LoadTexture(file);
            // raylib reports a failed load as texture id 0; it is stored as null so callers can
            // fall back.
            Texture2D? result = t.Id == 0 ? null : t;
            if (result is { } ok)
            {
                Raylib.SetTextureFilter(ok, TextureFilter.Bilinear);
            }
            _pngs[resourcePath] = result;
            return result;
        }
        var picture = LoadPicture(file);
        if (picture is null)
        {
            return null;
        }
        tex = Rasterize(picture, w, h);
        _textures[(resourcePath, w, h)] = tex;
        return tex;
    }

    /// <summary>Rasterises an SVG file to straight-alpha RGBA bytes; for tests and tools.</summary>
    public static byte[]? RasterizeToBytes(string svgFile, int width, int height)
    {
        var svg = new SKSvg();
        var picture = svg.Load(svgFile);
        return picture is null ? null : Render(picture, width, height);
    }

    /// <summary>
    /// Tries .svg before .png below the content root, then the path as given, so an SVG wins when
    /// both exist.
    /// </summary>
    private string? Resolve(string resourcePath)
    {
        foreach (var ext in new[] { ".svg", ".png" })
        {
            var f = Path.Combine(_contentRoot, resourcePath + ext);
            if (File.Exists(f))
            {
                return f;
            }
        }
        if (File.Exists(resourcePath))
        {
            return resourcePath;
        }
        // Add returns true only the first time, which keeps a sprite drawn each frame from
        // flooding the log.
        if (_missing.Add(resourcePath))
        {
            _log?.Warning($"Sprite '{resourcePath}' was not found below {_contentRoot} (.svg or .png).");
        }
        return null;
    }

    private SKPicture? LoadPicture(string file)
    {
        if (_pictures.TryGetValue(file, out var p))
        {
            return p;
        }
        try
        {
            var svg = new SKSvg();
            p = svg.Load(file);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or System.Xml.XmlException)
        {
            _log?.Warning($"Sprite '{file}' could not be read: {e.Message}");
            p = null;
        }
        _pictures[file] = p;
        return p;
    }

    private static Texture2D Rasterize(SKPicture picture, int w, int h)
    {
        var bytes = Render(picture, w, h);
        var img = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
        fixed (byte* src = bytes)
        {
            // Both buffers hold w * h * 4 bytes, since GenImageColor makes an RGBA image of 8 bits
            // per channel.
            Buffer.MemoryCopy(src, img.Data, bytes.Length, bytes.Length);
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static byte[] Render(SKPicture picture, int w, int h)
    {
        var bounds = picture.CullRect;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // Empty bounds would divide by zero, so such a picture is drawn unscaled.
        if (bounds.Width > 0 && bounds.Height > 0)
        {
            // Skia applies the later call to points first: move the bounds to the origin, then
            // scale. With Left 10 and Width 100 drawn at w = 200, x = 10 lands on 0 and x = 110 on
            // 200. The axes scale separately, so a different aspect ratio stretches the picture.
            canvas.Scale(w / bounds.Width, h / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
        }
        canvas.DrawPicture(picture);
        canvas.Flush();
        var bytes = new byte[w * h * 4];
        // raylib blends straight alpha, so read back un-premultiplied.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* dst = bytes)
        {
            surface.ReadPixels(info, (IntPtr)dst, w * 4, 0, 0);
        }
        return bytes;
    }

    /// <summary>
    /// Returns the first step at or above the clamped size: 100 gives 102 and 128 stays 128. The
    /// steps are not powers of two, so 256 gives 257 and the largest input, 2048, gives 2113.
    /// </summary>
    private static int Bucket(int px)
    {
        px = Math.Clamp(px, 4, 2048);
        // Steps of about 12%: sharp enough, and few textures per sprite.
        var b = 4;
        while (b < px)
        {
            // Below 8 the product truncates back to b (7 * 1.125 = 7.875, so 7); b + 1 keeps the
            // loop moving.
            b = Math.Max(b + 1, (int)(b * 1.125f));
        }
        return b;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        foreach (var t in _pngs.Values)
        {
            if (t is { } ok)
            {
                Raylib.UnloadTexture(ok);
            }
        }
        _textures.Clear();
        _pngs.Clear();
    }
}
