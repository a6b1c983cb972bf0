/*
 * Turns a number in a range into anchor positions for a fill and a handle, and turns pointer
 * positions back into that number. Presses and drags go through SetFromPointer to NormalizedValue
 * and then Value, so they end in Set, which clamps, rounds, stores, redraws and raises the event.
 * Code that writes the value field directly skips all of that until UpdateVisuals next runs.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching <see cref="fillRect"/>
/// and placing <see cref="handleRect"/>; dragging along it sets the value when interactable.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public float value;

    [NotDesignerField]
    public UIEvent<float> onValueChanged = new();

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of a division by zero. A descending range works too: min 10,
        // max 0 and value 7.5 give -2.5 / -10 = 0.25. The clamp keeps the visuals within the track
        // when the field holds an out-of-range value.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = float.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are ordered
        // first.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers)
        {
            // Midpoints round to the even number: 0.5 becomes 0 and 1.5 becomes 2.
            v = MathF.Round(v);
        }
        if (v == value)
        {
            // Redraws even without a change, because the bounds or direction may differ since the
            // last call; no event is raised.
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Places fill and handle for the current value (also called by the layout pass).</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical)
            {
                if (reversed)
                {
                    min.Y = 1 - n;
                }
                else
                {
                    max.Y = n;
                }
            }
            else if (reversed)
            {
                // Fill grows from the right edge: n = 0.25 gives anchors from 0.75 to 1.
                min.X = 1 - n;
            }
            else
            {
                max.X = n;
            }
            if (fillRect.AnchorMin != min || fillRect.AnchorMax != max)
            {
                fillRect.Set(min, max, fillRect.Pivot, fillRect.AnchoredPosition, fillRect.SizeDelta);
            }
        }
        if (handleRect is not null)
        {
            // Both anchors share p on the sliding axis and span 0 to 1 across it, so only the
            // handle's position along the track follows the value.
            var p = reversed ? 1 - n : n;
            var a = vertical ? new Vector2(0, p) : new Vector2(p, 0);
            var b = vertical ? new Vector2(1, p) : new Vector2(p, 1);
            if (handleRect.AnchorMin != a || handleRect.AnchorMax != b)
            {
                handleRect.Set(a, b, handleRect.Pivot, handleRect.AnchoredPosition, handleRect.SizeDelta);
            }
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // The base records the press and tint first; the value then jumps to the pressed point
        // without waiting for a drag.
        base.OnPointerDown(e);
        if (e.Button == PointerButton.Primary && IsInteractable())
        {
            SetFromPointer(e);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == PointerButton.Primary && IsInteractable())
        {
            SetFromPointer(e);
        }
    }

    private void SetFromPointer(PointerEventData e)
    {
        var rt = (RectTransform)Transform;
        var local = rt.InverseTransformPoint(new Vector3(e.WorldPosition, 0));
        var r = rt.Rect;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Fraction of the track from its left or bottom edge. With r.X = -100, width 200 and
        // local.X = -50 it is 0.25, which RightToLeft turns into 0.75. The minimum divisor covers
        // a rectangle of zero size.
        var t = vertical ? (local.Y - r.Y) / MathF.Max(r.Height, 1e-6f) : (local.X - r.X) / MathF.Max(r.Width, 1e-6f);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = reversed ? 1 - t : t;
    }
}
