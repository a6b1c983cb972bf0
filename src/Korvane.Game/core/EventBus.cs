/*
 * Holds one shared event object per game-wide signal, so a raiser and its listeners need to know
 * only this class. Listeners call Subscribe and Unsubscribe on a field, and Raise then runs the
 * handlers synchronously on the caller's stack. The static constructor registers ClearAll with
 * GameStatics, which empties the events on a reset. A new event must be added in three places: its
 * field, HasHandlerOf and ClearAll; if one is missed, leak checks overlook its handlers or they
 * outlive a reset.
 */
using Korvane.Cards;
using Korvane.Currencies;
using Korvane.Tutorials;
using Korvane.UI;
using Korvane.Units;

namespace Korvane;

/// <summary>
/// The game-wide events through which systems that do not know each other talk. Each listener pairs its
/// subscription with an unsubscription (creation and destruction, or enabling and disabling).
/// </summary>
public static class EventBus
{
    /// <summary>
    /// A raise is not remembered: a listener that subscribes after it gets no call until the next
    /// one. An exception in one handler also ends that raise, so later handlers are skipped.
    /// </summary>
    public static readonly GameEvent GameInitialized = new();
    public static readonly GameEvent<CurrencyData> CurrencyAmountChanged = new();
    public static readonly GameEvent PlayerDamaged = new();
    public static readonly GameEvent<int> FoodAmountChanged = new();
    public static readonly GameEvent<float> FoodProgressChanged = new();
    public static readonly GameEvent<int> CoinsCollectedChanged = new();
    public static readonly GameEvent PlayerUnitSpawned = new();
    public static readonly GameEvent MapScrolled = new();
    public static readonly GameEvent GoldChanged = new();
    public static readonly GameEvent<CardConfig> CardUnlocked = new();
    public static readonly GameEvent BuildingStarted = new();
    public static readonly GameEvent BuildingEnded = new();
    /// <summary>
    /// The card comes first here, while UnitTrained passes the team first.
    /// </summary>
    public static readonly GameEvent<CardConfig, EUnitTeam> ApplyCard = new();
    public static readonly GameEvent<CardConfig, int> UpgradeBuilding = new();
    public static readonly GameEvent<EUnitTeam, CardConfig> UnitTrained = new();
    public static readonly GameEvent<UIScreenBase> ScreenShown = new();
    public static readonly GameEvent<UIScreenBase> ScreenHidden = new();
    public static readonly GameEvent<ETutorialType> TutorialCompleted = new();
    public static readonly GameEvent BuildingHUDOpened = new();
    public static readonly GameEvent BuildingHUDClosed = new();

    /// <summary>
    /// Runs on the first use of this class, after the field initializers, so the events exist
    /// before ClearAll can be called.
    /// </summary>
    static EventBus() => GameStatics.Register(ClearAll);

    /// <summary>True if any event still holds a handler bound to <paramref name="target"/> (leak checks).</summary>
    public static bool HasHandlerOf(object target) =>
        GameInitialized.HasHandlerOf(target) || CurrencyAmountChanged.HasHandlerOf(target) || PlayerDamaged.HasHandlerOf(target)
        || FoodAmountChanged.HasHandlerOf(target) || FoodProgressChanged.HasHandlerOf(target) || CoinsCollectedChanged.HasHandlerOf(target)
        || PlayerUnitSpawned.HasHandlerOf(target) || MapScrolled.HasHandlerOf(target) || GoldChanged.HasHandlerOf(target)
        || CardUnlocked.HasHandlerOf(target) || BuildingStarted.HasHandlerOf(target) || BuildingEnded.HasHandlerOf(target)
        || ApplyCard.HasHandlerOf(target) || UpgradeBuilding.HasHandlerOf(target) || UnitTrained.HasHandlerOf(target)
        || ScreenShown.HasHandlerOf(target) || ScreenHidden.HasHandlerOf(target) || TutorialCompleted.HasHandlerOf(target)
        || BuildingHUDOpened.HasHandlerOf(target) || BuildingHUDClosed.HasHandlerOf(target);

    /// <summary>
    /// Swaps each event's handler array for an empty one but keeps the event object, so references
    /// to it stay valid. A raise already in progress still finishes the array it started with.
    /// </summary>
    private static void ClearAll()
    {
        GameInitialized.Clear();
        CurrencyAmountChanged.Clear();
        PlayerDamaged.Clear();
        FoodAmountChanged.Clear();
        FoodProgressChanged.Clear();
        CoinsCollectedChanged.Clear();
        PlayerUnitSpawned.Clear();
        MapScrolled.Clear();
        GoldChanged.Clear();
        CardUnlocked.Clear();
        BuildingStarted.Clear();
        BuildingEnded.Clear();
        ApplyCard.Clear();
        UpgradeBuilding.Clear();
        UnitTrained.Clear();
        ScreenShown.Clear();
        ScreenHidden.Clear();
        TutorialCompleted.Clear();
        BuildingHUDOpened.Clear();
        BuildingHUDClosed.Clear();
    }
}
