namespace Korvane.Rewards;

/// <summary>What a reward pays out; currency is the only kind.</summary>
public enum ERewardType
{
    Currency = 0,
}
