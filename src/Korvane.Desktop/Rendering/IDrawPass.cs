namespace Korvane.Desktop.Rendering;

/// <summary>
/// Something the window draws each frame besides the engine's world renderers. Any non-abstract class implementing
/// this with a public parameterless constructor in the desktop assembly is found and created once at start-up, so a
/// new pass is a new file and nothing else. Order &lt; 0: drawn in the world through the camera (after the world's
/// transparent surfaces, depth-tested, depth writes off); Order &gt;= 0: drawn in screen pixels afterwards, lowest first
/// (UI around 1000, debug overlays around 2000).
/// </summary>
public interface IDrawPass
{
    int Order { get; }

    void Draw(DrawContext context);
}
