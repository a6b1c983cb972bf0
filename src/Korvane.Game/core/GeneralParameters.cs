using Korvane.Currencies;
using Korvane.DataBanks;
using Korvane.Engine;

namespace Korvane;

// Designer and stored fields are filled by the content loader and the save reader, not by code.
#pragma warning disable CS0649

/// <summary>
/// Game-wide designer values, switches, templates, sound and effect references and interface icons that belong to
/// no single subsystem. Loaded from "Parameters/GeneralParameters"; the game only reads it. Layer masks are bit
/// masks of physics layers.
/// </summary>
public sealed class GeneralParameters : StaticDataAsset<GeneralParameters>
{
    [DesignerField]
    private int rewardPerWin;

    [DesignerField]
    private int rewardPerLose;

    [DesignerField]
    private float cameraSensitivity;

    [DesignerField]
    private float cameraInertia;

    [DesignerField]
    private float initialCriticalDamageMultiplier;

    [DesignerField]
    private float healthCoefficientStep;

    [DesignerField]
    private List<float> healthCoefficients = new();

    [DesignerField]
    private float damageCoefficientStep;

    [DesignerField]
    private List<float> damageCoefficients = new();

    [DesignerField]
    private bool unlockAllTabs;

    [DesignerField]
    private bool saveLevelProgress;

    [DesignerField]
    private bool showContinuePopup;

    [DesignerField]
    private float enemiesSpawnInterval;

    [DesignerField]
    private Template? enemyHealthBarPrefab;

    [DesignerField]
    private Template? playerUnitHealthBarPrefab;

    [DesignerField]
    private Template? playerHealthBarPrefab;

    [DesignerField]
    private Template? castleHealthBarPrefab;

    [DesignerField]
    private Template? floatingText;

    [DesignerField]
    private Template? playerBasePrefab;

    [DesignerField]
    private Template? productionHUDPrefab;

    [DesignerField]
    private Template? slotBuildHUDPrefab;

    [DesignerField]
    private Template? slotTowerBuildHUDPrefab;

    [DesignerField]
    private Template? slotUpgradeHUDPrefab;

    [DesignerField]
    private Template? unitPlayerHealthBar;

    [DesignerField]
    private Template? unitOpponentHealthBar;

    [DesignerField]
    private Template? upgradeHUD;

    [DesignerField]
    private HapticPreset clickHaptic;

    [DesignerField]
    private HapticPreset levelCompleteHaptic;

    [DesignerField]
    private HapticPreset shotHaptic;

    [DesignerField]
    private SoundID buttonClickSound = new();

    [DesignerField]
    private SoundID mainMusic = new();

    [DesignerField]
    private SoundID lobbyMusic = new();

    [DesignerField]
    private SoundID currencyAnimationSound = new();

    [DesignerField]
    private SoundID destroySound = new();

    [DesignerField]
    private SoundID waveCompletedSound = new();

    [DesignerField]
    private SoundID restoreHealthSound = new();

    [DesignerField]
    private SoundID purchaseSound = new();

    [DesignerField]
    private SoundID humanDeathSound = new();

    [DesignerField]
    private SoundID siegeDeathSound = new();

    [DesignerField]
    private SoundID evolveSound = new();

    [DesignerField]
    private SoundID hireUnitSound = new();

    [DesignerField]
    private SoundID upgradeSound = new();

    [DesignerField]
    private SoundID buildDestroy = new();

    [DesignerField]
    private SoundID buildEnd = new();

    [DesignerField]
    private SoundID buildStart = new();

    [DesignerField]
    private SoundID mortarCannonBulletExp = new();

    [DesignerField]
    private SoundID mortarDeath = new();

    [DesignerField]
    private SoundID pickItem = new();

    [DesignerField]
    private SoundID trainEnd = new();

    [DesignerField]
    private SoundID unitDeath = new();

    [DesignerField]
    private VFX playerUnitDeathVFX = new();

    [DesignerField]
    private VFX enemyUnitDeathVFX = new();

    [DesignerField]
    private VFX buildingDestroyVFX = new();

    [DesignerField]
    private int castleBlockLayer;

    [DesignerField]
    private int groundLayer;

    [DesignerField]
    private int buildingSlotLayer;

    [DesignerField]
    private List<CurrencyIcon> currencyIcons = new();

    [DesignerField]
    private bool unlockAllArenas;

    /// <summary>Hard currency paid for a won match.</summary>
    public int RewardPerWin => rewardPerWin;

    /// <summary>Hard currency paid for a lost match (a left match pays nothing).</summary>
    public int RewardPerLose => rewardPerLose;

