using Korvane.Engine;

namespace Korvane.Units;

/// <summary>
/// Hands out avoidance priorities to soldiers' navigation agents. Only its registration exists so far; the
/// priority rules come with the soldiers.
/// </summary>
public sealed class NavMeshAgentsPriorityController : Component
{
    static NavMeshAgentsPriorityController() => GameStatics.Register(static () => Instance = null);

    public static NavMeshAgentsPriorityController? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;
}
