namespace Korvane.DataBanks;

/// <summary>The store items, loaded from "DataBanks/IAPBank".</summary>
public class IAPBank : DataBank<IAPBank, IAPConfig>
{
}
