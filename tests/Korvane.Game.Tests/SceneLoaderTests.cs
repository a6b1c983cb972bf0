/*
 * Checks loading a scene behind the loading popup, and the development keys that change the time
 * scale. The scene tests boot to the lobby, call SceneLoader.LoadScene, and step the host until
 * callbacks arrive or enough time has passed.
 */
using Korvane.DebugUtilities;
using Korvane.Engine;
using Korvane.Flow;
using Korvane.Scenes;
using Korvane.UI;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class SceneLoaderTests
{
    [Fact]
    public void TheHiddenCallbackRunsOnceThePopupHasGoneAndAfterTheLoadedCallback()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby();
        var calls = new List<string>();

        // The hidden callback comes at the end of the fade, just before the popup is destroyed.
        SceneLoader.LoadScene(GameBoot.LobbyScene, () => calls.Add("loaded"),
            () => calls.Add(Global.UIController!.GetScreen<LoadingScreen>()?.IsHidden == false ? "hidden while still showing" : "hidden"));
        Assert.True(game.LoadingScreenOpen());
        // Callbacks arrive during later frames, so the host has to be stepped until both are in.
        game.Host.RunUntil(() => calls.Count == 2, 10f, "both callbacks ran");

        Assert.Equal(["loaded", "hidden"], calls);
        // The popup is destroyed one frame after its hidden callback.
        game.Host.Step();
        Assert.False(game.LoadingScreenOpen());
        Assert.NotNull(LobbySceneController.Current);
    }

    [Fact]
    public void AMissingSceneLeavesTheLoadingPopupUp()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby();
        var loaded = false;

        SceneLoader.LoadScene("Scenes/NoSuchArena", () => loaded = true);
        // Three seconds give a wrong callback or a closing popup time to show itself. A failed
        // load is reported only as an error in the log.
        game.Host.RunFor(3f);

        Assert.False(loaded);
        Assert.True(game.LoadingScreenOpen());
        Assert.False(Global.UIController!.GetScreen<LoadingScreen>()!.IsHidden);
        Assert.Contains(game.Core.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Scenes/NoSuchArena"));
    }

    [Fact]
    public void TheDevelopmentKeysOfTheStartupSceneSetTheTimeScale()
    {
        using var game = GameBoot.NewFolder();
        game.LaunchToLobby();

        // A named key is seen on the next frame, hence the step: F7 doubles the speed and F5 stops
        // time.
        game.Core.Input.AddNamedKey("F7");
        game.Host.Step();
        Assert.Equal(2f, Time.TimeScale);
        game.Core.Input.AddNamedKey("F5");
        game.Host.Step();
        Assert.Equal(0f, Time.TimeScale);

        // Takes effect at once, and puts the speed back to normal from 0.
        TimeController.ChangeTimeScale(1f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
