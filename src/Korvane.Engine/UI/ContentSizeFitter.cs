namespace Korvane.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its content prefers (a list's content, a label's bubble).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>Width first, then height (a wrapped text's height depends on its width).</summary>
    public void Apply()
    {
        var rt = (RectTransform)Transform;
        Fit(rt, 0, horizontalFit);
        Fit(rt, 1, verticalFit);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.Rect.Width : rt.Rect.Height;
        if (MathF.Abs(current - size) > 0.001f)
        {
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
