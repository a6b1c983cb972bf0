/*
 * Answers how large an object wants to be and drives the layout pass over a tree of rect
 * transforms. The size queries look first at an enabled LayoutElement, where a negative value
 * means not set, and then fall back to other components or zero. LayoutTree walks down from a root
 * and lets each object's fitter, group and slider act before its children are visited. Nothing is
 * cached here, so each query reads the components afresh.
 */
namespace Korvane.Engine.UI;

/// <summary>Minimum, preferred and flexible sizes of an object as layout groups and size fitters read them.</summary>
public static class LayoutUtility
{
    /// <summary>Preferred size along an axis (0 = width, 1 = height).</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled)
        {
            var v = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (v >= 0)
            {
                // The minimum wins over a smaller explicit size: preferred 50 with minimum 80
                // gives 80.
                return MathF.Max(v, GetMinSize(rt, axis));
            }
        }
        var group = rt.SceneObject.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            // A group answers from its children, and graphics on the same object are then not
            // consulted.
            return group.CalculatePreferred(axis);
        }
        var best = 0f;
        foreach (var c in rt.SceneObject.Components)
        {
            if (c is Graphic g && g.Enabled)
            {
                // The largest enabled graphic decides, so graphics 40 and 120 wide on one object
                // give 120.
                best = MathF.Max(best, axis == 0 ? g.PreferredWidth : g.PreferredHeight);
            }
        }
        return MathF.Max(best, GetMinSize(rt, axis));
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled)
        {
            var v = axis == 0 ? le.minWidth : le.minHeight;
            if (v >= 0)
            {
                return v;
            }
        }
        return 0;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled)
        {
            var v = axis == 0 ? le.flexibleWidth : le.flexibleHeight;
            if (v >= 0)
            {
                return v;
            }
        }
        return 0;
    }

    public static bool IgnoresLayout(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le is not null && le.Enabled && le.ignoreLayout;
    }

    /// <summary>Runs fitters and layout groups from <paramref name="root"/> down, in tree order, width before height.</summary>
    public static void LayoutTree(RectTransform root)
    {
        // An inactive object ends the walk for its whole subtree.
        if (!root.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        // The fitter goes first because Arrange places children in the rectangle as it stands at
        // that moment.
        var fitter = root.SceneObject.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.Enabled)
        {
            fitter.Apply();
        }
        var group = root.SceneObject.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            group.Arrange();
        }
        var slider = root.SceneObject.GetComponent<Slider>();
        if (slider is not null && slider.Enabled)
        {
            slider.UpdateVisuals();
        }
        // Children come last, since their rectangles depend on this object's size and on where
        // Arrange put them.
        for (var i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is RectTransform child)
            {
                LayoutTree(child);
            }
        }
    }

    /// <summary>Runs the layout of every enabled canvas now (tests call it after building a tree).</summary>
    public static void ForceRebuild() => UISystem.Get().UpdateLayout();
}
