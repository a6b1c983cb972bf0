using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI.Store;

/// <summary>One soft-currency pack of the store: shows its amount and sells it for its designer-set price.</summary>
public class SoftPackContentUI : Component
{
    /// <summary>The soft currency the pack grants (the name is historical: the amount is paid out in soft currency).</summary>
    public int hardCurrencyAmount;

    public CurrencyData price = new(ECurrencyType.Hard, 0);

    public Text? amountText;

    public PurchaseButton? purchaseButton;

    protected override void OnStart()
    {
        if (amountText is not null)
        {
            amountText.Value = hardCurrencyAmount.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        }
        if (purchaseButton is not null)
        {
            purchaseButton.OnPurchase += OnPackPurchased;
            purchaseButton.SetPrice(price);
        }
    }

    protected override void OnDestroy()
    {
        if (purchaseButton is not null)
        {
            purchaseButton.OnPurchase -= OnPackPurchased;
        }
    }

    private void OnPackPurchased() => ECurrencyType.Soft.Add(hardCurrencyAmount);
}
