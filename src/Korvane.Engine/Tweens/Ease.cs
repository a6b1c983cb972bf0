namespace Korvane.Engine;

/// <summary>Easing curves for tweens. <see cref="OutQuad"/> is what a tween uses unless told otherwise.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InBack,
    OutBack,
}

/// <summary>Evaluates <see cref="Ease"/> curves: 0 maps to 0 and 1 to 1; the Back curves overshoot in between.</summary>
public static class EaseCurves
{
    /// <summary>The usual overshoot of the Back curves (about 10 % past the end).</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InBack:
                return t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + (u * u * (((BackOvershoot + 1f) * u) + BackOvershoot));
                }
            default:
                return t;
        }
    }
}
