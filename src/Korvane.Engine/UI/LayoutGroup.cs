using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Base of the layout groups: arranges the active children of its rectangle inside <see cref="padding"/>.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _children = new();

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Children that take part, in order (active, not ignoring layout).</summary>
    protected List<RectTransform> LayoutChildren
    {
        get
        {
            _children.Clear();
            var rt = RectTransform;
            for (var i = 0; i < rt.ChildCount; i++)
            {
                if (rt.GetChild(i) is RectTransform c && c.SceneObject.ActiveSelf && !LayoutUtility.IgnoresLayout(c))
                {
                    _children.Add(c);
                }
            }
            return _children;
        }
    }

    /// <summary>The size this group would like along an axis, from its children.</summary>
    public abstract float CalculatePreferred(int axis);

    /// <summary>Places and sizes the children in the current rectangle.</summary>
    public abstract void Arrange();

    /// <summary>Puts a child's top-left corner at (x, y) measured right and down from the parent's top-left.</summary>
    protected void SetChild(RectTransform child, float x, float y, float width, float height)
    {
        var pivot = child.Pivot;
        var top = new Vector2(0, 1);
        var pos = new Vector2(x + (pivot.X * width), -y - ((1 - pivot.Y) * height));
        var size = new Vector2(width, height);
        if (child.AnchorMin != top || child.AnchorMax != top || child.AnchoredPosition != pos || child.SizeDelta != size)
        {
            child.Set(top, top, pivot, pos, size);
        }
    }

    protected static float ChildSize(RectTransform child, int axis) => axis == 0 ? child.Rect.Width : child.Rect.Height;
}
