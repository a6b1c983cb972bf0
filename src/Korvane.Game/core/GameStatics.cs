namespace Korvane;

/// <summary>
/// Every static registration of the game (singletons, scene-component instances, cached assets, event listeners)
/// signs up here, so that a test host can start each test from a clean slate. The game itself never resets:
/// a real run has one engine for its whole life.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset action; call it once per static holder (for example from a static constructor).</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        Resets.Add(reset);
    }

    /// <summary>Runs every registered reset: instances, caches and event listeners go back to their first-use state.</summary>
    public static void ResetForTests()
    {
        foreach (var reset in Resets.ToArray())
        {
            reset();
        }
    }
}
