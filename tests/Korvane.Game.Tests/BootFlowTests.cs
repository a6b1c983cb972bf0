/*
 * Runs the game headless from launch to lobby and matches, and checks what a player's session
 * leaves on disk, in the scene list and in static state. Tests start from GameBoot.NewFolder, call
 * Launch or LaunchToLobby, then step host frames until a condition holds. Results are read mainly
 * through the Global statics, which are filled in during start-up and scene loading, so the launch
 * has to come before any read. Launch alone stops before the managers are initialised; later work
 * needs further steps. Scene changes go through Global.GameController and finish some frames after
 * the call.
 */
using System.Text.RegularExpressions;
using Korvane.Cards;
using Korvane.Engine;
using Korvane.Flow;
using Korvane.Leagues;
using Korvane.Levels;
using Korvane.Progress;
using Korvane.Scenes;
using Korvane.Tutorials;
using Korvane.UI;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class BootFlowTests
{
    /// <summary>
    /// The disk is compared with memory straight after Launch and before the lobby wait, so the new
    /// record must be written during the launch itself and not by some later save.
    /// </summary>
    [Fact]
    public void FirstLaunchCreatesAndStoresARecordWithTheFirstLaunchValues()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        Assert.Equal(Global.PlayerProgress!.ToJson(), game.StoredProgressOnDisk());
        game.WaitForLobby();

        var progress = Global.PlayerProgress!;
        Assert.Equal(1, progress.Version);
        Assert.True(progress.IsSoundsEnabled);
        Assert.False(progress.IsVibrationEnabled);
        Assert.True(progress.LeaguesData.IsPlayerNameDefined);
        Assert.Matches(new Regex("^Player_[0-9]{5}$"), progress.LeaguesData.PlayerName);
        // Slicing off the prefix leaves the five digits matched above. InRange includes both ends,
        // so 15343 and 94323 are themselves allowed.
        var number = int.Parse(progress.LeaguesData.PlayerName["Player_".Length..]);
        Assert.InRange(number, 15343, 94323);

        // Matching raw text pins the key order and spelling as well as the values; reordering the
        // record's fields breaks this line even if it still loads.
        Assert.StartsWith("{\"version\":1,\"isSoundsEnabled\":true,\"isVibrationEnabled\":false,", game.StoredProgressOnDisk());
        Assert.Contains($"\"playerName\":\"{progress.LeaguesData.PlayerName}\"", game.StoredProgressOnDisk());
        Assert.False(Haptics.Current.Enabled);
        // An AgeIndex of -1 is also what the record holds after a match is left, so here it means
        // there is nothing to resume.
        Assert.Equal(-1, progress.LevelProgress.AgeIndex);

        // The lobby is shown after the start-up scene and no match is resumed.
        Assert.NotNull(Global.UIController!.GetScreen<Korvane.Meta.UI.LobbyScreen>());
        Assert.Equal([GameBoot.StartupScene, GameBoot.LobbyScene], game.Core.Scenes.LoadedScenes.Select(s => s.Path));
        Assert.Null(Global.LevelController);
        Assert.Equal(Global.GeneralParameters!.LobbyMusic.ID, Global.AudioManager!.LastPlayedMusic?.ID);
    }

    /// <summary>
    /// The two launches use different seeds, so a value drawn again instead of read back would be
    /// likely to show up as a difference in the JSON.
    /// </summary>
    [Fact]
    public void SecondLaunchReadsTheRecordBackUnchanged()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby(seed: 7);
        Global.PlayerProgress!.LeaguesData.SetAvatar(3);
        Global.PlayerProgress.CompleteLevel();
        // No save is requested here. The later checks find avatar 3 in a record equal to this
        // text, so both changes had already reached the disk.
        var first = game.StoredProgressOnDisk();

        game.LaunchToLobby(seed: 99);

        Assert.Equal(first, game.StoredProgressOnDisk());
        Assert.Equal(first, Global.PlayerProgress!.ToJson());
        Assert.Equal(3, Global.PlayerProgress.LeaguesData.PlayerAvatarIndex);
        Assert.Equal(1, Global.PlayerProgress.Plays);
    }

    /// <summary>
    /// Launch leaves a gap that this test relies on: the progress record exists, but no manager is
    /// initialised until the first step. The subscription has to be made inside that gap.
    /// </summary>
    [Fact]
    public void ManagersInitialiseInOrderAndGameInitializedFollowsThem()
    {
        using var game = GameBoot.NewFolder();
        var seenAtEvent = new List<string>();
        game.Launch();
        game.Core.Log.MinimumLevel = LogLevel.Debug;
        // The handler notes the state at the moment the event is raised and the list is compared
        // after the step. A second raise would add five more entries and fail the comparison.
        EventBus.GameInitialized.Subscribe(() =>
        {
            seenAtEvent.Add($"analytics={Analytics.Current.IsInitialized}");
            seenAtEvent.Add($"tutorials={Global.TutorialsManager.IsInitialized}");
            seenAtEvent.Add($"leagues={Global.LeaguesManager.IsInitialized}");
            seenAtEvent.Add($"cards={Global.CardsManager.IsInitialized}");
            seenAtEvent.Add($"progress={Global.PlayerProgress is not null}");
        });
        Assert.NotNull(Global.PlayerProgress);
        Assert.False(Analytics.Current.IsInitialized);

        // This single step has to cover the four initialisations and the event, because nothing
        // else runs before the checks.
        game.Host.Step();

        // Only the messages with the start-up prefix are kept, in log order, so other log entries
        // cannot disturb the comparison of the sequence.
        var startup = game.Core.Log.Entries.Where(e => e.Message.StartsWith("Start-up: ", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(
            ["Start-up: analytics initialised", "Start-up: tutorials manager initialised", "Start-up: leagues manager initialised", "Start-up: cards manager initialised"],
            startup);
        Assert.Equal(["analytics=True", "tutorials=True", "leagues=True", "cards=True", "progress=True"], seenAtEvent);
        // Same, not Equal: each manager works on the record's own data object, so a change made
        // through a manager is a change to the progress that gets stored.
        Assert.Same(Global.PlayerProgress!.LeaguesData, Global.LeaguesManager.Data);
        Assert.Same(Global.PlayerProgress.TutorialsData, Global.TutorialsManager.Data);
        Assert.Same(Global.PlayerProgress.CardsData, Global.CardsManager.Data);
        Assert.Equal(60, Time.TargetFrameRate);
        game.Host.Step();
        // Inactive components are included, so an EnterPoint that was merely switched off would
        // still fail the check; it must be gone one frame after start-up.
        Assert.Empty(game.Core.Scenes.GetSceneByPath(GameBoot.StartupScene)!.FindComponents<Korvane.Startup.EnterPoint>(includeInactive: true));
    }

    [Fact]
    public void TheLobbyLoadsBehindTheLoadingPopupWhichHidesTwoFramesAfterTheSceneIsActive()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        // Both counters stay at -1 until their event is seen, and the loop ends at the first
        // hidden popup or after 600 steps. A popup hidden before the lobby is active leaves
        // activeFrame at -1 and fails the first assertion below.
        long activeFrame = -1, hideFrame = -1;
        var popupUpWhenActive = false;
        for (var i = 0; i < 600 && hideFrame < 0; i++)
        {
            game.Host.Step();
            var screen = Global.UIController!.GetScreen<LoadingScreen>();
            if (activeFrame < 0 && game.Core.Scenes.ActiveScene.Path == GameBoot.LobbyScene)
            {
                activeFrame = Time.FrameCount;
                popupUpWhenActive = screen is not null && !screen.IsHidden;
                Assert.NotNull(LobbySceneController.Current);
            }
            if (screen is not null && screen.IsHidden && hideFrame < 0)
            {
                hideFrame = Time.FrameCount;
            }
        }

        Assert.True(activeFrame > 0, "the lobby scene never became active");
        Assert.True(popupUpWhenActive, "the loading popup was not up while the lobby scene came in");
        // If the lobby becomes active in frame 40, the popup must be first seen hidden in frame
        // 42, neither earlier nor later.
        Assert.Equal(activeFrame + 2, hideFrame);
        game.WaitForLobby();
        Assert.Equal(2, game.Core.Scenes.LoadedScenes.Count);
    }

    [Fact]
    public void LobbyToArenaToLobbyNeverHoldsTwoNonStartupScenes()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby();
        var most = 0;
        // Steps until the condition holds, recording the highest scene count after each frame, so
        // a brief overlap of scenes is caught too. The condition is evaluated again after the
        // loop, which turns running out of the 1200 frames into a failure.
        void StepChecked(Func<bool> until, string what)
        {
            for (var i = 0; i < 1200 && !until(); i++)
            {
                game.Host.Step();
                most = Math.Max(most, game.Core.Scenes.LoadedScenes.Count);
            }
            Assert.True(until(), what);
        }

        Global.GameController!.StartLevel();
        // The comparison with true also covers a controller that does not exist yet: the
        // null-conditional read gives null, which is not equal to true.
        StepChecked(() => Global.LevelController?.IsLevelStarted == true && !game.LoadingScreenOpen(), "the arena's match started");
        Assert.False(game.IsLoaded(GameBoot.LobbyScene));
        Assert.Null(LobbySceneController.Current);
        Assert.True(GameController.IsStarted);
        Assert.Equal("Scenes/Arena1", game.Core.Scenes.ActiveScene.Path);
        Assert.Null(Global.UIController!.GetScreen<Korvane.Meta.UI.LobbyScreen>());
        Assert.Equal(Global.GeneralParameters!.MainMusic.ID, Global.AudioManager!.LastPlayedMusic?.ID);

        Global.GameController.LeaveLevel();
        StepChecked(() => game.IsLoaded(GameBoot.LobbyScene) && !game.LoadingScreenOpen(), "the lobby came back");

        // Two is the start-up scene plus one other. Lobby and arena loaded together at the end of
        // any step would have made it three.
        Assert.Equal(2, most);
        Assert.Null(Global.LevelController);
        Assert.NotNull(Global.UIController.GetScreen<Korvane.Meta.UI.LobbyScreen>());
        Assert.Equal(Global.GeneralParameters.LobbyMusic.ID, Global.AudioManager.LastPlayedMusic?.ID);
        Assert.False(GameController.IsStarted);
        Assert.Equal(GameBoot.StartupScene, game.Core.Scenes.LoadedScenes[0].Path);
    }

    [Fact]
    public void ALeftMatchLeavesNothingBehindOnTheBusOrInMemory()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby();
        Global.GameController!.StartLevel();
        game.Host.RunUntil(() => Global.LevelController?.IsLevelStarted == true && !game.LoadingScreenOpen(), 10f, "the match started");
        // The controller is reached only through a weak reference, which does not keep it alive,
        // so the collection below can show whether something else still does.
        var arena = TrackArena();

        Global.GameController.LeaveLevel();
        game.WaitForLobby();
        game.Host.Frames(3);
        // The second collection reclaims objects that the first one could only hand to their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(arena.IsAlive, "the arena's level controller is still reachable after the arena scene was unloaded");
    }

    // Kept out of the test body so no local of the test method holds the controller.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference TrackArena()
    {
        var controller = Global.LevelController!;
        // Checked while the match is still running: the controller itself must own no bus handler
        // even then, not just after it has been left.
        Assert.False(EventBus.HasHandlerOf(controller));
        return new WeakReference(controller);
    }

    [Fact]
    public void LeavingAPausedMatchReturnsToTheLobbyWithTimeRunning()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby();
        Global.GameController!.StartLevel();
        game.Host.RunUntil(() => Global.LevelController?.IsLevelStarted == true && !game.LoadingScreenOpen(), 10f, "the match started");
        Time.TimeScale = 0f;

        Global.GameController.LeaveLevel();
        // Asserted before any frame is stepped, so LeaveLevel has to restore the time scale within
        // the call and not when the lobby arrives.
        Assert.Equal(1f, Time.TimeScale);
        game.WaitForLobby();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameBoot.LobbyScene, game.Core.Scenes.ActiveScene.Path);
    }

    [Fact]
    public void LeavingAMatchClearsTheSavedMidMatchRecord()
    {
        using var game = GameBoot.NewFolder();
        // Written before the launch, because the launch is what reads it. The record is partial,
        // so the fields it does not name must not stop it from loading.
        game.Store(PlayerProgress.PrefsKey, "{\"version\":1,\"levelProgress\":{\"AgeIndex\":2,\"Wave\":3,\"GainedSoftCurrency\":12.5,\"PlayerHealth\":40}}");
        game.LaunchToLobby();
        // Reaching the lobby must keep the saved match; only then does the reset to -1 below prove
        // that leaving cleared it.
        Assert.Equal(2, Global.PlayerProgress!.LevelProgress.AgeIndex);
        Global.GameController!.StartLevel();
        game.Host.RunUntil(() => Global.LevelController?.IsLevelStarted == true, 10f, "the match started");

        Global.GameController.LeaveLevel();

        Assert.Equal(-1, Global.PlayerProgress.LevelProgress.AgeIndex);
        Assert.Equal(0, Global.PlayerProgress.LevelProgress.Wave);
    }

    [Fact]
    public void TheSelectedArenaPicksTheLevelAndItsScene()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby();
        var controller = Global.GameController!;
        Assert.Equal(0, controller.SelectedArenaIndex);

        // The arena is chosen before StartLevel, which picks the level from the selected index:
        // index 1 gives Levels[1], whose scene is Scenes/Arena2.
        controller.SetArena(1);
        controller.StartLevel();
        game.Host.RunUntil(() => Global.LevelController?.IsLevelStarted == true, 10f, "the second arena's match started");

        Assert.Equal(1, controller.SelectedArenaIndex);
        Assert.Equal("Scenes/Arena2", game.Core.Scenes.ActiveScene.Path);
        Assert.Same(Global.LevelsParameters!.Levels[1], Global.LevelController!.CurrentLevelConfig);
    }

    [Fact]
    public void RestartLobbyReplacesTheLobbySceneAndKeepsOneLobbyScreen()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby();
        var firstLobby = LobbySceneController.Current;
        Assert.NotNull(firstLobby);

        Global.GameController!.RestartLobby();
        // The inequality matters: without it the wait could end at once on the old lobby, which is
        // still current when RestartLobby is called.
        game.Host.RunUntil(() => LobbySceneController.Current is not null && LobbySceneController.Current != firstLobby && !game.LoadingScreenOpen(), 10f, "a new lobby scene");

        // The C# reference is still held here, so IsAlive tells whether the engine has destroyed
        // the object, not whether it was collected.
        Assert.False(firstLobby!.IsAlive);
        Assert.Equal(2, game.Core.Scenes.LoadedScenes.Count);
        Assert.Single(Global.UIController!.GetComponentsInChildren<Korvane.Meta.UI.LobbyScreen>());
    }
}
