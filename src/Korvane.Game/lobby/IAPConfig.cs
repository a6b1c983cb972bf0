using Korvane.Rewards;

namespace Korvane.DataBanks;

/// <summary>A store item bought with hard currency: its price and what it pays out.</summary>
public class IAPConfig : DataBankItem
{
    public int price;

    public Reward[] rewards = [];

    public int Price => price;

    public Reward[] Rewards => rewards;
}
