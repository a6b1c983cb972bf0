using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A transform placed inside its parent's rectangle by anchors, pivot, size and anchored position (y up, canvas
/// units). It keeps its <see cref="Transform.LocalPosition"/> in step with those values, so world matrices,
/// hit tests and drawing all read the same placement.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private UIRect _rect;
    private bool _updating;

    public RectTransform()
    {
        Recalculate();
    }

    /// <summary>Raised after this rectangle's size changed (layout groups and scroll views listen).</summary>
    public event Action? SizeChanged;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Recalculate(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Recalculate(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Recalculate(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Recalculate(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Recalculate(); } }

    /// <summary>This rectangle in its own local space (relative to the pivot).</summary>
    public UIRect Rect => _rect;

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    public void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + (_sizeDelta * _pivot);
        Recalculate();
    }

    /// <summary>Sets anchors, pivot, size and position at once (one recalculation).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Anchors spread over the whole parent with no offsets.</summary>
    public void Stretch()
    {
        Set(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Size along one axis (0 = x, 1 = y) as seen on screen of the parent, leaving the anchors alone.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        var anchorSpan = (axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (axis == 0 ? parentSize.X : parentSize.Y);
        var sd = _sizeDelta;
        if (axis == 0)
        {
            sd.X = size - anchorSpan;
        }
        else
        {
            sd.Y = size - anchorSpan;
        }
        SizeDelta = sd;
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = _rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>World-space bounds (axis-aligned) of this rectangle.</summary>
    public UIRect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return UIRect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a world-space point lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        // A rectangle scaled to nothing (a window popping in) covers no point; its inverse would be meaningless.
        var m = LocalToWorld;
        if (MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)) < 1e-10f)
        {
            return false;
        }
        var local = InverseTransformPoint(new Vector3(world, 0));
        return _rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen pixel (origin top-left, as the pointer and the camera report them) in this rectangle's local space.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPixel)
    {
        var world = new Vector3(screenPixel.X, EngineCore.Current.Screen.Height - screenPixel.Y, 0);
        var local = InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The anchored position that puts this rectangle's pivot on a screen pixel (HUD widgets over battle objects).</summary>
    public Vector2 AnchoredPositionForScreenPoint(Vector2 screenPixel)
    {
        if (ParentRect is not { } parent)
        {
            return new Vector2(screenPixel.X, EngineCore.Current.Screen.Height - screenPixel.Y);
        }
        var p = parent.ScreenToLocalPoint(screenPixel);
        var pr = parent.Rect;
        var anchorRef = new Vector2(pr.X + (pr.Width * float.Lerp(AnchorMin.X, AnchorMax.X, Pivot.X)), pr.Y + (pr.Height * float.Lerp(AnchorMin.Y, AnchorMax.Y, Pivot.Y)));
        return p - anchorRef;
    }

    protected override void OnParentChanged() => Recalculate();

    /// <summary>Recomputes this rectangle and its position in the parent, then the descendants'.</summary>
    public void Recalculate()
    {
        if (_updating)
        {
            return;
        }
        _updating = true;
        try
        {
            var oldSize = _rect.Size;
            var parentRect = ParentRect?.Rect ?? default;
            var aMin = new Vector2(parentRect.X + (parentRect.Width * _anchorMin.X), parentRect.Y + (parentRect.Height * _anchorMin.Y));
            var aMax = new Vector2(parentRect.X + (parentRect.Width * _anchorMax.X), parentRect.Y + (parentRect.Height * _anchorMax.Y));
            var size = aMax - aMin + _sizeDelta;
            var pivotPos = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
            _rect = new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var lp = LocalPosition;
            if (lp.X != pivotPos.X || lp.Y != pivotPos.Y)
            {
                LocalPosition = new Vector3(pivotPos, lp.Z);
            }
            for (var i = 0; i < ChildCount; i++)
            {
                if (GetChild(i) is RectTransform child)
                {
                    child.Recalculate();
                }
            }
            if (oldSize != size)
            {
                SizeChanged?.Invoke();
            }
        }
        finally
        {
            _updating = false;
        }
    }
}
