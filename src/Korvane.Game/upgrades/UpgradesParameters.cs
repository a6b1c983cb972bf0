namespace Korvane.Upgrades;

/// <summary>Designer values of the talent tree; no asset is authored yet, so it reads as null.</summary>
public sealed class UpgradesParameters : StaticDataAsset<UpgradesParameters>
{
}
