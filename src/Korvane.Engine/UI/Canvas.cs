using System.Numerics;

namespace Korvane.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>Scale so the whole reference area fits in the window (the default; nothing is ever cut off).</summary>
    Expand,

    /// <summary>Scale so the reference area covers the window.</summary>
    Shrink,

    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// A screen-space UI root, or (nested) a sub-canvas that can override the drawing order to lift its subtree
/// above everything of a lower sorting order (the tutorial's focus over the dim layer).
/// A root canvas is sized to the window divided by its scale factor, so a 1080 x 1920 design fills a
/// portrait window of any size.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    public float matchWidthOrHeight = 0.5f;
    public bool overrideSorting;
    public int sortingOrder;

    /// <summary>Canvas units to screen pixels, set by the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var c = p.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Draws as its own layer: root canvases always, nested ones when they override sorting.</summary>
    public bool IsSortingLayer => IsRootCanvas || overrideSorting;

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, CanvasScaleMode mode, float match)
    {
        var sx = screen.X / reference.X;
        var sy = screen.Y / reference.Y;
        return mode switch
        {
            CanvasScaleMode.Shrink => MathF.Max(sx, sy),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(match, 0, 1))),
            _ => MathF.Min(sx, sy),
        };
    }

    /// <summary>Fits a root canvas to the screen: pivot at the lower-left, size = screen / scale.</summary>
    internal void FitToScreen(int width, int height)
    {
        if (Transform is not RectTransform rt || !IsRootCanvas)
        {
            return;
        }
        var s = ComputeScaleFactor(new Vector2(MathF.Max(1, width), MathF.Max(1, height)), referenceResolution, scaleMode, matchWidthOrHeight);
        ScaleFactor = s;
        var size = new Vector2(width / s, height / s);
        if (rt.SizeDelta != size || rt.Pivot != Vector2.Zero || rt.AnchoredPosition != Vector2.Zero)
        {
            rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, size);
        }
        var scale = new Vector3(s, s, 1);
        if (rt.LocalScale != scale)
        {
            rt.LocalScale = scale;
        }
    }

    protected internal override void OnEnable() => UISystem.Get().Register(this);

    protected internal override void OnDisable() => UISystem.Get().Unregister(this);
}
