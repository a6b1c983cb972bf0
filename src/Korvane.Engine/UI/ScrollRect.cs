/*
 * Moves a content rectangle within a viewport in response to drags, scroll input and normalised
 * positions. A press stops the motion, the start of a drag records the pointer and content
 * positions, and each drag event places the content relative to that record. After release,
 * OnLateUpdate carries on from Velocity, coasting or springing back. CalculateOffset supplies the
 * edge correction for these paths, and they all move the content through SetContentPosition, which
 * respects the axis switches and raises onValueChanged.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Selects how edges are treated: Unrestricted gets no correction, Elastic may overshoot and
/// springs back, and Clamped is corrected before the content is moved.
/// </summary>
public enum ScrollMovementType
{
    Unrestricted,
    Elastic,
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (which clips it), with
/// inertia after release, elastic or hard clamping at the edges, and a normalised position (0 = left/bottom,
/// 1 = right/top). Motion runs on unscaled time so lists scroll while a match is paused.
/// </summary>
public class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds for the spring back; larger values return more slowly.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the speed left after one second of coasting: 100 units per second falls to 13.5.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 40f;

    [NotDesignerField]
    public UIEvent<Vector2> onValueChanged = new();

    private Vector2 _dragStartPointer;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    /// <summary>
    /// Speed of the spring per axis, kept between frames because SmoothDamp continues from it.
    /// </summary>
    private Vector2 _elasticVelocity;
    /// <summary>
    /// False until the first late update with content, so that no drag speed is measured against an
    /// unset _prevPosition.
    /// </summary>
    private bool _hasPrev;

    public Vector2 Velocity { get; set; }

    public bool Dragging { get; private set; }

    public RectTransform Viewport => viewport ?? (RectTransform)Transform;

    /// <summary>Content bounds in the viewport's local space.</summary>
    public UIRect ContentBounds
    {
        get
        {
            if (content is null)
            {
                return default;
            }
            var s = new Vector2(content.LocalScale.X, content.LocalScale.Y);
            var r = content.Rect;
            var origin = new Vector2(content.LocalPosition.X, content.LocalPosition.Y);
            // LocalPosition is where the pivot sits in the parent and Rect is relative to the
            // pivot, so only the rect part is scaled. A rect minimum of -50 at scale 2 lies 100
            // below the pivot.
            var min = origin + (r.Min * s);
            var local = UIRect.FromMinMax(min, min + (r.Size * s));
            if (content.Parent == Viewport)
            {
                return local;
            }
            // Content nested deeper: go through world space.
            var wmin = content.Parent!.TransformPoint(new Vector3(local.Min, 0));
            var wmax = content.Parent!.TransformPoint(new Vector3(local.Max, 0));
            var vmin = Viewport.InverseTransformPoint(wmin);
            var vmax = Viewport.InverseTransformPoint(wmax);
            return UIRect.FromMinMax(new Vector2(MathF.Min(vmin.X, vmax.X), MathF.Min(vmin.Y, vmax.Y)), new Vector2(MathF.Max(vmin.X, vmax.X), MathF.Max(vmin.Y, vmax.Y)));
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis is moved on its own, so one assignment can raise onValueChanged twice.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    private float GetNormalized(int axis)
    {
        var v = Viewport.Rect;
        var c = ContentBounds;
        var cs = axis == 0 ? c.Width : c.Height;
        var vs = axis == 0 ? v.Width : v.Height;
        var cmin = axis == 0 ? c.X : c.Y;
        var vmin = axis == 0 ? v.X : v.Y;
        // Content that fits has no scroll range to divide by, so the result is just 1 when its
        // lower edge lies below the viewport's, otherwise 0.
        if (cs <= vs + 0.001f)
        {
            return vmin > cmin + 0.001f ? 1 : 0;
        }
        // For example, a viewport from -50 to 50 and content from -250 to 50 give 200 / 200 = 1,
        // the top.
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null)
        {
            return;
        }
        var v = Viewport.Rect;
        var c = ContentBounds;
        var cs = axis == 0 ? c.Width : c.Height;
        var vs = axis == 0 ? v.Width : v.Height;
        var cmin = axis == 0 ? c.X : c.Y;
        var vmin = axis == 0 ? v.X : v.Y;
        // Inverts GetNormalized. With a viewport from -50 to 50 and content 300 high, 0.5 puts the
        // lower edge at -50 - 100 = -150. The value is not limited to 0..1, so values outside that
        // range place the content past an edge.
        var newMin = vmin - (value * (cs - vs));
        var delta = newMin - cmin;
        if (MathF.Abs(delta) < 1e-4f)
        {
            return;
        }
        var p = content.AnchoredPosition;
        var scale = axis == 0 ? content.LocalScale.X : content.LocalScale.Y;
        _ = scale;
        if (axis == 0)
        {
            p.X += delta;
        }
        else
        {
            p.Y += delta;
        }
        SetContentPosition(p);
    }

    /// <summary>How far the content must move to come back inside the bounds, per axis.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        // Works on the bounds as they would be after moving by delta, so callers can test a
        // position before applying it.
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted || content is null)
        {
            return offset;
        }
        var v = Viewport.Rect;
        var c = ContentBounds;
        var min = c.Min + delta;
        var max = c.Max + delta;
        var pivot = content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var cMin = axis == 0 ? min.X : min.Y;
            var cMax = axis == 0 ? max.X : max.Y;
            var vMin = axis == 0 ? v.XMin : v.YMin;
            var vMax = axis == 0 ? v.XMax : v.YMax;
            var excess = (vMax - vMin) - (cMax - cMin);
            // Content smaller than the viewport is padded to the viewport's size according to its
            // pivot, which decides where it rests. Content 60 high in a viewport of 100 with pivot
            // Y 1 gets all 40 below it and so rests at the top.
            if (excess > 0)
            {
                var pv = axis == 0 ? pivot.X : pivot.Y;
                cMin -= excess * pv;
                cMax += excess * (1 - pv);
            }
            float o = 0;
            // The padded content is at least as large as the viewport, so a gap can open on only
            // one side at a time.
            if (cMin > vMin)
            {
                o = vMin - cMin;
            }
            else if (cMax < vMax)
            {
                o = vMax - cMax;
            }
            if (axis == 0)
            {
                offset.X = horizontal ? o : 0;
            }
            else
            {
                offset.Y = vertical ? o : 0;
            }
        }
        return offset;
    }

    protected void SetContentPosition(Vector2 p)
    {
        if (content is null)
        {
            return;
        }
        // A switched-off axis keeps its current value, whatever the caller worked out for it.
        if (!horizontal)
        {
            p.X = content.AnchoredPosition.X;
        }
        if (!vertical)
        {
            p.Y = content.AnchoredPosition.Y;
        }
        if (p != content.AnchoredPosition)
        {
            // The position is stored before the event, so listeners receive the new normalised
            // position.
            content.AnchoredPosition = p;
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Stops the content where it is.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        _elasticVelocity = Vector2.Zero;
    }

    /// <summary>
    /// Catches coasting content at once. Elastic content that is out of bounds still springs back
    /// until a drag actually begins.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button == PointerButton.Primary)
        {
            StopMovement();
        }
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Primary || content is null)
        {
            return;
        }
        Dragging = true;
        // From the press point, so the content stays under the finger instead of lagging by the drag threshold.
        _dragStartPointer = ToViewport(e.PressWorldPosition);
        _contentStartPosition = content.AnchoredPosition;
        StopMovement();
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!Dragging || content is null)
        {
            return;
        }
        var local = ToViewport(e.WorldPosition);
        // Measured from the start of the drag rather than added up per event, so edge corrections
        // do not build up into drift.
        var pos = _contentStartPosition + (local - _dragStartPointer);
        var offset = CalculateOffset(pos - content.AnchoredPosition);
        // Adding the offset puts the content exactly on the edge; the elastic branch then gives
        // back part of the overshoot.
        pos += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            var v = Viewport.Rect;
            if (offset.X != 0)
            {
                pos.X -= RubberDelta(offset.X, v.Width);
            }
            if (offset.Y != 0)
            {
                pos.Y -= RubberDelta(offset.Y, v.Height);
            }
        }
        SetContentPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Primary)
        {
            // Velocity is left as it is, and OnLateUpdate coasts from it.
            Dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData e, float delta)
    {
        if (content is null)
        {
            return;
        }
        // Vertical scrolling takes precedence, and horizontal is used only when vertical is off. Y
        // points up, so a positive delta lowers the content and shows what is above.
        var d = vertical ? new Vector2(0, -delta * scrollSensitivity) : new Vector2(delta * scrollSensitivity, 0);
        var pos = content.AnchoredPosition + d;
        // Only clamped content is corrected here; an elastic overshoot is left for OnLateUpdate to
        // pull back.
        if (movementType == ScrollMovementType.Clamped)
        {
            pos += CalculateOffset(pos - content.AnchoredPosition);
        }
        SetContentPosition(pos);
    }

    /// <summary>
    /// Drag distances are taken in the viewport's own units, so a scaled canvas does not change how
    /// far the content follows the pointer.
    /// </summary>
    private Vector2 ToViewport(Vector2 world)
    {
        var l = Viewport.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(l.X, l.Y);
    }

    /// <summary>
    /// Turns an overshoot into a shorter one with the same sign that approaches the view size but
    /// does not reach it. An overshoot of 100 in a view of 200 gives (1 - 1 / 1.275) * 200, about
    /// 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - (1 / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1)) + 1))) * viewSize * MathF.Sign(overStretching);

    /// <summary>Inertia and the spring back run after the frame's updates, on unscaled time.</summary>
    protected internal override void OnLateUpdate()
    {
        if (content is null)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var pos = content.AnchoredPosition;
        // A zero time step is skipped because SmoothDamp and the drag speed both divide by it.
        if (!Dragging && dt > 0)
        {
            var offset = CalculateOffset(Vector2.Zero);
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var vel = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? pos.X : pos.Y;
                // While the content is out of bounds the spring replaces inertia on that axis; the
                // other axis may still coast.
                if (movementType == ScrollMovementType.Elastic && MathF.Abs(o) > 0.01f)
                {
                    var ev = axis == 0 ? _elasticVelocity.X : _elasticVelocity.Y;
                    var np = SmoothDamp(p, p + o, ref ev, elasticity, dt);
                    // Speeds below one unit per second are cut to zero, so that motion ends
                    // instead of fading endlessly.
                    if (MathF.Abs(ev) < 1)
                    {
                        ev = 0;
                    }
                    vel = ev;
                    p = np;
                    if (axis == 0)
                    {
                        _elasticVelocity.X = ev;
                    }
                    else
                    {
                        _elasticVelocity.Y = ev;
                    }
                }
                else if (inertia)
                {
                    // Raising to the power of dt makes the slowdown independent of frame rate: two
                    // steps of 0.01 s equal one of 0.02 s.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1)
                    {
                        vel = 0;
                    }
                    p += vel * dt;
                }
                else
                {
                    vel = 0;
                }
                if (axis == 0)
                {
                    pos.X = p;
                    velocity.X = vel;
                }
                else
                {
                    pos.Y = p;
                    velocity.Y = vel;
                }
            }
            Velocity = velocity;
            if (movementType == ScrollMovementType.Clamped)
            {
                var o = CalculateOffset(pos - content.AnchoredPosition);
                pos += o;
                // Hitting an edge ends the coasting on that axis, while the other axis keeps its
                // speed.
                if (o.X != 0)
                {
                    Velocity = Velocity with { X = 0 };
                }
                if (o.Y != 0)
                {
                    Velocity = Velocity with { Y = 0 };
                }
            }
            SetContentPosition(pos);
        }
        // Tracked even without inertia: paged views read the release speed.
        if (Dragging && dt > 0 && _hasPrev)
        {
            var newVel = (content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the latest speed to even out jitter: a frame of 0.016 s counts for
            // 16%, and one of 0.1 s or longer replaces the old value.
            Velocity = Vector2.Lerp(Velocity, newVel, MathF.Min(1, dt * 10));
        }
        // Stored while idle as well, so the first frame of a drag compares with the frame just
        // before it.
        _prevPosition = content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// Moves current towards target like a critically damped spring and updates velocity for the
    /// next call. It needs dt above zero, which OnLateUpdate ensures.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A polynomial approximation of e to the power -x, which stays between 0 and 1 even for
        // long frames.
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // A step that reaches or passes the target is set to the target, which also makes the
        // velocity zero, so the spring does not swing past the edge.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
