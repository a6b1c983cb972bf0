namespace Korvane.Units;

/// <summary>The side a battlefield entity belongs to. Side tests compare with Player; any other value is the opponent side.</summary>
public enum EUnitTeam
{
    Player = 0,
    Opponent = 1,
    Neutral = 2,
}
