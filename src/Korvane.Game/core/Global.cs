/*
 * Gives game code one place to reach its services, with lifetimes that differ by where each one is
 * kept. Scene components appear once their creation hook has run, plain managers are built by the
 * first read, and parameter assets are loaded by the first read. Nothing is cached here, so a
 * value read twice can differ after a scene change.
 */
using Korvane.AI;
using Korvane.Cameras;
using Korvane.Cards;
using Korvane.Flow;
using Korvane.IAP;
using Korvane.Leagues;
using Korvane.Levels;
using Korvane.Levels.Food;
using Korvane.Progress;
using Korvane.Tutorials;
using Korvane.UI;
using Korvane.Units;
using Korvane.Upgrades;

namespace Korvane;

/// <summary>
/// Static access to every long-lived service. It holds no state: each accessor forwards to where the service keeps
/// its one instance. A service whose scene is not loaded, or whose asset is missing, reads as null.
/// </summary>
public static class Global
{
    public static GameController? GameController => StaticComponent<GameController>.Instance;
    public static UIController? UIController => UIController.Instance;
    public static CameraController? CameraController => StaticComponent<CameraController>.Instance;
    /// <summary>
    /// Set when the arena's controller is created and again when its match starts; cleared on
    /// destruction only if that controller is still the current one.
    /// </summary>
    public static LevelController? LevelController => LevelController.Current;
    public static NavMeshAgentsPriorityController? NavMeshAgentsPriorityController => NavMeshAgentsPriorityController.Instance;
    public static AudioManager? AudioManager => AudioManager.Instance;
    public static UpgradesManager? UpgradesManager => StaticComponent<UpgradesManager>.Instance;
    public static IAPManager? IAP => StaticComponent<IAPManager>.Instance;
    public static VFXManager? VFXManager => VFXManager.Instance;
    /// <summary>
    /// Never null, since the first read constructs the manager. Construction does not initialise
    /// it: EnterPoint does that before the first frame, tutorials first, then leagues, then cards.
    /// </summary>
    public static TutorialsManager TutorialsManager => Singleton<TutorialsManager>.Instance;
    public static LeaguesManager LeaguesManager => Singleton<LeaguesManager>.Instance;
    public static CardsManager CardsManager => Singleton<CardsManager>.Instance;
    public static CoroutinesHolder? CoroutinesHolder => CoroutinesHolder.Current;
    public static CurrencyAnimator? CurrencyAnimator => CurrencyAnimator.Instance;
    public static PlayerProgress? PlayerProgress => PlayerProgress.Instance;
    /// <summary>
    /// The class name is part of the resource path, here "Parameters/GeneralParameters", so
    /// renaming the class means renaming the asset too.
    /// </summary>
    public static GeneralParameters? GeneralParameters => StaticDataAsset<GeneralParameters>.Instance;
    public static LevelsParameters? LevelsParameters => StaticDataAsset<LevelsParameters>.Instance;
    public static UpgradesParameters? UpgradesParameters => StaticDataAsset<UpgradesParameters>.Instance;
    public static FoodParameters? FoodParameters => StaticDataAsset<FoodParameters>.Instance;
    public static TutorialsParameters? TutorialsParameters => StaticDataAsset<TutorialsParameters>.Instance;
    public static LeaguesParameters? LeaguesParameters => StaticDataAsset<LeaguesParameters>.Instance;
    public static CardsParameters? CardsParameters => StaticDataAsset<CardsParameters>.Instance;
    public static AIParameters? AIParameters => StaticDataAsset<AIParameters>.Instance;
    public static CardsBank? CardsBank => DataBank<CardsBank, CardConfig>.Instance;
}
