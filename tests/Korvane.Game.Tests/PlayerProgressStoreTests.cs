/*
 * Checks the JSON text of the player's save record and the moments at which it reaches the store.
 * Tests boot a game in its own data folder, often after planting a stored text, then change the
 * record through Global.PlayerProgress and compare the text on disk. A second Launch on the same
 * game reloads what the first one stored. Several tests use SetTutorialLeagueCompleted as a probe:
 * it changes the record in memory without saving, so its flag shows up on disk only once something
 * else saves.
 */
using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Progress;
using Korvane.Upgrades;
using Xunit;

namespace Korvane.Game.Tests;

/// <summary>The stored form of the save record and what reaches the store when.</summary>
public sealed class PlayerProgressStoreTests
{
    /// <summary>
    /// The exact text of a new record, including member order and the absence of spaces. NAME is
    /// replaced at run time because the default player name is drawn at random. Adding, renaming or
    /// reordering a stored member changes this text.
    /// </summary>
    private const string FreshRecordTemplate =
        "{\"version\":1,\"isSoundsEnabled\":true,\"isVibrationEnabled\":false,\"purchasedUpgrades\":[],"
        + "\"currenciesData\":{\"currencyDatas\":[]},\"isTutorialComplete\":false,"
        + "\"levelProgress\":{\"AgeIndex\":-1,\"Wave\":0,\"GainedSoftCurrency\":0,\"PlayerHealth\":0},"
        + "\"upgradesTabUnlocked\":false,\"spawnUnitTutorialCompleted\":false,\"receivedHardRewards\":0,"
        + "\"isUpgradesUnlocked\":false,\"isTalentsUnlocked\":false,\"isFirstTutorialCompleted\":false,"
        + "\"tutorialsData\":{\"completedTutorials\":[]},"
        + "\"leaguesData\":{\"isPlayerNameDefined\":true,\"playerName\":\"NAME\",\"playerAvatarIndex\":0,\"playerPoints\":0,\"currentLeague\":0,\"members\":[]},"
        + "\"cardsData\":{},\"isTutorialLeagueCompleted\":false,\"plays\":0}";

    [Fact]
    public void AFreshRecordIsStoredWithEveryMemberInOrderAndCompact()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        var name = Global.PlayerProgress!.LeaguesData.PlayerName;