    /// <summary>Drag sensitivity of the battle map scroll, before division by the screen height aspect.</summary>
    public float CameraSensitivity => cameraSensitivity;

    public float CameraInertia => cameraInertia;
    public float InitialCriticalDamageMultiplier => initialCriticalDamageMultiplier;
    public float HealthCoefficientStep => healthCoefficientStep;
    public IReadOnlyList<float> HealthCoefficients => healthCoefficients;
    public float DamageCoefficientStep => damageCoefficientStep;
    public IReadOnlyList<float> DamageCoefficients => damageCoefficients;
    public bool UnlockAllTabs => unlockAllTabs;
    /// <summary>Allows resuming a saved mid-match record.</summary>
    public bool SaveLevelProgress => saveLevelProgress;

    /// <summary>When a saved match is resumed at launch: ask first (true) or resume at once (false).</summary>
    public bool ShowContinuePopup => showContinuePopup;

    public float EnemiesSpawnInterval => enemiesSpawnInterval;
    public Template? EnemyHealthBarPrefab => enemyHealthBarPrefab;
    public Template? PlayerUnitHealthBarPrefab => playerUnitHealthBarPrefab;
    public Template? PlayerHealthBarPrefab => playerHealthBarPrefab;
    public Template? CastleHealthBarPrefab => castleHealthBarPrefab;
    /// <summary>Floating amount text over producing buildings and pickups.</summary>
    public Template? FloatingText => floatingText;

    /// <summary>A base; instantiated twice per match.</summary>
    public Template? PlayerBasePrefab => playerBasePrefab;

    public Template? ProductionHUDPrefab => productionHUDPrefab;
    /// <summary>Build menu of a building slot.</summary>
    public Template? SlotBuildHUDPrefab => slotBuildHUDPrefab;

    /// <summary>Build menu of a tower slot.</summary>
    public Template? SlotTowerBuildHUDPrefab => slotTowerBuildHUDPrefab;

    /// <summary>Upgrade and destroy menu of an occupied slot.</summary>
    public Template? SlotUpgradeHUDPrefab => slotUpgradeHUDPrefab;

    public Template? UnitPlayerHealthBar => unitPlayerHealthBar;
    public Template? UnitOpponentHealthBar => unitOpponentHealthBar;
    /// <summary>Marker over a building whose upgrade the player can afford.</summary>
    public Template? UpgradeHUD => upgradeHUD;

    public HapticPreset ClickHaptic => clickHaptic;
    public HapticPreset LevelCompleteHaptic => levelCompleteHaptic;
    public HapticPreset ShotHaptic => shotHaptic;
    public SoundID ButtonClickSound => buttonClickSound;
    public SoundID MainMusic => mainMusic;
    public SoundID LobbyMusic => lobbyMusic;
    public SoundID CurrencyAnimationSound => currencyAnimationSound;
    public SoundID DestroySound => destroySound;
    public SoundID WaveCompletedSound => waveCompletedSound;
    public SoundID RestoreHealthSound => restoreHealthSound;
    public SoundID PurchaseSound => purchaseSound;
    public SoundID HumanDeathSound => humanDeathSound;
    public SoundID SiegeDeathSound => siegeDeathSound;
    public SoundID EvolveSound => evolveSound;
    public SoundID HireUnitSound => hireUnitSound;
    public SoundID UpgradeSound => upgradeSound;
    public SoundID BuildDestroy => buildDestroy;
    public SoundID BuildEnd => buildEnd;
    public SoundID BuildStart => buildStart;
    public SoundID MortarCannonBulletExp => mortarCannonBulletExp;
    public SoundID MortarDeath => mortarDeath;
    public SoundID PickItem => pickItem;
    public SoundID TrainEnd => trainEnd;
    public SoundID UnitDeath => unitDeath;
    public VFX PlayerUnitDeathVFX => playerUnitDeathVFX;
    public VFX EnemyUnitDeathVFX => enemyUnitDeathVFX;
    public VFX BuildingDestroyVFX => buildingDestroyVFX;
    public int CastleBlockLayer => castleBlockLayer;
    public int GroundLayer => groundLayer;
    public int BuildingSlotLayer => buildingSlotLayer;
    public IReadOnlyList<CurrencyIcon> CurrencyIcons => currencyIcons;
    public bool UnlockAllArenas => unlockAllArenas;

    /// <summary>The icon of the first entry for the currency; null when the designer gave none.</summary>
    public Sprite? GetCurrencyIcon(ECurrencyType currencyType)
    {
        foreach (var icon in currencyIcons)
        {
            if (icon is not null && icon.currencyType == currencyType)
            {
                return icon.sprite;
            }
        }
        return null;
    }
}
