using Korvane.Engine;

namespace Korvane;

/// <summary>The click haptic and click sound that buttons, tabs and toggles share.</summary>
public static class ClickFeedback
{
    public static void PlayClickHaptic()
    {
        var parameters = Global.GeneralParameters;
        if (parameters is not null)
        {
            Haptics.Current.Play(parameters.ClickHaptic);
        }
    }

    public static void PlayClickSound() => Global.GeneralParameters?.ButtonClickSound?.Play();
}
