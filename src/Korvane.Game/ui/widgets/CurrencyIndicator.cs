/*
 * Keeps a text label in step with the player's balance of one currency. OnCreate subscribes to the
 * currency event and hooks the button found through GetComponent, and OnDestroy undoes both.
 * OnStart draws the first value, and later events for the same currency redraw it through
 * UpdateCounter.
 */
using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Meta.UI.Tabs;

namespace Korvane.UI;

/// <summary>A live short-format counter of one currency; a tap opens the store tab.</summary>
public sealed class CurrencyIndicator : Component
{
    [DesignerField]
    internal ECurrencyType currency;

    [DesignerField]
    internal Engine.UI.Text? valueText;

    private Button? button;

    public ECurrencyType Currency => currency;

    protected override void OnCreate()
    {
        EventBus.CurrencyAmountChanged.Subscribe(OnCurrencyAmountChanged);
        button = GetComponent<Button>();
        button?.onClick.AddListener(Click);
    }

    protected override void OnStart() => UpdateCounter();

    protected override void OnDestroy()
    {
        EventBus.CurrencyAmountChanged.Unsubscribe(OnCurrencyAmountChanged);
        button?.onClick.RemoveListener(Click);
    }

    public void OnCurrencyAmountChanged(CurrencyData data)
    {
        if (data.Currency == currency)
        {
            // The event only triggers the redraw; the number is read anew, so the first draw and
            // later ones share one path.
            UpdateCounter();
        }
    }

    public void UpdateCounter()
    {
        if (valueText is not null && Global.PlayerProgress is not null)
        {
            valueText.text = IntegerFormatter.FormatToShort(currency.GetAmount());
        }
    }

    public void Click() => TabsPanel.Instance?.StoreButton?.ForceSelect();
}
