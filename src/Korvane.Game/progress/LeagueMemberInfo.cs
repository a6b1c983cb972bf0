/*
 * Plain stored data for one league rival; the constructor turns a null name into "", as
 * LeaguesData.Repair does after loading.
 */
namespace Korvane.Leagues;

/// <summary>A generated member of the player's league.</summary>
public sealed class LeagueMemberInfo
{
    public string Name = "";
    public int Points;
    public int AvatarIndex;

    public LeagueMemberInfo()
    {
    }

    public LeagueMemberInfo(string name, int points, int avatarIndex)
    {
        Name = name ?? "";
        Points = points;
        AvatarIndex = avatarIndex;
    }
}
