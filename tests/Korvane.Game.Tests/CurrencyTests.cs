/*
 * Exercises the currency calls on ECurrencyType and the Reward that uses them, against a game
 * booted through GameBoot in a new folder. Each test launches first, because Launch clears the
 * statics and loads the progress record that balances live in, then changes a balance. Results are
 * compared in up to three places: the amount in memory, the JSON a fresh Preferences reads from
 * disk, and the CurrencyAmountChanged events.
 */
using Korvane.Currencies;
using Korvane.Progress;
using Korvane.Rewards;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class CurrencyTests
{
    [Fact]
    public void AnUntouchedCurrencyReadsZeroAndGetsAnEntryStoredWithTheNextSave()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();

        // This read adds the entry in memory only: the file still holds an empty list afterwards,
        // and the zero entry reaches it with the save that UnlockUpgrades makes.
        Assert.Equal(0, ECurrencyType.Soft.GetAmount());
        Assert.Contains("\"currencyDatas\":[]", game.StoredProgressOnDisk());
        Global.PlayerProgress!.UnlockUpgrades();
        Assert.Contains("\"currencyDatas\":[{\"Currency\":0,\"Amount\":0}]", game.StoredProgressOnDisk());
    }

    [Fact]
    public void SpendingExactlyTheBalanceSucceedsAndLeavesZero()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        ECurrencyType.Hard.Add(40);

        Assert.True(ECurrencyType.Hard.TrySpend(40));

        Assert.Equal(0, ECurrencyType.Hard.GetAmount());
        Assert.Contains("{\"Currency\":1,\"Amount\":0}", game.StoredProgressOnDisk());
    }

    [Fact]
    public void SpendingMoreThanTheBalanceChangesSavesAndRaisesNothing()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        ECurrencyType.Hard.Add(39);
        Global.PlayerProgress!.SetTutorialLeagueCompleted();
        var before = game.StoredProgressOnDisk();
        var raised = 0;
        // Subscribed after Add, which raises the event too, so the count covers the refused spend
        // alone.
        EventBus.CurrencyAmountChanged.Subscribe(_ => raised++);

        Assert.False(ECurrencyType.Hard.TrySpend(40));

        Assert.Equal(39, ECurrencyType.Hard.GetAmount());
        Assert.Equal(before, game.StoredProgressOnDisk());
        Assert.Equal(0, raised);
    }

    [Fact]
    public void EveryChangeIsSavedBeforeListenersHearOfIt()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        var seen = new List<string>();
        // The listener reads the file while the event is being raised, so "stored=True" can only
        // appear if the save came first. For Hard at 100 it looks for {"Currency":1,"Amount":100}.
        EventBus.CurrencyAmountChanged.Subscribe(data =>
            seen.Add($"{data.Currency}={data.Amount} stored={game.StoredProgressOnDisk().Contains($"{{\"Currency\":{(int)data.Currency},\"Amount\":{data.Amount}}}")}"));

        ECurrencyType.Hard.Add(100);
        ECurrencyType.Hard.TrySpend(30);
        // A negative Add is not refused or clamped: an untouched Soft balance goes from 0 to -5,
        // and that is saved and raised like any other change.
        ECurrencyType.Soft.Add(-5);
        ECurrencyType.Hard.Reset();

        Assert.Equal(["Hard=100 stored=True", "Hard=70 stored=True", "Soft=-5 stored=True", "Hard=0 stored=True"], seen);
    }

    [Fact]
    public void TheChangedEntryIsTheOneRaisedAndTheOneInTheRecord()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        CurrencyData? raised = null;
        EventBus.CurrencyAmountChanged.Subscribe(d => raised = d);

        ECurrencyType.Soft.Add(8);

        // Compares references, not values: listeners receive the live entry of the record, so they
        // must not treat it as a private snapshot.
        Assert.Same(Global.PlayerProgress!.CurrenciesData.GetCurrencyData(ECurrencyType.Soft), raised);
    }

    /// <summary>
    /// The comparison is inclusive: 10 covers a price of 10 but not 11, and a price of 0 is
    /// affordable with nothing in hand.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(10, 11, false)]
    [InlineData(0, 0, true)]
    public void PricesAreAffordableWhenTheBalanceCoversThem(long balance, long price, bool expected)
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        ECurrencyType.Hard.Add(balance);

        Assert.Equal(expected, new CurrencyData(ECurrencyType.Hard, price).IsEnoughCurrency());
        Assert.Equal(expected, ECurrencyType.Hard.IsEnoughCurrency(price));
    }

    [Fact]
    public void ACurrencyRewardAddsItsAmount()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();

        new Reward(ERewardType.Currency, ECurrencyType.Soft, 250).Receive();

        Assert.Equal(250, ECurrencyType.Soft.GetAmount());
        Assert.Contains("{\"Currency\":0,\"Amount\":250}", game.StoredProgressOnDisk());
    }

    [Fact]
    public void ARewardOfAnotherTypeFailsAndGrantsNothing()
    {
        using var game = GameBoot.NewFolder();
        game.Launch();
        // 7 has no handler in Receive, which must throw before it touches the balance.
        var reward = new Reward((ERewardType)7, ECurrencyType.Soft, 250);

        var error = Assert.Throws<NotImplementedException>(reward.Receive);

        Assert.Equal("Not implemented reward receive for 7!", error.Message);
        Assert.Equal(0, ECurrencyType.Soft.GetAmount());
    }

    [Fact]
    public void BalancesComeFromTheLoadedRecord()
    {
        using var game = GameBoot.NewFolder();
        // Stored before Launch, since the record is read during boot. Hard comes first in the list
        // to show that entries are found by their Currency value and not by position.
        game.Store(PlayerProgress.PrefsKey, "{\"version\":1,\"currenciesData\":{\"currencyDatas\":[{\"Currency\":1,\"Amount\":12},{\"Currency\":0,\"Amount\":3}]}}");
        game.Launch();

        Assert.Equal(12, ECurrencyType.Hard.GetAmount());
        Assert.Equal(3, ECurrencyType.Soft.GetAmount());
    }
}
