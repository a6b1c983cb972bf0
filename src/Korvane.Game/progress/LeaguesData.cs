using Korvane.Engine;
using Korvane.Progress;

namespace Korvane.Leagues;

/// <summary>The league part of the save record. Every mutator saves the whole record at once.</summary>
public sealed class LeaguesData
{
    public const string DefaultPlayerNameFormat = "Player_{0}";

    // Five-digit numbers only, so a default name always has the same length.
    public const int DefaultPlayerNumberMin = 15343;
    public const int DefaultPlayerNumberMax = 94324;

    private bool isPlayerNameDefined;
    private string playerName = "";
    private int playerAvatarIndex;
    private int playerPoints;
    private int currentLeague;
    private LeagueMemberInfo[] members = [];

    public bool IsPlayerNameDefined => isPlayerNameDefined;
    public string PlayerName => playerName;
    public int PlayerAvatarIndex => playerAvatarIndex;
    public int PlayerPoints => playerPoints;

    /// <summary>League number, counted from 1; 0 until the player is first placed.</summary>
    public int CurrentLeague => currentLeague;

    /// <summary>The other members of the player's league, highest points first.</summary>
    public IReadOnlyList<LeagueMemberInfo> Members => members;

    public void SetDefaultPlayerName()
    {
        AssignDefaultPlayerName();
        Save();
    }

    public void SetPlayerName(string name)
    {
        playerName = name ?? "";
        isPlayerNameDefined = true;
        Save();
    }

    public void SetLeagueNumber(int leagueNumber)
    {
        currentLeague = leagueNumber;
        Save();
    }

    public void SetMembers(LeagueMemberInfo[] newMembers)
    {
        members = newMembers ?? [];
        Save();
    }

    public void SetAvatar(int index)
    {
        playerAvatarIndex = index;
        Save();
    }

    /// <summary>Adds points; a negative value removes them.</summary>
    public void AddPoints(int value)
    {
        playerPoints += value;
        Save();
    }

    /// <summary>Draws a default name without saving (used while repairing a loaded record).</summary>
    internal void AssignDefaultPlayerName()
    {
        var number = RandomSource.Shared.Range(DefaultPlayerNumberMin, DefaultPlayerNumberMax);
        playerName = string.Format(DefaultPlayerNameFormat, number);
        isPlayerNameDefined = true;
    }

    internal void Repair()
    {
        playerName ??= "";
        members = members is null ? [] : Array.FindAll(members, static m => m is not null);
        foreach (var m in members)
        {
            m.Name ??= "";
        }
    }

    private static void Save() => PlayerProgress.Instance?.Save();
}
