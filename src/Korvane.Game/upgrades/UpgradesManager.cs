namespace Korvane.Upgrades;

/// <summary>
/// Owner of the talent tree's purchases. Only its registration exists so far; the tree model comes with the
/// upgrades screen.
/// </summary>
public sealed class UpgradesManager : StaticComponent<UpgradesManager>
{
}
