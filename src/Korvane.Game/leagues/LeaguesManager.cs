using Korvane.Progress;

namespace Korvane.Leagues;

/// <summary>
/// The league ladder. For now it only binds the league part of the save record at start-up; the simulation
/// (member generation, points, promotion, the leaderboard popup) arrives with the leagues.
/// </summary>
public sealed class LeaguesManager : Singleton<LeaguesManager>
{
    private LeaguesData? data;

    public LeaguesData? Data => data;
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        data = PlayerProgress.Instance?.LeaguesData;
        IsInitialized = true;
    }

    /// <summary>Called each time the lobby scene has finished loading; nothing is pending until the ladder exists.</summary>
    public void ShowLeaderboardIfNeeded()
    {
    }
}
