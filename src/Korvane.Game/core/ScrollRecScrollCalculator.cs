using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Normalised scroll positions that bring a point or an item of a scroll view's content to the middle of its viewport.</summary>
public static class ScrollRecScrollCalculator
{
    /// <summary><paramref name="focusPoint"/> is in the content's local units, measured from its lower-left corner.</summary>
    public static Vector2 CalculateFocusedScrollPosition(Vector2 focusPoint, ScrollRect scrollView)
    {
        var position = scrollView.NormalizedPosition;
        var content = scrollView.content;
        if (content is null || content.Parent is not RectTransform viewport)
        {
            return position;
        }
        var scale = new Vector2(content.LocalScale.X, content.LocalScale.Y);
        var c = content.Rect.Size * scale;
        var v = viewport.Rect.Size;
        if (scrollView.horizontal && c.X > v.X)
        {
            position.X = Math.Clamp(((focusPoint.X * scale.X) - (v.X / 2)) / (c.X - v.X), 0, 1);
        }
        if (scrollView.vertical && c.Y > v.Y)
        {
            position.Y = Math.Clamp(((focusPoint.Y * scale.Y) - (v.Y / 2)) / (c.Y - v.Y), 0, 1);
        }
        return position;
    }

    /// <summary>The position that centres <paramref name="item"/> (any rectangle inside the content).</summary>
    public static Vector2 CalculateFocusedScrollPosition(RectTransform item, ScrollRect scrollView)
    {
        var content = scrollView.content;
        if (content is null)
        {
            return scrollView.NormalizedPosition;
        }
        var world = item.TransformPoint(new Vector3(item.Rect.Center, 0));
        var local = content.InverseTransformPoint(world);
        var point = new Vector2(local.X, local.Y) + (content.Rect.Size * content.Pivot);
        return CalculateFocusedScrollPosition(point, scrollView);
    }
}
