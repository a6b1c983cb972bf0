/*
 * Ties a button to a price in one currency. SetPrice stores the price, draws it and rechecks the
 * balance, and currency events repeat that check, so ToggleState keeps the button's state current.
 * A tap runs Click, which goes on to Purchase only while CanBuy holds. Purchase then spends and
 * raises OnPurchase in the order chosen by spendMoneyAfterEvent, before the sound and haptic.
 */
using Korvane.Currencies;
using Korvane.DataBanks;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI;

/// <summary>
/// A button that shows a currency price, is interactable only while the player can pay, and on a tap spends
/// the price, tells its owner, and plays a sound and a haptic.
/// </summary>
public class PurchaseButton : Component
{
    [DesignerField]
    internal Image? priceIcon;

    [DesignerField]
    internal Engine.UI.Text? priceText;

    [DesignerField]
    internal bool spendMoneyAfterEvent;

    [DesignerField]
    internal SoundID? purchaseSound;

    [DesignerField]
    internal bool customCurrencyData;

    [DesignerField]
    internal CurrencyData? currencyData;

    private Button? button;

    public event Action? OnPurchase;

    public Engine.UI.Text? PriceText => priceText;

    public CurrencyData? Price => currencyData;

    /// <summary>
    /// The balance is asked again here, so a tap does not rest on the button state left by the last
    /// event alone.
    /// </summary>
    public bool CanBuy => currencyData is not null && currencyData.IsEnoughCurrency() && button is not null && button.interactable && Enabled;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        // The button's press calls Click (the wiring designers would otherwise make by hand in every template).
        button?.onClick.AddListener(Click);
    }

    protected override void OnStart()
    {
        // With customCurrencyData set, the designer's price is not drawn here, and the owner
        // supplies one through SetPrice.
        if (!customCurrencyData && currencyData is not null)
        {
            SetPrice(currencyData);
        }
        EventBus.CurrencyAmountChanged.Subscribe(CheckCurrency);
    }

    protected override void OnDestroy()
    {
        EventBus.CurrencyAmountChanged.Unsubscribe(CheckCurrency);
        button?.onClick.RemoveListener(Click);
    }

    public void SetPrice(CurrencyData priceData)
    {
        currencyData = priceData;
        if (priceIcon is not null)
        {
            priceIcon.sprite = Global.GeneralParameters?.GetCurrencyIcon(priceData.Currency);
        }
        if (priceText is not null)
        {
            priceText.text = IntegerFormatter.FormatToShort(priceData.Amount);
        }
        CheckCurrency();
    }

    public void CheckCurrency()
    {
        if (currencyData is not null)
        {
            ToggleState(currencyData.Currency.IsEnoughCurrency(currencyData.Amount));
        }
    }

    public void CheckCurrency(CurrencyData changedCurrencyData)
    {
        if (currencyData is not null && changedCurrencyData.Currency == currencyData.Currency)
        {
            // The event's amount is taken as the new balance: for a price of 50, an event with 50
            // enables the button and one with 49 disables it.
            ToggleState(changedCurrencyData.Amount >= currencyData.Amount);
        }
    }

    public void ToggleState(bool isActive)
    {
        if (button is not null)
        {
            button.Interactable = isActive;
        }
    }

    public virtual void Click()
    {
        if (CanBuy)
        {
            Purchase();
        }
    }

    public void Purchase()
    {
        if (currencyData is null)
        {
            return;
        }
        if (spendMoneyAfterEvent)
        {
            // A handler may call SetPrice and replace currencyData, for example raising 100 to 200
            // for the next level. The copy made beforehand keeps the charge at the 100 that was
            // shown when the player tapped.
            var price = new CurrencyData(currencyData.Currency, currencyData.Amount);
            OnPurchase?.Invoke();
            price.Currency.TrySpend(price.Amount);
        }
        else
        {
            currencyData.Currency.TrySpend(currencyData.Amount);
            OnPurchase?.Invoke();
        }
        purchaseSound?.Play();
        HapticPreset.MediumImpact.Play();
    }
}
