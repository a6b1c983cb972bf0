/*
 * Builds tweens that move one UI value to an end value over a duration. Each method gives Tween.To
 * a getter and a setter over the component, tags the result with SetTarget and returns it, so
 * callers can chain further settings. No state is kept here.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Tweens of UI values. Each tween targets the component it animates, so killing by target or destroying the widget ends it.</summary>
public static class UITweens
{
    public static Tween AnchoredMoveTo(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).SetTarget(rt);

    /// <summary>
    /// The setter re-reads the position on each write and replaces X alone, so Y can be animated at
    /// the same time: at (10, 50), a step to 30 writes (30, 50). AnchoredMoveTo writes both axes
    /// and would compete with it.
    /// </summary>
    public static Tween AnchoredMoveXTo(this RectTransform rt, float endX, float duration) =>
        Tween.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, endX, duration).SetTarget(rt);

    public static Tween AnchoredMoveYTo(this RectTransform rt, float endY, float duration) =>
        Tween.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, endY, duration).SetTarget(rt);

    public static Tween SizeTo(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration).SetTarget(rt);

    public static Tween FadeTo(this CanvasGroup g, float alpha, float duration) =>
        Tween.To(() => g.alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    /// <summary>Fades a graphic's own colour alpha (image or label).</summary>
    public static Tween FadeTo(this Graphic g, float alpha, float duration) =>
        Tween.To(() => g.color.A, v => g.color = g.color with { A = v }, alpha, duration).SetTarget(g);

    /// <summary>
    /// Writes the whole colour, alpha included, so it competes with a FadeTo running on the same
    /// graphic.
    /// </summary>
    public static Tween ColorTo(this Graphic g, Color end, float duration) =>
        Tween.To(() => g.color, v => g.color = v, end, duration).SetTarget(g);

    public static Tween FillTo(this Image image, float amount, float duration) =>
        Tween.To(() => image.fillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image);

    public static Tween ValueTo(this Slider slider, float value, float duration) =>
        Tween.To(() => slider.value, v => slider.Value = v, value, duration).SetTarget(slider);
}
