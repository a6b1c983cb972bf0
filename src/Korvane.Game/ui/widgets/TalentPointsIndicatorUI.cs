using System.Globalization;
using Korvane.Currencies;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>The hard-currency balance with every digit (talent points are spent one by one, so none is abbreviated).</summary>
public sealed class TalentPointsIndicatorUI : Component
{
    [DesignerField]
    internal Engine.UI.Text? valueText;

    protected override void OnStart()
    {
        EventBus.CurrencyAmountChanged.Subscribe(OnCurrencyAmountChanged);
        UpdateValueText();
    }

    protected override void OnDestroy() => EventBus.CurrencyAmountChanged.Unsubscribe(OnCurrencyAmountChanged);

    public void OnCurrencyAmountChanged(CurrencyData data) => UpdateValueText();

    public void UpdateValueText()
    {
        if (valueText is not null && Global.PlayerProgress is not null)
        {
            valueText.text = ECurrencyType.Hard.GetAmount().ToString(CultureInfo.InvariantCulture);
        }
    }
}
