using Korvane.Engine;

namespace Korvane.Levels;

/// <summary>
/// The match controller of an arena scene (one per arena). The scene flow calls <see cref="StartLevel"/> once the
/// arena scene is active; the battle builds the bases in <see cref="InitLevel"/>.
/// </summary>
public class LevelController : Component
{
    private LevelConfig? currentLevelConfig;

    static LevelController() => GameStatics.Register(static () => Current = null);

    /// <summary>The controller of the loaded arena; null once that arena scene is gone.</summary>
    public static LevelController? Current { get; private set; }

    public LevelConfig? CurrentLevelConfig => currentLevelConfig;

    /// <summary>Soft currency gained in the match; set only when a saved match is resumed.</summary>
    public double GainedSoftCurrency { get; protected set; }

    public bool IsLevelStarted { get; private set; }

    public virtual void StartLevel()
    {
        Current = this;
        currentLevelConfig = Global.GameController?.GetCurrentLevelConfig();
        var progress = Global.PlayerProgress;
        if (progress is not null && progress.HasSavedProgressForCurrentLevel)
        {
            GainedSoftCurrency = progress.LevelProgress.GainedSoftCurrency;
            EventBus.CoinsCollectedChanged.Raise((int)GainedSoftCurrency);
        }
        IsLevelStarted = true;
        InitLevel();
    }

    /// <summary>Creates both sides of the match; the battle overrides it.</summary>
    protected virtual void InitLevel()
    {
    }

    protected override void OnCreate() => Current = this;

    protected override void OnStart() => EventBus.GoldChanged.Raise();

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
