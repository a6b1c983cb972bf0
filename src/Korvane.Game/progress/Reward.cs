/*
 * Holds a payout's kind, currency and amount, which callers can pass in only through the
 * constructor; RewardExtensions.Receive reads them, adds the amount when the kind is Currency and
 * throws for any other kind.
 */
using Korvane.Currencies;
using Korvane.Engine;

namespace Korvane.Rewards;

/// <summary>A designer-set payout of a store offer.</summary>
public sealed class Reward
{
    [DesignerField]
    private ERewardType type;

    [DesignerField]
    private ECurrencyType currency;

    [DesignerField]
    private long amount;

    public Reward()
    {
    }

    public Reward(ERewardType type, ECurrencyType currency, long amount)
    {
        this.type = type;
        this.currency = currency;
        this.amount = amount;
    }

    public ERewardType Type => type;
    public ECurrencyType Currency => currency;
    public long Amount => amount;
}
