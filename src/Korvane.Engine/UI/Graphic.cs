namespace Korvane.Engine.UI;

/// <summary>
/// Something drawn in a canvas rectangle: a colour, whether the pointer can hit it, and a tint that buttons
/// drive (kept apart from <see cref="color"/> so a transition never loses the designer's colour).
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Multiplied into <see cref="color"/> when drawn; owned by selectable transitions.</summary>
    public Color TintColor { get; set; } = Color.White;

    public Color Color { get => color; set => color = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Drawn grey, for locked or unavailable items (set directly or by a <see cref="GrayscaleEffect"/> above).</summary>
    public bool Grayscale { get; set; }

    /// <summary>Natural size for layout (-1 when the graphic has none).</summary>
    public virtual float PreferredWidth => -1;

    public virtual float PreferredHeight => -1;

    /// <summary>Whether a world-space point hits this graphic (the rectangle by default).</summary>
    public virtual bool Raycast(System.Numerics.Vector2 worldPoint) => RectTransform.ContainsWorldPoint(worldPoint);
}
