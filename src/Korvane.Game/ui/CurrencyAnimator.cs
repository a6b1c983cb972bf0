using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// Flies reward icons into the currency counters. Only its registration exists so far; the fly-in itself comes
/// with the result screens.
/// </summary>
public sealed class CurrencyAnimator : Component
{
    static CurrencyAnimator() => GameStatics.Register(static () => instance = null);

    private static CurrencyAnimator? instance;

    public static CurrencyAnimator? Instance => instance;

    protected override void OnCreate() => instance = this;
}
