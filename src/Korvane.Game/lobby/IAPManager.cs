using Korvane.Currencies;
using Korvane.DataBanks;
using Korvane.Rewards;

namespace Korvane.IAP;

/// <summary>Sells the store bank's items for hard currency and pays out their rewards.</summary>
public class IAPManager : StaticComponent<IAPManager>
{
    /// <summary>Spends the item's price and pays its rewards in order; with too little hard currency nothing happens.</summary>
    public void Purchase(IAPID? iapID, Action? onComplete) => PurchaseItem(iapID, onComplete);

    /// <summary>The purchase itself, usable without a manager in the scene.</summary>
    public static bool PurchaseItem(IAPID? iapID, Action? onComplete)
    {
        var config = iapID?.Item;
        if (config is null)
        {
            return false;
        }
        if (!ECurrencyType.Hard.TrySpend(config.Price))
        {
            return false;
        }
        foreach (var reward in config.Rewards)
        {
            reward?.Receive();
        }
        onComplete?.Invoke();
        return true;
    }
}
