using Korvane.Engine;
using Korvane.Progress;

namespace Korvane.Startup;

/// <summary>
/// Starts the game. Its creation hook runs with every other creation hook of the start-up scene (the save record
/// is loaded before anything reads it); before the first frame it initialises the services in a fixed order,
/// announces <see cref="EventBus.GameInitialized"/> and removes itself.
/// </summary>
public sealed class EnterPoint : Component
{
    public const int TargetFrameRate = 60;

    protected override void OnCreate()
    {
        Time.TargetFrameRate = TargetFrameRate;
        // One finger only: the engine tracks a single pointer, so there is no multi-touch to switch off.
        PlayerProgress.Load();
    }

    protected override void OnStart()
    {
        Initialize();
        EventBus.GameInitialized.Raise();
        Destroy(SceneObject);
    }

    private static void Initialize()
    {
        Analytics.Current.Initialize();
        Logger.Debug("Start-up: analytics initialised");
        Global.TutorialsManager.Initialize();
        Logger.Debug("Start-up: tutorials manager initialised");
        Global.LeaguesManager.Initialize();
        Logger.Debug("Start-up: leagues manager initialised");
        Global.CardsManager.Initialize();
        Logger.Debug("Start-up: cards manager initialised");
    }
}
