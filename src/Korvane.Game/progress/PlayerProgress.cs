using System.Text.Json;
using Korvane.Cards;
using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Leagues;
using Korvane.Tutorials;
using Korvane.Upgrades;

namespace Korvane.Progress;

// Designer and stored fields are filled by the content loader and the save reader, not by code.
#pragma warning disable CS0649

/// <summary>
/// Everything the game remembers between launches: one record, kept in memory once and stored as one JSON text
/// under <see cref="PrefsKey"/>. Every change that matters is followed at once by a save of the whole record.
/// The field order below is the stored member order.
/// </summary>
public sealed class PlayerProgress
{
    public const string PrefsKey = "Korvane_PlayerProgress";
    public const int CurrentVersion = 1;

    private int version;
    private bool isSoundsEnabled = true;
    private bool isVibrationEnabled;
    private List<PurchasedNodeData> purchasedUpgrades = new();
    private CurrencyManager currenciesData = new();
    private bool isTutorialComplete;
    private LevelProgress levelProgress = new();
    private bool upgradesTabUnlocked;
    private bool spawnUnitTutorialCompleted;
    private int receivedHardRewards;
    private bool isUpgradesUnlocked;
    private bool isTalentsUnlocked;
    private bool isFirstTutorialCompleted;
    private TutorialsData tutorialsData = new();
    private LeaguesData leaguesData = new();
    private CardsData cardsData = new();
    private bool isTutorialLeagueCompleted;
    private int plays;

    private static bool saveFailing;

    static PlayerProgress() => GameStatics.Register(static () =>
    {
        Instance = null;
        saveFailing = false;
    });

    public static PlayerProgress? Instance { get; private set; }

    public int Version => version;
    public bool IsSoundsEnabled => isSoundsEnabled;
    public bool IsVibrationEnabled => isVibrationEnabled;
    public CurrencyManager CurrenciesData => currenciesData;
    public IReadOnlyList<PurchasedNodeData> PurchasedUpgrades => purchasedUpgrades;
    public bool IsTutorialComplete => isTutorialComplete;
    public LevelProgress LevelProgress => levelProgress;
    public bool UpgradesTabUnlocked => upgradesTabUnlocked;
    public bool SpawnUnitTutorialCompleted => spawnUnitTutorialCompleted;
    public int ReceivedHardRewards => receivedHardRewards;
    public bool IsUpgradesUnlocked => isUpgradesUnlocked;
    public bool IsTalentsUnlocked => isTalentsUnlocked;
    public bool IsFirstTutorialCompleted => isFirstTutorialCompleted;
    public TutorialsData TutorialsData => tutorialsData;
    public LeaguesData LeaguesData => leaguesData;
    public CardsData CardsData => cardsData;
    public bool IsTutorialLeagueCompleted => isTutorialLeagueCompleted;
    public int Plays => plays;

    /// <summary>A saved match can be resumed: the designer allows it and the mid-match record holds one.</summary>
    public bool HasSavedProgressForCurrentLevel =>
        (Global.GeneralParameters?.SaveLevelProgress ?? false) && levelProgress.AgeIndex >= 0;

    /// <summary>Reads the stored record, or creates a new one; a start-up always ends with the record saved at the current version.</summary>
    public static void Load()
    {
        var text = Preferences.Current.GetString(PrefsKey, "");
        if (string.IsNullOrEmpty(text))
        {
            CreatePlayerProgress();
        }
        else
        {
            var loaded = PlayerProgressReader.Read(text, out var problem);
            if (problem is not null)
            {
                var keptAt = ProgressKeeper.KeepAside(Preferences.Current, PrefsKey, text);
                Logger.Warning($"Player progress under \"{PrefsKey}\" could not be read ({problem}); the old text is kept in {keptAt} and a new record was started.");
            }
            if (loaded is null)
            {
                CreatePlayerProgress();
            }
            else
            {
                Instance = loaded;
            }
        }
        var progress = Instance!;
        if (progress.version == 0)
        {
            progress.version = 1;
            progress.Save();
        }
        progress.Initialize();
        progress.TryPatch();
    }

