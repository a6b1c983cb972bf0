/*
 * Drives a slider and its optional caption, either from a current and maximum pair or from a ready
 * fraction that leaves the caption alone.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI;

/// <summary>A slider with a "current / max" caption.</summary>
public sealed class ProgressBarUI : Component
{
    [DesignerField]
    internal Slider? slider;

    [DesignerField]
    internal Engine.UI.Text? valueText;

    [DesignerField]
    internal string valueFormat = "{0}/{1}";

    public void SetValue(float current, float max)
    {
        if (valueText is not null)
        {
            // Fractions are dropped, not rounded: 99.9 of 100 reads "99/100" while the slider gets
            // 0.999.
            valueText.text = string.Format(CultureInfo.InvariantCulture, valueFormat, (long)MathF.Truncate(current), (long)MathF.Truncate(max));
        }
        slider?.Value = current / max;
    }

    public void SetValue(float value) => slider?.Value = value;
}
