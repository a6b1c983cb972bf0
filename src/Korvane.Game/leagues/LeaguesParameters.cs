namespace Korvane.Leagues;

/// <summary>Designer values of the league ladder; no asset is authored yet, so it reads as null.</summary>
public sealed class LeaguesParameters : StaticDataAsset<LeaguesParameters>
{
}
