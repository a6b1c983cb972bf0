using Korvane.Currencies;

namespace Korvane.Rewards;

public static class RewardExtensions
{
    /// <summary>Grants a reward. A reward type without a receiver is a programming error and grants nothing.</summary>
    public static void Receive(this Reward reward)
    {
        switch (reward.Type)
        {
            case ERewardType.Currency:
                reward.Currency.Add(reward.Amount);
                break;
            default:
                throw new NotImplementedException(string.Format("Not implemented reward receive for {0}!", reward.Type));
        }
    }
}
