namespace Korvane.Engine;

/// <summary>The analytics service the game initialises at start-up. It records that it was started and sends nothing.</summary>
public sealed class Analytics
{
    public static Analytics Current => EngineCore.Current.GetOrAddService(static () => new Analytics());

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        if (EngineCore.HasCurrent)
        {
            EngineCore.Current.Log.Info("Analytics initialised (no events are sent).");
        }
    }
}
