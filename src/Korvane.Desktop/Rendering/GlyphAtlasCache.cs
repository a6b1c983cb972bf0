using Korvane.Engine.Text;

namespace Korvane.Desktop.Rendering;

/// <summary>
/// Glyph atlases per font and whole pixel size. Callers pass the size in real pixels (logical size times the window's
/// pixel scale) so text stays crisp on high-density screens.
/// </summary>
public sealed class GlyphAtlasCache : IDisposable
{
    private readonly Dictionary<(Font Font, int Size), GlyphAtlas> _atlases = new();

    public GlyphAtlas Get(Font font, float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), 4, 256);
        if (!_atlases.TryGetValue((font, size), out var atlas))
        {
            atlas = new GlyphAtlas(font, size);
            _atlases[(font, size)] = atlas;
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            a.Dispose();
        }
        _atlases.Clear();
    }
}
