using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Desktop.Rendering;

/// <summary>What a draw pass gets: the engine, the camera, the target size in real pixels and the shared caches.</summary>
public sealed class DrawContext
{
    internal DrawContext(SpriteCache sprites, GlyphAtlasCache glyphs)
    {
        Sprites = sprites;
        Glyphs = glyphs;
    }

    public EngineCore Core { get; internal set; } = null!;

    /// <summary>The engine camera the world was drawn through this frame; null when the scene has none.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>Size of the drawing surface in real pixels (equals the engine's ScreenState size).</summary>
    public int RenderWidth { get; internal set; }

    public int RenderHeight { get; internal set; }

    /// <summary>Real pixels per logical window unit.</summary>
    public float PixelScale { get; internal set; } = 1f;

    public RenderQualityPreset Quality { get; internal set; } = RenderQuality.Get(0);

    public SpriteCache Sprites { get; }

    public GlyphAtlasCache Glyphs { get; }

    /// <summary>Frames drawn so far.</summary>
    public long Frame { get; internal set; }
}
