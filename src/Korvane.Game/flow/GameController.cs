using Korvane.DebugUtilities;
using Korvane.Engine;
using Korvane.Levels;
using Korvane.Meta.UI;
using Korvane.UI;

namespace Korvane.Flow;

/// <summary>
/// Switches between the lobby and the arenas. Lives in the start-up scene for the whole run and loads the lobby
/// once the game has initialised.
/// </summary>
public sealed class GameController : StaticComponent<GameController>
{
    [DesignerField]
    private string lobbyScene = "";

    private int selectedArenaIndex;

    static GameController() => GameStatics.Register(static () => IsStarted = false);

    /// <summary>True while a match runs: set when the arena's level controller has started, cleared when it ends or is left.</summary>
    public static bool IsStarted { get; set; }

    public string LobbyScene => lobbyScene;

    public int SelectedArenaIndex => selectedArenaIndex;

    public void SetArena(int index) => selectedArenaIndex = index;

    /// <summary>The selected level; null when the level list is missing or empty (the content check reports that).</summary>
    public LevelConfig? GetCurrentLevelConfig()
    {
        var parameters = Global.LevelsParameters;
        return parameters is null || parameters.Levels.Count == 0 ? null : parameters.GetLevelConfig(selectedArenaIndex);
    }

    /// <summary>Loads the selected level's arena behind the loading popup and starts the match there.</summary>
    public void StartLevel()
    {
        var config = GetCurrentLevelConfig();
        if (config is null)
        {
            Logger.Error($"No level for arena index {selectedArenaIndex}: Parameters/LevelsParameters is missing or empty.");
            return;
        }
        SceneLoader.LoadScene(config.BiomeLevel, OnLevelSceneLoaded);
    }

    /// <summary>Leaves the match: time runs again and the lobby replaces the arena.</summary>
    public void LeaveLevel()
    {
        IsStarted = false;
        WindowsByName.Hide("GameplayScreen");
        TimeController.ChangeTimeScale(1f);
        LoadLobbyScene();
        Global.PlayerProgress?.ClearLevelProgress();
    }

    /// <summary>Reloads the lobby scene with a fresh lobby screen; no music change, no leaderboard check.</summary>
    public void RestartLobby() => SceneLoader.LoadScene(lobbyScene, () =>
    {
        var ui = Global.UIController;
        var current = ui?.GetScreen<LobbyScreen>();
        if (current is not null)
        {
            DestroyImmediately(current.SceneObject);
        }
        ui?.ShowScreen<LobbyScreen>(null, null);
    });

    protected override void OnCreate()
    {
        base.OnCreate();
        EventBus.GameInitialized.Subscribe(OnGameInitialized);
    }

    protected override void OnDestroy() => EventBus.GameInitialized.Unsubscribe(OnGameInitialized);

    // The old screen must be gone before the new one is looked up, so it leaves the tree now rather than at the end of the frame.
    private static void DestroyImmediately(SceneObject screen)
    {
        screen.SetActive(false);
        Destroy(screen);
    }

    private void OnGameInitialized() => LoadLobbyScene();

    private void LoadLobbyScene() => SceneLoader.LoadScene(lobbyScene, OnLobbySceneLoaded);

    private static void OnLobbySceneLoaded()
    {
        Global.UIController?.ShowScreen<LobbyScreen>(null, null);
        Global.AudioManager?.PlayLobbyMusic();
        Global.LeaguesManager.ShowLeaderboardIfNeeded();
    }

    private static void OnLevelSceneLoaded()
    {
        WindowsByName.ShowScreen("GameplayScreen");
        Global.AudioManager?.PlayMainMusic();
        Global.UIController?.HideScreen<LobbyScreen>(null);
        var level = Global.LevelController;
        if (level is not null)
        {
            level.StartLevel();
            IsStarted = true;
        }
    }
}
