/*
 * Tests how LevelController registers itself in Global.LevelController and how StartLevel restores
 * the soft currency of a saved match. Each test clears the statics, creates a host on fixture
 * content and adds controllers to bare scene objects, listening on the EventBus for what they
 * raise.
 */
using Korvane.Engine;
using Korvane.Levels;
using Korvane.Progress;
using Xunit;

namespace Korvane.Game.Tests;

/// <summary>The part of the match controller the scene flow relies on: registration and the resume of a saved match.</summary>
public sealed class LevelControllerTests
{
    private const string SavedMatch = "{\"version\":1,\"levelProgress\":{\"AgeIndex\":0,\"Wave\":2,\"GainedSoftCurrency\":12.75,\"PlayerHealth\":30}}";

    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, -1)]
    public void StartingAMatchResumesTheSavedSoftCurrencyOnlyWhenTheDesignerAllowsIt(bool saveLevelProgress, int expectedCoins)
    {
        var root = TestContent.Folder([
            ("Parameters/GeneralParameters.json", "{\"$type\":\"Korvane.GeneralParameters\",\"saveLevelProgress\":" + (saveLevelProgress ? "true" : "false") + "}"),
        ]);
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(root);
        // The save must be in the preferences before Load, which builds the PlayerProgress that
        // StartLevel reads.
        host.Preferences.SetString(PlayerProgress.PrefsKey, SavedMatch);
        PlayerProgress.Load();
        // -1 means that no event arrived, which is the expected outcome when resuming is off. With
        // it on, listeners get 12 because 12.75 is cut to a whole number, while the controller
        // keeps the fraction.
        var coins = -1;
        EventBus.CoinsCollectedChanged.Subscribe(c => coins = c);
        var controller = new SceneObject("Arena").AddComponent<LevelController>();

        controller.StartLevel();

        Assert.Equal(saveLevelProgress, PlayerProgress.Instance!.HasSavedProgressForCurrentLevel);
        Assert.Equal(expectedCoins, coins);
        Assert.Equal(saveLevelProgress ? 12.75 : 0, controller.GainedSoftCurrency);
        Assert.Same(controller, Global.LevelController);
    }

    [Fact]
    public void TheControllerRegistersOnCreationRaisesGoldChangedBeforeItsFirstFrameAndClearsOnlyItself()
    {
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(TestContent.Folder([]));
        var gold = 0;
        EventBus.GoldChanged.Subscribe(() => gold++);
        var first = new SceneObject("First").AddComponent<LevelController>();
        var second = new SceneObject("Second").AddComponent<LevelController>();
        // Registration happens on creation and the newest controller wins. GoldChanged waits for
        // the first frame, where each of the two raises it once.
        Assert.Same(second, Global.LevelController);
        Assert.Equal(0, gold);

        host.Step();
        Assert.Equal(2, gold);
        // The first controller is no longer the registered one, so destroying it must leave the
        // second in place.
        EngineObject.Destroy(first.SceneObject);
        host.Step();

        Assert.Same(second, Global.LevelController);
        EngineObject.Destroy(second.SceneObject);
        host.Step();
        Assert.Null(Global.LevelController);
    }
}
