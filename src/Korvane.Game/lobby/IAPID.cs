namespace Korvane.DataBanks;

/// <summary>A designer-set reference to a store item of the store bank.</summary>
public class IAPID : DataBankItemID<IAPBank, IAPConfig>
{
    public IAPID()
    {
    }

    public IAPID(int id) : base(id)
    {
    }
}
