/*
 * Checks purchases by comparing currency balances before and after. The pack tests go through the
 * screen: OpenStore launches the lobby, grants hard currency, selects the store tab and returns
 * the pack cards, which are then tapped. The item tests call IAPManager directly. Soft currency is
 * compared with a balance read just before the purchase, while the hard currency checks count on a
 * launch that starts with none.
 */
using System.Numerics;
using Korvane.Currencies;
using Korvane.DataBanks;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.IAP;
using Korvane.Meta.UI;
using Korvane.Meta.UI.Tabs;
using Korvane.UI;
using Korvane.UI.Store;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class StoreTests : LobbyTestBase
{
    [Fact]
    public void Buying_a_pack_of_50_with_exactly_50_leaves_0_adds_the_soft_amount_and_the_pack_stays_buyable()
    {
        var packs = OpenStore(hard: 50);
        // Single also fails the test if no pack, or more than one, costs 50.
        var pack = packs.Single(p => p.price.Amount == 50);
        var soft = ECurrencyType.Soft.GetAmount();
        Assert.True(BuyButton(pack).interactable);
        Assert.All(packs.Where(p => p.price.Amount > 50), p => Assert.False(BuyButton(p).interactable));

        Tap(BuyButton(pack).Transform);

        Assert.Equal(0, ECurrencyType.Hard.GetAmount());
        // Despite its name, hardCurrencyAmount is the amount of soft currency that the pack pays
        // out.
        Assert.Equal(soft + pack.hardCurrencyAmount, ECurrencyType.Soft.GetAmount());
        Assert.True(pack.IsAlive);
        Assert.False(BuyButton(pack).interactable);

        // The open card must notice the new balance by itself; the store is not reopened before
        // the button is checked.
        ECurrencyType.Hard.Add(50);
        Assert.True(BuyButton(pack).interactable);
        Tap(BuyButton(pack).Transform);
        Assert.Equal(soft + (2 * pack.hardCurrencyAmount), ECurrencyType.Soft.GetAmount());
    }

    [Fact]
    public void Each_pack_card_shows_its_amount_and_price()
    {
        var packs = OpenStore(hard: 0);
        Assert.Equal(3, packs.Count);
        foreach (var pack in packs)
        {
            Assert.Equal(pack.hardCurrencyAmount.ToString(), pack.amountText!.Value);
            Assert.Equal(IntegerFormatter.FormatToShort(pack.price.Amount), pack.purchaseButton!.PriceText!.Value);
            Assert.Equal(ECurrencyType.Hard, pack.price.Currency);
        }
        // Equal amounts on two cards would mean that they show the same pack.
        Assert.Equal(packs.Count, packs.Select(p => p.hardCurrencyAmount).Distinct().Count());
    }

    [Fact]
    public void Tapping_an_unaffordable_pack_buys_nothing()
    {
        // 99 pays for the pack of 50 but not for the one of 200, so the tap is refused on price
        // and not for an empty purse.
        var packs = OpenStore(hard: 99);
        var expensive = packs.Single(p => p.price.Amount == 200);
        var soft = ECurrencyType.Soft.GetAmount();

        Tap(BuyButton(expensive).Transform);

        Assert.Equal(99, ECurrencyType.Hard.GetAmount());
        Assert.Equal(soft, ECurrencyType.Soft.GetAmount());
    }

    [Fact]
    public void A_store_item_is_paid_in_hard_currency_and_pays_out_its_rewards_in_order()
    {
        Boot.LaunchToLobby();
        var item = new IAPID(2);
        var config = item.Item!;
        // The extra 5 must remain after payment. An item that also pays 10 hard currency would
        // leave 5 + 10 = 15.
        ECurrencyType.Hard.Add(config.Price + 5);
        var soft = ECurrencyType.Soft.GetAmount();
        // A counter, not a flag, so that a callback run twice is caught.
        var completed = 0;

        IAPManager.PurchaseItem(item, () => completed++);

        Assert.Equal(1, completed);
        Assert.Equal(5 + config.Rewards.Where(r => r.Currency == ECurrencyType.Hard).Sum(r => r.Amount), ECurrencyType.Hard.GetAmount());
        Assert.Equal(soft + config.Rewards.Where(r => r.Currency == ECurrencyType.Soft).Sum(r => r.Amount), ECurrencyType.Soft.GetAmount());
    }

    /// <summary>
    /// The first two cases hold too little currency for their item; the third has 1000 but an id
    /// with no item behind it.
    /// </summary>
    [Theory]
    [InlineData(1, 149)]
    [InlineData(2, 0)]
    [InlineData(77, 1000)]
    public void A_store_item_purchase_without_enough_hard_currency_or_without_an_item_changes_nothing(int id, int hard)
    {
        Boot.LaunchToLobby();
        ECurrencyType.Hard.Add(hard);
        var soft = ECurrencyType.Soft.GetAmount();
        var completed = false;

        var manager = new SceneObject("IAP").AddComponent<IAPManager>();
        manager.Purchase(new IAPID(id), () => completed = true);

        Assert.False(completed);
        Assert.Equal(hard, ECurrencyType.Hard.GetAmount());
        Assert.Equal(soft, ECurrencyType.Soft.GetAmount());
    }

    private List<SoftPackContentUI> OpenStore(long hard)
    {
        Boot.LaunchToLobby();
        // With 0 nothing is added and the balance stays as the launch left it.
        if (hard > 0)
        {
            ECurrencyType.Hard.Add(hard);
        }
        var lobby = Global.UIController!.GetScreen<LobbyScreen>()!;
        TabsPanel.Instance!.StoreButton!.ForceSelect();
        Boot.Host.RunFor(0.5f);
        // Confirms that the tab switch has finished before the cards are collected from the active
        // panel.
        Assert.IsType<StoreTabPanel>(lobby.ActivePanel);
        return lobby.ActivePanel!.GetComponentsInChildren<SoftPackContentUI>();
    }

    /// <summary>
    /// The interactable state is on the Button component beside purchaseButton, not on
    /// purchaseButton itself.
    /// </summary>
    private static Button BuyButton(SoftPackContentUI pack) => pack.purchaseButton!.GetComponent<Button>()!;
}