    /// <summary>Makes a new record with the first-launch values, makes it current and saves it.</summary>
    public static void CreatePlayerProgress()
    {
        var progress = new PlayerProgress();
        Instance = progress;
        progress.isSoundsEnabled = true;
        progress.isVibrationEnabled = false;
        progress.leaguesData.SetDefaultPlayerName();
        progress.Save();
    }

    /// <summary>
    /// Writes the whole record under <see cref="PrefsKey"/> and flushes the store at once. A store that cannot be
    /// written (a full disk) does not stop the game: the record stays in memory, the next save tries again, and the
    /// log says so once per run of failures.
    /// </summary>
    public void Save()
    {
        var preferences = Preferences.Current;
        preferences.SetString(PrefsKey, ToJson());
        try
        {
            preferences.Save();
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing)
            {
                Logger.Warning($"Player progress could not be written to {preferences.FilePath} ({e.Message}); it is kept in memory and saved again with the next change.");
            }
            saveFailing = true;
        }
    }

    /// <summary>The stored text of this record.</summary>
    public string ToJson() => ProgressJson.Serialize(this);

    public void SetSoundEnabled(bool value)
    {
        isSoundsEnabled = value;
        Save();
    }

    public void SetVibrationEnabled(bool value)
    {
        isVibrationEnabled = value;
        Haptics.Current.Enabled = value;
        Save();
    }

    public void AddPurchasedUpgrade(PurchasedNodeData node)
    {
        purchasedUpgrades.Add(node);
        Save();
    }

    /// <summary>Drops the mid-match record; the next save writes the fresh one.</summary>
    public void ClearLevelProgress() => levelProgress = new LevelProgress();

    public void UnlockUpgrades()
    {
        isUpgradesUnlocked = true;
        Save();
    }

    public void UnlockTalents()
    {
        isTalentsUnlocked = true;
        Save();
    }

    public void CompleteFirstTutorial()
    {
        if (isFirstTutorialCompleted)
        {
            return;
        }
        isFirstTutorialCompleted = true;
        Save();
    }

    public void CompleteSpawnUnitTutorial()
    {
        if (spawnUnitTutorialCompleted)
        {
            return;
        }
        spawnUnitTutorialCompleted = true;
        Save();
    }

    /// <summary>Not saved by itself: the end of a match saves right after.</summary>
    public void SetTutorialLeagueCompleted() => isTutorialLeagueCompleted = true;

    public void CompleteLevel()
    {
        plays++;
        Save();
    }

    /// <summary>Brings an older record up to the current format and saves it.</summary>
    public void TryPatch()
    {
        version = CurrentVersion;
        Save();
    }

    /// <summary>Applies the stored vibration switch to the haptics service.</summary>
    public void Initialize() => Haptics.Current.Enabled = isVibrationEnabled;

    /// <summary>Fills what a damaged or older record left empty with the values of a new record.</summary>
    internal void Repair(JsonElement stored)
    {
        purchasedUpgrades ??= new List<PurchasedNodeData>();
        purchasedUpgrades.RemoveAll(static n => n is null);
        foreach (var node in purchasedUpgrades)
        {
            node.NodeIndex ??= [];
        }
        currenciesData ??= new CurrencyManager();
        currenciesData.Repair();
        levelProgress ??= new LevelProgress();
        tutorialsData ??= new TutorialsData();
        tutorialsData.Repair();
        cardsData ??= new CardsData();
        var leagues = stored.TryGetProperty(nameof(leaguesData), out var l) && l.ValueKind == JsonValueKind.Object ? l : default;
        if (leaguesData is null || leagues.ValueKind != JsonValueKind.Object
            || !leagues.TryGetProperty("playerName", out var name) || name.ValueKind != JsonValueKind.String)
        {
            // A record from before the league ladder: give it the name a new player would get.
            leaguesData ??= new LeaguesData();
            leaguesData.AssignDefaultPlayerName();
        }
        leaguesData.Repair();
    }
}
