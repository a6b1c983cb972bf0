namespace Korvane.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination is not reachable; the path ends at the nearest reachable point.</summary>
    Partial,

    /// <summary>No path (no destination yet, or the agent stands off every walkable cell).</summary>
    Invalid,
}
