/*
 * Tests lookup in data banks, lazy loading of parameter assets, the event bus and delayed calls.
 * Banks are either built in memory or loaded from JSON that TestContent writes to a folder, which
 * a HeadlessHost or ContentCheck then reads. Instances and event handlers are held in statics, so
 * tests that touch them call GameStatics.ResetForTests first, before creating a host or
 * subscribing.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests;

/// <summary>
/// The JSON strings below name this type in full in "$type", so renaming or moving it means
/// changing them too. The same holds for TestBank and TestParameters.
/// </summary>
public sealed class TestBankItem : DataBankItem
{
}

/// <summary>
/// Its asset is found by type name, at DataBanks/TestBank.json.
/// </summary>
public sealed class TestBank : DataBank<TestBank, TestBankItem>
{
}

public sealed class TestParameters : StaticDataAsset<TestParameters>
{
    /// <summary>
    /// Filled from the JSON key of the same name.
    /// </summary>
    public int value;
}

public sealed class BanksAndEventsTests
{
    /// <summary>
    /// Builds a bank purely in memory, so tests using it need neither a host nor a content folder.
    /// </summary>
    private static TestBank Bank(params (int Id, string Name)[] items)
    {
        var bank = new TestBank
        {
            items = items.Select(i => new TestBankItem { id = i.Id, Name = i.Name }).ToArray(),
        };
        return bank;
    }

    [Fact]
    public void TheFirstItemWithAnIdWinsAndZeroIsNone()
    {
        var bank = Bank((4, "First"), (4, "Second"), (9, "Other"));

        Assert.Equal("First", bank.GetItem(4)!.Name);
        Assert.Equal("Other", bank.GetItem(9)!.Name);
        // Id 0 stands for "none" and gives null, just like an id such as 5 that is not in the
        // bank.
        Assert.Null(bank.GetItem(0));
        Assert.Null(bank.GetItem(5));
    }

    [Fact]
    public void TheSelectionListStartsWithNoneAndFollowsTheBankOrder()
    {
        var choices = DataBankItemID<TestBank, TestBankItem>.GetAvailableItemIDsForSelection(Bank((3, "A"), (7, "B")));

        // The None entry is added in front with id 0; the others are labelled "[id] (name)".
        Assert.Equal([("None", 0), ("[3] (A)", 3), ("[7] (B)", 7)], choices);
    }

    [Fact]
    public void AnItemReferenceResolvesFromTheBankAssetAndFollowsAChangeOfId()
    {
        var root = TestContent.Folder([
            ("DataBanks/TestBank.json", "{\"$type\":\"Korvane.Game.Tests.TestBank\",\"items\":[{\"$ref\":\"Items/A\"},{\"$ref\":\"Items/B\"}]}"),
            ("Items/A.json", "{\"$type\":\"Korvane.Game.Tests.TestBankItem\",\"id\":3}"),
            ("Items/B.json", "{\"$type\":\"Korvane.Game.Tests.TestBankItem\",\"id\":7}"),
        ]);
        // Comes before the host, so that a bank cached by an earlier test is not used in place of
        // this folder's.
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(root);
        var reference = new DataBankItemID<TestBank, TestBankItem>(3);

        Assert.True(reference.IsValid);
        Assert.Equal(3, reference.Item!.ID);
        // Item has already been read for id 3, so a reference that kept its first result would
        // fail the next check.
        reference.ID = 7;
        Assert.Equal(7, reference.Item!.ID);
        Assert.Same(DataBank<TestBank, TestBankItem>.Instance, reference.DataBank);
        // The JSON gives no names, so the labels A and B come from the asset file names.
        Assert.Equal(["None", "[3] (A)", "[7] (B)"], DataBankItemID<TestBank, TestBankItem>.AvailableItemIDsForSelection.Select(c => c.Label));
    }

    [Fact]
    public void TheContentCheckRejectsRepeatedAndMissingBankIds()
    {
        var root = TestContent.Folder([
            ("DataBanks/TestBank.json", "{\"$type\":\"Korvane.Game.Tests.TestBank\",\"items\":[{\"$ref\":\"Items/A\"},{\"$ref\":\"Items/B\"},{\"$ref\":\"Items/C\"}]}"),
            ("Items/A.json", "{\"$type\":\"Korvane.Game.Tests.TestBankItem\",\"id\":3}"),
            ("Items/B.json", "{\"$type\":\"Korvane.Game.Tests.TestBankItem\",\"id\":3}"),
            ("Items/C.json", "{\"$type\":\"Korvane.Game.Tests.TestBankItem\"}"),
        ]);
        GameStatics.ResetForTests();

        var errors = ContentCheck.Run(root);

        // A and B share id 3, and C has no id and so reads as 0. That makes one error each, and
        // the filter ignores messages about anything else.
        Assert.Equal(2, errors.Count(e => e.Contains("TestBank", StringComparison.Ordinal)));
        Assert.Contains(errors, e => e.Contains("repeats id 3 of items[0]", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("items[2]", StringComparison.Ordinal) && e.Contains("has id 0", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void ZeroAndNegativeIdsAreNotValidAndResolveToNothing(int id)
    {
        GameStatics.ResetForTests();
        // The folder holds no bank at all, so Item has to return null without one to search.
        using var host = new HeadlessHost(TestContent.Folder([]));
        var reference = new DataBankItemID<TestBank, TestBankItem>(id);

        Assert.False(reference.IsValid);
        Assert.Null(reference.Item);
    }

    [Fact]
    public void AMissingParameterAssetReadsNullAndIsLoadedOnceItExists()
    {
        var root = TestContent.Folder([]);
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(root);

        // The failed load must not be remembered: the file written next is picked up by the
        // following read. A successful load is cached, as the Same check shows.
        Assert.Null(TestParameters.Instance);
        TestContent.Write(root, "Parameters/TestParameters.json", "{\"$type\":\"Korvane.Game.Tests.TestParameters\",\"value\":5}");

        var loaded = TestParameters.Instance;
        Assert.NotNull(loaded);
        Assert.Equal(5, loaded!.value);
        Assert.Same(loaded, TestParameters.Instance);
    }

    [Fact]
    public void AHandlerThatUnsubscribesDuringARaiseDoesNotStopTheOthers()
    {
        GameStatics.ResetForTests();
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            // Both handlers are removed while the first raise is running. Second still runs in
            // that raise, so the handlers are fixed when it starts, and the second raise finds
            // none.
            EventBus.MapScrolled.Unsubscribe(First);
            EventBus.MapScrolled.Unsubscribe(Second);
        }
        EventBus.MapScrolled.Subscribe(First);
        EventBus.MapScrolled.Subscribe(Second);

        EventBus.MapScrolled.Raise();
        EventBus.MapScrolled.Raise();

        Assert.Equal(["first", "second"], calls);
        Assert.Equal(0, EventBus.MapScrolled.HandlerCount);
    }

    [Fact]
    public void AHandlerSubscribedTwiceRunsTwiceAndArgumentsArriveInOrder()
    {
        GameStatics.ResetForTests();
        var seen = new List<string>();
        void OnTrained(Korvane.Units.EUnitTeam team, Korvane.Cards.CardConfig card) => seen.Add($"{team}:{card.ID}");
        EventBus.UnitTrained.Subscribe(OnTrained);
        EventBus.UnitTrained.Subscribe(OnTrained);
        // Raising an event without subscribers must be harmless and must not reach the handler of
        // another event.
        EventBus.FoodAmountChanged.Raise(3);

        EventBus.UnitTrained.Raise(Korvane.Units.EUnitTeam.Opponent, new Korvane.Cards.CardConfig { id = 12 });
        // Removes one of the two registrations, so the last raise adds a single "Player:1".
        EventBus.UnitTrained.Unsubscribe(OnTrained);
        EventBus.UnitTrained.Raise(Korvane.Units.EUnitTeam.Player, new Korvane.Cards.CardConfig { id = 1 });

        Assert.Equal(["Opponent:12", "Opponent:12", "Player:1"], seen);
    }

    [Fact]
    public void TheBusReportsListenersLeftBehindByAnOwner()
    {
        GameStatics.ResetForTests();
        var owner = new Listener();
        EventBus.GoldChanged.Subscribe(owner.OnGold);
        Assert.True(EventBus.HasHandlerOf(owner));

        // This creates a new delegate, but it equals the subscribed one because target and method
        // are the same.
        EventBus.GoldChanged.Unsubscribe(owner.OnGold);

        Assert.False(EventBus.HasHandlerOf(owner));
    }

    [Fact]
    public void ADelayedCallWaitsForScaledTimeAndANextFrameCallForOneFrame()
    {
        GameStatics.ResetForTests();
        using var host = new HeadlessHost(frameTime: 0.1f);
        var holder = new SceneObject("Holder").AddComponent<CoroutinesHolder>();
        var delayed = false;
        var nextFrame = false;
        Time.TimeScale = 0f;
        // Counts scaled time, so the 5 s run at time scale 0 brings it no closer. Afterwards 1.4 s
        // is still short of 1.5 s, and 1.6 s is past it.
        holder.InvokeAfterDelay(1.5f, () => delayed = true);
        // Waits for a frame and not for time, so one step is enough even while the time scale is
        // 0. It must not run inside the call itself.
        holder.InvokeOnNextFrame(() => nextFrame = true);
        Assert.False(nextFrame);

        host.Step();
        Assert.True(nextFrame);
        host.RunFor(5f);
        Assert.False(delayed);

        Time.TimeScale = 1f;
        host.RunFor(1.4f);
        Assert.False(delayed);
        host.RunFor(0.2f);
        Assert.True(delayed);
    }

    private sealed class Listener
    {
        /// <summary>
        /// Has to stay an instance method: HasHandlerOf looks for the owner, and a delegate to a
        /// static method has no target.
        /// </summary>
        public void OnGold()
        {
        }
    }
}