        // The first check reads the value through the game's store and the second reads the file,
        // so a record held only in memory would fail the second.
        Assert.Equal(FreshRecordTemplate.Replace("NAME", name), game.StoredProgress());
        Assert.Equal(FreshRecordTemplate.Replace("NAME", name), game.StoredProgressOnDisk());
    }

    [Fact]
    public void AmountsAboveTwoToThe31SurviveSaveAndLoad()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        // This is above both 2,147,483,647 and 4,294,967,295, so a 32-bit amount, signed or
        // unsigned, could not hold it.
        const long big = 5_000_000_123L;
        ECurrencyType.Hard.Add(big);
        // Soft currency goes to -10,000,000,246, which shows that a balance may be negative and is
        // not clamped at zero.
        ECurrencyType.Soft.Add(-(big * 2));
        // No explicit save comes first: Add itself writes the record. The amount must appear as a
        // plain integer, without an exponent or a fraction.
        Assert.Contains("{\"Currency\":1,\"Amount\":5000000123}", game.StoredProgressOnDisk());

        game.Launch();

        Assert.Equal(big, ECurrencyType.Hard.GetAmount());
        Assert.Equal(-(big * 2), ECurrencyType.Soft.GetAmount());
        // The list keeps Hard before Soft, the order in which the two amounts were added above.
        Assert.Equal([ECurrencyType.Hard, ECurrencyType.Soft], Global.PlayerProgress!.CurrenciesData.CurrencyDatas.Select(d => d.Currency));
    }

    /// <summary>
    /// A version of 0 and a missing version are treated alike: the record is raised to version 1
    /// and its values are kept.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":0,\"plays\":4,\"isSoundsEnabled\":false}")]
    [InlineData("{\"plays\":4,\"isSoundsEnabled\":false}")]
    public void AnUnversionedRecordIsStoredBackAtVersionOneWithItsValues(string stored)
    {
        using var game = GameBoot.NewFolder();
        game.Store(PlayerProgress.PrefsKey, stored);

        game.Launch();

        var progress = Global.PlayerProgress!;
        Assert.Equal(1, progress.Version);
        Assert.Equal(4, progress.Plays);
        Assert.False(progress.IsSoundsEnabled);
        // Launching alone writes the upgraded record back, and members are put in the standard
        // order whatever order the old text had.
        Assert.StartsWith("{\"version\":1,\"isSoundsEnabled\":false,", game.StoredProgressOnDisk());
        Assert.Contains("\"plays\":4}", game.StoredProgressOnDisk());
    }

    [Fact]
    public void MembersMissingFromAnOlderRecordTakeNewRecordValuesAndUnknownOnesAreIgnored()
    {
        using var game = GameBoot.NewFolder();
        // This record leaves out most members, gives only Wave inside levelProgress, and holds one
        // member the game does not know.
        game.Store(PlayerProgress.PrefsKey,
            "{\"version\":1,\"plays\":2,\"fromAFutureVersion\":{\"x\":[1,2]},\"levelProgress\":{\"Wave\":5},\"currenciesData\":{\"currencyDatas\":[{\"Currency\":1,\"Amount\":70}]}}");

        game.Launch();

        var progress = Global.PlayerProgress!;
        Assert.Equal(2, progress.Plays);
        Assert.True(progress.IsSoundsEnabled);
        Assert.False(progress.IsVibrationEnabled);
        // Defaults are filled in inside nested objects too: AgeIndex takes the new-record value
        // -1, not the 0 of a plain integer, while the stored Wave of 5 stays.
        Assert.Equal(-1, progress.LevelProgress.AgeIndex);
        Assert.Equal(5, progress.LevelProgress.Wave);
        Assert.Equal(70, ECurrencyType.Hard.GetAmount());
        // With no leaguesData stored, a default name is drawn, and it counts as a defined name.
        Assert.Matches("^Player_[0-9]{5}$", progress.LeaguesData.PlayerName);
        Assert.True(progress.LeaguesData.IsPlayerNameDefined);
        Assert.Empty(progress.TutorialsData.CompletedTutorials);
        // The unknown member is dropped when the record is written back, and the absence of a
        // .corrupt- file shows that it does not make the record count as damaged.
        Assert.DoesNotContain("fromAFutureVersion", game.StoredProgressOnDisk());
        Assert.Empty(Directory.GetFiles(game.DataFolder, "*.corrupt-*"));
    }

    [Fact]
    public void EmptyCardsDataAndEmptyMembersLoadWithoutLoss()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        // The quotes and the non-ASCII letter must survive escaping on the way out and parsing on
        // the way back.
        Global.PlayerProgress!.LeaguesData.SetPlayerName("Ann \"Ä\" Lee");
        Global.PlayerProgress.AddPurchasedUpgrade(new PurchasedNodeData(0, -1, -1));
        var stored = game.StoredProgressOnDisk();
        Assert.Contains("\"cardsData\":{}", stored);
        Assert.Contains("\"members\":[]", stored);

        game.Launch();

        // Loading and storing again must give the identical text, so a relaunch neither loses nor
        // reformats anything.
        Assert.Equal(stored, game.StoredProgressOnDisk());
        Assert.Equal("Ann \"Ä\" Lee", Global.PlayerProgress!.LeaguesData.PlayerName);
        // The three constructor arguments are stored as one index array, with the -1 entries kept
        // rather than trimmed.
        Assert.Equal([0, -1, -1], Global.PlayerProgress.PurchasedUpgrades.Single().NodeIndex);
        Assert.NotNull(Global.PlayerProgress.CardsData);
    }

    /// <summary>
    /// The cases cover text cut off midway, text that is not JSON, an array as the root, a word
    /// where a number belongs, null for a boolean, an amount of 1e40 that no long can hold, and a
    /// number where a list belongs. One bad member is enough to reject the whole record.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"plays\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"plays\":\"many\"}")]
    [InlineData("{\"version\":1,\"isSoundsEnabled\":null}")]
    [InlineData("{\"currenciesData\":{\"currencyDatas\":[{\"Currency\":1,\"Amount\":1e40}]}}")]
    [InlineData("{\"leaguesData\":{\"members\":5}}")]
    public void ACorruptStoredTextIsKeptAsideAndTheGameStillBoots(string stored)
    {
        using var game = GameBoot.NewFolder();
        game.Store(PlayerProgress.PrefsKey, stored);

        game.LaunchToLobby();

        // The damaged text goes to a separate file in the data folder, named after the preferences
        // key, so the fresh record can take its place without destroying it.
        var kept = Directory.GetFiles(game.DataFolder, PlayerProgress.PrefsKey + ".corrupt-*.json");
        Assert.Single(kept);
        // The copy must match character for character, since it is what a player's progress could
        // still be recovered from.
        Assert.Equal(stored, File.ReadAllText(kept[0]));
        // Exactly one warning may name the key, and it must give the path of the kept file so that
        // it can be found.
        var warning = Assert.Single(game.Core.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(PlayerProgress.PrefsKey));
        Assert.Contains(kept[0], warning.Message);
        var progress = Global.PlayerProgress!;
        Assert.Equal(1, progress.Version);
        // Nothing is salvaged from the damaged text: the game starts from a new record, and that
        // record is already on disk.
        Assert.Equal(0, progress.Plays);
        Assert.StartsWith("{\"version\":1,\"isSoundsEnabled\":true,", game.StoredProgressOnDisk());
    }

    [Fact]
    public void AStoredJsonNullIsNoRecordAndIsReplacedQuietly()
    {
        using var game = GameBoot.NewFolder();
        // The word null is valid JSON but holds no record, so it is handled as if nothing were
        // stored: no copy is kept and no warning is logged.
        game.Store(PlayerProgress.PrefsKey, "null");

        game.Launch();

        Assert.Equal(1, Global.PlayerProgress!.Version);
        Assert.Empty(Directory.GetFiles(game.DataFolder, "*.corrupt-*"));
        Assert.DoesNotContain(game.Core.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(PlayerProgress.PrefsKey));
    }

    [Fact]
    public void ClearLevelProgressAloneWritesNothingAndTheNextSaveWritesTheFreshRecord()
    {
        using var game = GameBoot.NewFolder();
        game.Store(PlayerProgress.PrefsKey, "{\"version\":1,\"levelProgress\":{\"AgeIndex\":3,\"Wave\":2,\"GainedSoftCurrency\":9.5,\"PlayerHealth\":1}}");
        game.Launch();
        // Taken after Launch, because loading writes the record back with its missing members
        // filled in. The planted text itself would not match.
        var before = game.StoredProgressOnDisk();

        Global.PlayerProgress!.ClearLevelProgress();

        // Clearing changes only the record in memory. Until something else saves, a restart would
        // bring back the old level progress with AgeIndex 3.
        Assert.Equal(before, game.StoredProgressOnDisk());
        Assert.Equal(before, game.StoredProgress());
        Assert.Contains("\"AgeIndex\":3", before);
        // UnlockTalents stands for any saving call: it writes the whole record, so the cleared
        // level progress goes out with it.
        Global.PlayerProgress.UnlockTalents();
        Assert.Contains("\"levelProgress\":{\"AgeIndex\":-1,\"Wave\":0,\"GainedSoftCurrency\":0,\"PlayerHealth\":0}", game.StoredProgressOnDisk());
    }

    [Fact]
    public void CompleteFirstTutorialSavesOnlyWhenItChangesTheFlag()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        var progress = Global.PlayerProgress!;
        progress.CompleteFirstTutorial();
        Assert.Contains("\"isFirstTutorialCompleted\":true", game.StoredProgressOnDisk());

        // An unsaved change shows whether a later call reaches the store.
        progress.SetTutorialLeagueCompleted();
        // The flag set just above is still missing from this text, which the check on before
        // further down confirms.
        var before = game.StoredProgressOnDisk();
        progress.CompleteFirstTutorial();
        Assert.Equal(before, game.StoredProgressOnDisk());

        // A call that does save now carries the pending flag to disk, proving that the flag was
        // waiting and that the repeated CompleteFirstTutorial skipped the save.
        progress.CompleteSpawnUnitTutorial();
        Assert.Contains("\"isTutorialLeagueCompleted\":true", game.StoredProgressOnDisk());
        Assert.Contains("\"isTutorialLeagueCompleted\":false", before);
        Assert.True(progress.IsFirstTutorialCompleted);
    }

    [Fact]
    public void CompleteFirstTutorialOnASetFlagDoesNotSave()
    {
        using var game = GameBoot.NewFolder();
        // Here the flag comes from the stored record instead of an earlier call, so the method has
        // to compare with the loaded value to know that nothing changes.
        game.Store(PlayerProgress.PrefsKey, "{\"version\":1,\"isFirstTutorialCompleted\":true}");
        game.Launch();
        Global.PlayerProgress!.SetTutorialLeagueCompleted();
        var before = game.StoredProgressOnDisk();

        Global.PlayerProgress.CompleteFirstTutorial();

        Assert.Equal(before, game.StoredProgressOnDisk());
        Assert.Contains("\"isTutorialLeagueCompleted\":false", before);
    }

    /// <summary>
    /// Pairs a mutator's name with the text its save must leave on disk. A new entry needs a
    /// matching arm in the switch of the test below, and its text must not occur in a fresh record.
    /// The closing brace in the CompleteLevel entry pins plays as the last member and keeps 1 from
    /// matching 10. AddPoints expects -5 because points start at 0 and may go negative.
    /// </summary>
    public static TheoryData<string, string> SavingMutators => new()
    {
        { "SetSoundEnabled", "\"isSoundsEnabled\":false" },
        { "SetVibrationEnabled", "\"isVibrationEnabled\":true" },
        { "AddPurchasedUpgrade", "\"purchasedUpgrades\":[{\"NodeIndex\":[1,0,2]}]" },
        { "UnlockUpgrades", "\"isUpgradesUnlocked\":true" },
        { "UnlockTalents", "\"isTalentsUnlocked\":true" },
        { "CompleteSpawnUnitTutorial", "\"spawnUnitTutorialCompleted\":true" },
        { "CompleteLevel", "\"plays\":1}" },
        { "SetPlayerName", "\"isPlayerNameDefined\":true,\"playerName\":\"Zed\"" },
        { "SetLeagueNumber", "\"currentLeague\":3" },
        { "SetMembers", "\"members\":[{\"Name\":\"Bo\",\"Points\":12,\"AvatarIndex\":2}]" },
        { "SetAvatar", "\"playerAvatarIndex\":4" },
        { "AddPoints", "\"playerPoints\":-5" },
        { "CompleteTutorial", "\"completedTutorials\":[0,0]" },
    };

    [Theory]
    [MemberData(nameof(SavingMutators))]
    public void EveryMutatorThatSavesWritesTheWholeRecordAtOnce(string mutator, string expected)
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        var progress = Global.PlayerProgress!;
        var leagues = progress.LeaguesData;
        // This leaves an unsaved change behind. If it appears on disk after the mutator runs, the
        // mutator stored the whole record and not just its own part.
        progress.SetTutorialLeagueCompleted();
        // Guards against an empty test: if the expected text were already stored, the check after
        // the call would prove nothing.
        Assert.DoesNotContain(expected, game.StoredProgressOnDisk());

        Action act = mutator switch
        {
            "SetSoundEnabled" => () => progress.SetSoundEnabled(false),
            "SetVibrationEnabled" => () => progress.SetVibrationEnabled(true),
            "AddPurchasedUpgrade" => () => progress.AddPurchasedUpgrade(new PurchasedNodeData(1, 0, 2)),
            "UnlockUpgrades" => progress.UnlockUpgrades,
            "UnlockTalents" => progress.UnlockTalents,
            "CompleteSpawnUnitTutorial" => progress.CompleteSpawnUnitTutorial,
            "CompleteLevel" => progress.CompleteLevel,
            "SetPlayerName" => () => leagues.SetPlayerName("Zed"),
            "SetLeagueNumber" => () => leagues.SetLeagueNumber(3),
            "SetMembers" => () => leagues.SetMembers([new Korvane.Leagues.LeagueMemberInfo("Bo", 12, 2)]),
            "SetAvatar" => () => leagues.SetAvatar(4),
            "AddPoints" => () => leagues.AddPoints(-5),
            // Completing the same tutorial again is recorded again, in completion order.
            "CompleteTutorial" => () =>
            {
                progress.TutorialsData.CompleteTutorial(default);
                progress.TutorialsData.CompleteTutorial(default);
            },
            _ => throw new ArgumentException(mutator),
        };
        act();

        var stored = game.StoredProgressOnDisk();
        Assert.Contains(expected, stored);
        Assert.Contains("\"isTutorialLeagueCompleted\":true", stored);
    }

    /// <summary>
    /// The haptics service has its own Enabled switch, which must follow the record both when it is
    /// loaded and when the setting changes, with no restart or frame step in between.
    /// </summary>
    [Fact]
    public void TheVibrationSwitchDrivesTheHapticsServiceAtLoadAndWhenChanged()
    {
        using var game = GameBoot.NewFolder();
        game.Store(PlayerProgress.PrefsKey, "{\"version\":1,\"isVibrationEnabled\":true}");
        game.Launch();
        Assert.True(Haptics.Current.Enabled);

        Global.PlayerProgress!.SetVibrationEnabled(false);

        Assert.False(Haptics.Current.Enabled);
    }

    [Fact]
    public void DefaultPlayerNamesAreFiveDigitDrawsFromTheSharedRandomSource()
    {
        using var game = GameBoot.NewFolder();
        game.Launch(seed: 3);
        var leagues = Global.PlayerProgress!.LeaguesData;
        var names = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            leagues.SetDefaultPlayerName();
            Assert.Matches("^Player_[0-9]{5}$", leagues.PlayerName);
            // Skips the seven characters of "Player_" and leaves the digits.
            var n = int.Parse(leagues.PlayerName[7..]);
            // Both limits have five digits, so the number never needs padding to fit the pattern.
            Assert.InRange(n, 15343, 94323);
            names.Add(leagues.PlayerName);
        }
        // The range holds 78,981 numbers, so 200 draws should hardly repeat. The limit of 150
        // leaves ample room for chance.
        Assert.True(names.Count > 150, "names should vary with the random source");

        // Seeding the shared source twice with the same value must give the same name twice, which
        // shows that the name depends on that source alone.
        RandomSource.Shared.Seed(11);
        leagues.SetDefaultPlayerName();
        var first = leagues.PlayerName;
        RandomSource.Shared.Seed(11);
        leagues.SetDefaultPlayerName();
        Assert.Equal(first, leagues.PlayerName);
    }
}
