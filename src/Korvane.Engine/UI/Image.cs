using System.Numerics;

namespace Korvane.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or a plain colour when it has none) drawn in its rectangle: stretched, 9-sliced, or filled
/// horizontally, vertically or radially by <see cref="fillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    public float fillAmount = 1f;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Sprite pixels per canvas unit for sliced borders; 2 makes the borders half as wide.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    public override float PreferredWidth => sprite is null ? 0 : (float)sprite.Width;

    public override float PreferredHeight => sprite is null ? 0 : (float)sprite.Height;

    /// <summary>The drawn area in local space: the rectangle, shrunk to the sprite's aspect when asked.</summary>
    public UIRect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!preserveAspect || sprite is null || sprite.Width <= 0 || sprite.Height <= 0 || type == ImageType.Sliced)
            {
                return r;
            }
            var aspect = (float)sprite.Width / (float)sprite.Height;
            var w = r.Width;
            var h = r.Height;
            if (w / MathF.Max(h, 1e-6f) > aspect)
            {
                w = h * aspect;
            }
            else
            {
                h = w / aspect;
            }
            var pivot = RectTransform.Pivot;
            return new UIRect(r.X + ((r.Width - w) * pivot.X), r.Y + ((r.Height - h) * pivot.Y), w, h);
        }
    }

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            RectTransform.SizeDelta = new Vector2((float)sprite.Width, (float)sprite.Height);
        }
    }
}
