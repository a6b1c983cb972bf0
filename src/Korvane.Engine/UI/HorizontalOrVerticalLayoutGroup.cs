/*
 * Sizes and places children along a main axis, which the subclass picks through MainAxis, and a
 * cross axis. CalculatePreferred adds sizes up along the main axis and takes the largest across
 * it. Arrange first settles each child's width, then its height, writing both to the child as it
 * goes, and only then computes positions and hands them to SetChild. Both paths take main-axis
 * sizes from Size, so the preferred total matches what Arrange starts from before it shares out
 * spare room.
 */
namespace Korvane.Engine.UI;

/// <summary>Children in a row or a column with spacing; optional size control and expansion per axis.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>
    /// The two expand flags act only on an axis whose control flag is set; an uncontrolled child
    /// keeps its own size.
    /// </summary>
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private float Pad(int axis) => axis == 0 ? padding.Horizontal : padding.Vertical;

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float Size(RectTransform c, int axis) => Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : ChildSize(c, axis);

    public override float CalculatePreferred(int axis)
    {
        var children = LayoutChildren;
        var total = 0f;
        if (axis == MainAxis)
        {
            for (var i = 0; i < children.Count; i++)
            {
                total += Size(children[i], axis);
            }
            if (children.Count > 1)
            {
                total += spacing * (children.Count - 1);
            }
        }
        else
        {
            for (var i = 0; i < children.Count; i++)
            {
                total = MathF.Max(total, Size(children[i], axis));
            }
        }
        return total + Pad(axis);
    }

    /// <summary>
    /// Needs this group's own rectangle to be final, since spare room and alignment are computed
    /// from it.
    /// </summary>
    public override void Arrange()
    {
        var children = LayoutChildren;
        if (children.Count == 0)
        {
            return;
        }
        var r = RectTransform.Rect;
        var main = MainAxis;
        var cross = 1 - main;
        // Up to 64 children the sizes live on the stack; longer lists use the heap so that a big
        // list cannot exhaust the stack.
        Span<float> mainSizes = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        Span<float> crossSizes = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        var availMain = (main == 0 ? r.Width : r.Height) - Pad(main);
        var availCross = (cross == 0 ? r.Width : r.Height) - Pad(cross);

        // Width first: a text's preferred height depends on the width it is given.
        for (var pass = 0; pass < 2; pass++)
        {
            // Pass 0 is the width and pass 1 the height, so a row runs its main axis first and a
            // column its cross axis first.
            var axis = pass;
            if (axis == cross)
            {
                for (var i = 0; i < children.Count; i++)
                {
                    var c = children[i];
                    float s;
                    if (!Control(cross))
                    {
                        s = ChildSize(c, cross);
                    }
                    else if (Expand(cross) || LayoutUtility.GetFlexibleSize(c, cross) > 0)
                    {
                        // A stretching child takes the full cross space even when that is less
                        // than it prefers.
                        s = availCross;
                    }
                    else
                    {
                        s = MathF.Min(LayoutUtility.GetPreferredSize(c, cross), availCross);
                    }
                    crossSizes[i] = s;
                    ApplySize(c, cross, s);
                }
            }
            else
            {
                // Gaps count as used space, so only what is left after sizes and spacing is shared
                // out.
                var used = spacing * (children.Count - 1);
                var flexTotal = 0f;
                for (var i = 0; i < children.Count; i++)
                {
                    var c = children[i];
                    mainSizes[i] = Size(c, main);
                    used += mainSizes[i];
                    if (Control(main))
                    {
                        // Forced expansion gives each child a weight of at least 1, so children
                        // without a flexible size grow too. The same weight is computed again
                        // below and must stay identical, or the shares no longer add up to the
                        // spare room.
                        flexTotal += Expand(main) ? MathF.Max(1, LayoutUtility.GetFlexibleSize(c, main)) : LayoutUtility.GetFlexibleSize(c, main);
                    }
                }
                var extra = availMain - used;
                // Children grow but are not shrunk: with 510 available, sizes 100 and 200, spacing
                // 10 and weights 1 and 3, the extra 200 splits into 50 and 150, giving 150 and
                // 350. When the children need more than there is, they keep their sizes and
                // overflow.
                if (extra > 0 && flexTotal > 0)
                {
                    for (var i = 0; i < children.Count; i++)
                    {
                        var c = children[i];
                        var f = Expand(main) ? MathF.Max(1, LayoutUtility.GetFlexibleSize(c, main)) : LayoutUtility.GetFlexibleSize(c, main);
                        mainSizes[i] += extra * f / flexTotal;
                    }
                }
                for (var i = 0; i < children.Count; i++)
                {
                    ApplySize(children[i], main, mainSizes[i]);
                }
            }
        }

        // Summed again because flexible growth may have changed the sizes; if the spare room was
        // shared out, nothing is left for alignment to shift.
        var totalMain = spacing * (children.Count - 1);
        for (var i = 0; i < children.Count; i++)
        {
            totalMain += mainSizes[i];
        }
        // Positions count from the top, so the vertical fraction is flipped.
        var mainFrac = main == 0 ? childAlignment.HorizontalFraction() : 1 - childAlignment.VerticalFraction();
        var crossFrac = cross == 0 ? childAlignment.HorizontalFraction() : 1 - childAlignment.VerticalFraction();
        var pos = (main == 0 ? padding.left : padding.top) + (MathF.Max(0, availMain - totalMain) * mainFrac);
        for (var i = 0; i < children.Count; i++)
        {
            // Unlike the main axis this is not clamped: a child 120 wide in 100 of space at
            // fraction 0.5 starts 10 before the padding.
            var crossPos = (cross == 0 ? padding.left : padding.top) + ((availCross - crossSizes[i]) * crossFrac);
            if (main == 0)
            {
                SetChild(children[i], pos, crossPos, mainSizes[i], crossSizes[i]);
            }
            else
            {
                SetChild(children[i], crossPos, pos, crossSizes[i], mainSizes[i]);
            }
            pos += mainSizes[i] + spacing;
        }
    }

    /// <summary>Gives a child its size on one axis early, so the other axis measures against it.</summary>
    private static void ApplySize(RectTransform c, int axis, float size)
    {
        var sd = c.SizeDelta;
        var top = new System.Numerics.Vector2(0, 1);
        // Both anchors must sit on the same point for SizeDelta to be the actual size; with
        // stretched anchors it would be relative to the parent.
        if (c.AnchorMin != top || c.AnchorMax != top)
        {
            c.Set(top, top, c.Pivot, c.AnchoredPosition, sd);
        }
        if (axis == 0 && sd.X != size)
        {
            c.SizeDelta = new System.Numerics.Vector2(size, sd.Y);
        }
        else if (axis == 1 && sd.Y != size)
        {
            c.SizeDelta = new System.Numerics.Vector2(sd.X, size);
        }
    }
}
