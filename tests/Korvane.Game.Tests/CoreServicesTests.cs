/*
 * Checks the services that the rest of the game reaches through statics: singletons, the object
 * registry, level and general parameters, currency icons and the screen aspects. Since that state
 * outlives a test, most tests call GameStatics.ResetForTests before building a host, and the
 * parameters are then loaded from that host's content. Tests of special cases write a small
 * content folder with TestContent.Folder, while the others use the shipped content.
 */
using Korvane.Cards;
using Korvane.Engine;
using Korvane.Levels;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class CoreServicesTests
{
    [Fact]
    public void APlainSingletonIsCreatedOnFirstReadAndKept()
    {
        GameStatics.ResetForTests();
        var first = Global.CardsManager;
        Assert.Same(first, Global.CardsManager);
        Assert.Same(first, Singleton<CardsManager>.Instance);

        // A reset drops the stored instance, so the next read creates a new one.
        GameStatics.ResetForTests();
        Assert.NotSame(first, Global.CardsManager);
    }

    [Fact]
    public void ObjectsManagerRemovesOneEntryAndIgnoresStrangers()
    {
        GameStatics.ResetForTests();
        // The list is fetched while still empty and never fetched again: it is a live view, so the
        // later additions, removals and the reset all show through it.
        var view = ObjectsManager<string>.GetList();
        ObjectsManager<string>.Add("a");
        ObjectsManager<string>.Add("b");
        ObjectsManager<string>.Add("a");

        ObjectsManager<string>.Remove("zzz");
        Assert.Equal(["a", "b", "a"], view);
        // Only the first match goes: a, b, a becomes b, a. The earlier call with an unknown entry
        // changed nothing.
        ObjectsManager<string>.Remove("a");

        Assert.Equal(["b", "a"], view);
        Assert.Equal(2, ObjectsManager<string>.Amount);
        GameStatics.ResetForTests();
        Assert.Empty(view);
    }

    [Fact]
    public void StaticComponentsRegisterOnCreationAndTheLastOneWins()
    {
        GameStatics.ResetForTests();
        using var host = new HeadlessHost();
        // Unlike the plain singleton, a component-based one is not created by reading it; it stays
        // null until a component registers itself.
        Assert.Null(Global.CoroutinesHolder);
        var first = new SceneObject("A").AddComponent<CoroutinesHolder>();
        var second = new SceneObject("B").AddComponent<CoroutinesHolder>();

        Assert.Same(second, Global.CoroutinesHolder);
        Assert.NotSame(first, second);
        host.Step();
    }

    /// <summary>
    /// With five levels, one of them a tutorial, indices 0 to 4 are used as they are. From 5 on,
    /// the four other levels repeat: 5 gives 1, 8 gives 4 and 9 is back at 1, so level 0 is not
    /// played again.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 4)]
    [InlineData(9, 1)]
    public void LevelIndicesPastTheListCycleThroughTheNonTutorialLevels(int index, int expected)
    {
        var parameters = LevelList(5, tutorialLevels: 1);

        Assert.Same(parameters.Levels[expected], parameters.GetLevelConfig(index));
    }

    /// <summary>
    /// With no level after the tutorial ones, the cycle would have a length of zero, so a large
    /// index has to fall back to the last level, here index 1.
    /// </summary>
    [Fact]
    public void AListOfOnlyTutorialLevelsReplaysTheLastOne()
    {
        var parameters = LevelList(2, tutorialLevels: 2);

        Assert.Same(parameters.Levels[1], parameters.GetLevelConfig(7));
    }

    [Fact]
    public void TheShippedLevelListAndGeneralParametersLoad()
    {
        GameStatics.ResetForTests();
        using var host = new HeadlessHost();

        var levels = Global.LevelsParameters!;
        var general = Global.GeneralParameters!;

        Assert.True(levels.Levels.Count > levels.TutorialLevels, "the list needs a level after the tutorial ones to cycle through");
        // A level names its scene by path, so a mistyped name in the shipped data is caught here
        // before a match tries to load it.
        Assert.All(levels.Levels, l => Assert.True(EngineCore.Current.Scenes.SceneExists(l.BiomeLevel), l.BiomeLevel));
        Assert.Equal("Green Valley", levels.Levels[0].LevelName);
        Assert.Same(general, Global.GeneralParameters);
        Assert.True(general.RewardPerWin > general.RewardPerLose);
        Assert.Equal("Sprites/Icons/Coin", general.GetCurrencyIcon(Korvane.Currencies.ECurrencyType.Soft)!.ResourcePath);
        Assert.Equal("Sprites/Icons/Gem", general.GetCurrencyIcon(Korvane.Currencies.ECurrencyType.Hard)!.ResourcePath);
        Assert.True(general.ButtonClickSound.IsValid);
        Assert.Equal(ELanguage.English, LocalizationParameters.Instance!.CurrentLanguage);
        Assert.Equal(LocalizationParameters.Instance.CurrentLanguage.ToString(), Localization.Current.Language);
    }

    [Fact]
    public void TheCurrencyIconIsTheFirstEntryOfItsTypeAndNoneWithoutOne()
    {
        const string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\"/></svg>";
        // Both icon entries have currency type 1, which is Hard, so the first must win. Soft has
        // no entry and must give null, not an exception.
        var root = TestContent.Folder([
            ("Sprites/A.svg", svg),
            ("Sprites/B.svg", svg),
            ("Parameters/GeneralParameters.json",
                "{\"$type\":\"Korvane.GeneralParameters\",\"currencyIcons\":[{\"currencyType\":1,\"sprite\":{\"$ref\":\"Sprites/A\"}},{\"currencyType\":1,\"sprite\":{\"$ref\":\"Sprites/B\"}}]}"),
        ]);
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(root);

        var general = Global.GeneralParameters!;

        Assert.Equal("Sprites/A", general.GetCurrencyIcon(Korvane.Currencies.ECurrencyType.Hard)!.ResourcePath);
        Assert.Null(general.GetCurrencyIcon(Korvane.Currencies.ECurrencyType.Soft));
    }

    [Fact]
    public void AspectsFollowTheScreenAgainstTheReferenceSize()
    {
        using var host = new HeadlessHost();
        // Each dimension is half of the 1080 by 1920 reference size. One half is exact in floating
        // point, so no tolerance is needed.
        EngineCore.Current.Screen.Width = 540;
        EngineCore.Current.Screen.Height = 960;

        Assert.Equal(0.5f, Constants.ScreenWidthAspect);
        Assert.Equal(0.5f, Constants.ScreenHeightAspect);
    }

    /// <summary>
    /// Each row breaks one rule and gives the start of the error expected for it, with the file and
    /// line where it should be reported.
    /// </summary>
    [Theory]
    [InlineData(0, "{\"biomeLevel\":\"Scenes/L\"}", "LevelsParameters.json:1: levels is empty")]
    [InlineData(-1, "{\"biomeLevel\":\"Scenes/L\"}", "LevelsParameters.json:1: tutorialLevels is -1")]
    [InlineData(0, "{}", "L.json:1: biomeLevel is empty")]
    public void TheContentCheckRejectsALevelListThatCannotStartAMatch(int tutorialLevels, string level, string expected)
    {
        // The row that expects an empty list gets no reference; the others point at the single
        // level, so that the list itself is not at fault.
        var levels = expected.Contains("levels is empty", StringComparison.Ordinal) ? "" : "{\"$ref\":\"Levels/L\"}";
        // level[1..] drops the opening brace, so the row's fields continue the object begun with
        // $type. For the row with an empty object this leaves a trailing comma, which the loader
        // has to accept for the expected error to appear.
        var root = TestContent.Folder([
            ("Parameters/LevelsParameters.json",
                "{\"$type\":\"Korvane.Levels.LevelsParameters\",\"tutorialLevels\":" + tutorialLevels + ",\"levels\":[" + levels + "]}"),
            ("Levels/L.json", "{\"$type\":\"Korvane.Levels.LevelConfig\"," + level[1..]),
        ]);
        GameStatics.ResetForTests();

        var errors = ContentCheck.Run(root);

        // Exactly one error: the broken rule must not set off further reports.
        Assert.Single(errors);
        Assert.Contains(expected, errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyLevelListGivesNoCurrentLevelInsteadOfFailing()
    {
        var root = TestContent.Folder([("Parameters/LevelsParameters.json", "{\"$type\":\"Korvane.Levels.LevelsParameters\",\"levels\":[]}")]);
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(root);
        var controller = new SceneObject("GameController").AddComponent<Korvane.Flow.GameController>();

        Assert.Null(controller.GetCurrentLevelConfig());
        // With no level to play, the call must return without loading anything; after a step there
        // is still just one scene.
        controller.StartLevel();
        host.Step();
        Assert.Single(EngineCore.Current.Scenes.LoadedScenes);
    }

    /// <summary>
    /// Writes a folder with the given number of levels, L0 upwards, and returns the parameters
    /// loaded from it. The statics are reset first so that the list comes from this folder and not
    /// from an earlier test. The host is disposed on return, so callers may use only what is
    /// already loaded.
    /// </summary>
    private static LevelsParameters LevelList(int count, int tutorialLevels)
    {
        var json = "{\"$type\":\"Korvane.Levels.LevelsParameters\",\"tutorialLevels\":" + tutorialLevels + ",\"levels\":["
            + string.Join(",", Enumerable.Range(0, count).Select(i => "{\"$ref\":\"Levels/L" + i + "\"}")) + "]}";
        var files = Enumerable.Range(0, count)
            .Select(i => ($"Levels/L{i}.json", "{\"$type\":\"Korvane.Levels.LevelConfig\",\"biomeLevel\":\"Scenes/L" + i + "\"}"))
            .Append(("Parameters/LevelsParameters.json", json));
        var root = TestContent.Folder(files);
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(root);
        return Global.LevelsParameters!;
    }
}
