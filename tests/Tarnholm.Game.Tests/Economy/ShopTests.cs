/*
 * Checks each kind of shop purchase at its exact price and just below it. A test sets both
 * balances with Give, builds a bare ShopManager through Shop, buys inside e.Run and reads the
 * stored record back with Reloaded. A refused purchase returns false, shows its fail panel and
 * leaves the balance alone. Logged purchase events are compared as well, and the last tests cover
 * the counters and the screen view.
 */
using Tarnholm.Game.Economy;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Economy;

public class ShopTests
{
    /// <summary>
    /// The fail panels are plain objects wired by hand, since no shop scene is built here. They
    /// start hidden, so an active one afterwards proves that a purchase was refused.
    /// </summary>
    private static ShopManager Shop(EconomyWorld e) => e.Run(() =>
    {
        var shop = e.World.CreateObject("Shop").AddComponent<ShopManager>();
        shop.buyItemFailPanel = e.World.CreateObject("ItemFail");
        shop.buyGoldFailPanel = e.World.CreateObject("GoldFail");
        shop.buyGiftFailPanel = e.World.CreateObject("GiftFail");
        shop.buyItemFailPanel.SetActive(false);
        shop.buyGoldFailPanel.SetActive(false);
        shop.buyGiftFailPanel.SetActive(false);
        return shop;
    });

    /// <summary>
    /// The price follows the item's place in its triple, which is the id modulo 3: 100000 gold, 100
    /// gems or 500 gems. Item 8 is third in its triple, so 499 gems are refused however much gold
    /// the player holds.
    /// </summary>
    [Theory]
    [InlineData(0, 100000, 0, true, 0, 0, "Item_basic")]
    [InlineData(0, 99999, 0, false, 99999, 0, null)]
    [InlineData(4, 0, 100, true, 0, 0, "Item_medium")]
    [InlineData(4, 0, 99, false, 0, 99, null)]
    [InlineData(5, 0, 500, true, 0, 0, "Item_epic")]
    [InlineData(5, 0, 499, false, 0, 499, null)]
    [InlineData(8, 100000, 499, false, 100000, 499, null)]
    public void An_item_is_sold_exactly_when_the_balance_covers_its_tier_price(
        int id, int gold, int gems, bool sold, int goldAfter, int gemsAfter, string? eventName)
    {
        using var e = new EconomyWorld();
        e.Give(gold, gems);
        var shop = Shop(e);

        var result = e.Run(() =>
        {
            // ItemDetail selects the item and BuyItem takes no id of its own, so the selection has
            // to come first.
            shop.ItemDetail(id);
            return shop.BuyItem();
        });

        Assert.Equal(sold, result);
        Assert.Equal(!sold, shop.buyItemFailPanel!.ActiveSelf);
        var stored = e.Reloaded();
        Assert.Equal(goldAfter, stored.gold);
        Assert.Equal(gemsAfter, stored.gem);
        Assert.Equal(sold ? 1 : 0, stored.items[id]);
        // A sale logs one event, whose first parameter is named after the tier and holds the item
        // id. A refusal must log none.
        var purchases = e.Analytics.Events.Where(ev => ev.Name == AnalyticsEvents.Purchase).ToList();
        if (eventName is null)
        {
            Assert.Empty(purchases);
        }
        else
        {
            var purchase = Assert.Single(purchases);
            Assert.Equal(eventName, purchase.Parameters[0].Name);
            Assert.Equal((long)id, purchase.Parameters[0].Value);
        }
    }

    [Theory]
    [InlineData(9500, 10)]
    [InlineData(33000, 25)]
    [InlineData(150000, 80)]
    [InlineData(545000, 220)]
    [InlineData(1500000, 500)]
    public void A_gold_package_costs_its_listed_gems_and_one_gem_less_is_refused(int gold, int price)
    {
        using var e = new EconomyWorld();
        e.Give(0, price);
        var shop = Shop(e);
        Assert.True(e.Run(() => shop.BuyGold(gold)));
        var stored = e.Reloaded();
        Assert.Equal(gold, stored.gold);
        Assert.Equal(0, stored.gem);

        // Give resets the gold to zero as well, so the zero read at the end shows that the refused
        // package paid out nothing.
        e.Give(0, price - 1);
        Assert.False(e.Run(() => shop.BuyGold(gold)));
        Assert.True(shop.buyGoldFailPanel!.ActiveSelf);
        Assert.Equal(0, e.Reloaded().gold);
    }

    [Theory]
    [InlineData(10000)]
    [InlineData(0)]
    [InlineData(-9500)]
    public void A_gold_amount_that_is_no_package_has_no_price_and_is_refused(int gold)
    {
        using var e = new EconomyWorld();
        // 1000 gems would cover the dearest package, which costs 500. The refusal can therefore
        // only come from the amount having no price, and not from a short balance.
        e.Give(0, 1000);
        var shop = Shop(e);

        Assert.False(e.Run(() => shop.BuyGold(gold)));

        var stored = e.Reloaded();
        Assert.Equal(1000, stored.gem);
        Assert.Equal(0, stored.gold);
        Assert.DoesNotContain(e.Analytics.Events, ev => ev.Name == AnalyticsEvents.Purchase);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 50)]
    public void A_gift_box_is_paid_and_delivered_in_one_update(int box, int price)
    {
        using var e = new EconomyWorld();
        e.Give(0, price);
        var shop = Shop(e);

        Assert.True(e.Run(() => shop.BuyGiftbox(box)));
        // The reward is random, so the expected balances are worked out from what was drawn. A
        // price of 50 paid from 50 gems leaves 0, and a reward of 6 gems then makes the stored
        // balance 6.
        var reward = e.Gift.LastReward!.Value;
        Assert.Equal(box, e.Gift.LastTier);
        Assert.True(e.Gift.GameObject.ActiveSelf);

        var stored = e.Reloaded();
        var expectedGems = reward.Kind == GiftRewardKind.Gems ? reward.Amount : 0;
        Assert.Equal(expectedGems, stored.gem);
        Assert.Equal(reward.Kind == GiftRewardKind.Gold ? reward.Amount : 0, stored.gold);
        Assert.Equal(reward.Kind == GiftRewardKind.Item ? 1 : 0, stored.items.Sum());

        e.Give(0, price - 1);
        Assert.False(e.Run(() => shop.BuyGiftbox(box)));
        Assert.True(shop.buyGiftFailPanel!.ActiveSelf);
        Assert.Equal(price - 1, e.Reloaded().gem);
    }

    [Fact]
    public void The_energy_offer_stops_at_the_cap_and_still_logs_its_event()
    {
        using var e = new EconomyWorld();
        var shop = Shop(e);
        // The first purchase raises the energy from 5 to the cap of 6. The other two change
        // nothing, yet each still logs its event, which gives three.
        e.Run(() => e.Db.Energy = 5);

        e.Run(shop.BuyEnergy);
        e.Run(shop.BuyEnergy);
        e.Run(shop.BuyEnergy);

        Assert.Equal(6, e.Reloaded().energy);
        var events = e.Analytics.Events.Where(ev => ev.Name == AnalyticsEvents.Purchase).ToList();
        Assert.Equal(3, events.Count);
        Assert.All(events, ev => Assert.Equal(("Energy", (object)"Ad"), (ev.Parameters[0].Name, ev.Parameters[0].Value)));
    }

    [Fact]
    public void Counters_follow_every_purchase_and_a_destroyed_shop_is_left_alone()
    {
        using var e = new EconomyWorld();
        e.Give(100000, 0);
        var shop = Shop(e);
        // The counter text sits on an object of its own, so it outlives the shop and can still be
        // read after the shop is destroyed.
        shop.goldText = e.Run(() => e.World.CreateObject("Gold").AddComponent<Tarnholm.Platform.UI.Text>());
        e.Run(() =>
        {
            shop.ItemDetail(3);
            shop.BuyItem();
        });
        Assert.Equal("0", shop.goldText.Value);

        e.Run(() => Tarnholm.Platform.Scene.Component.Destroy(shop.GameObject));
        e.World.Step();
        // The balance is now 5, so a counter update that still reached the destroyed shop would
        // write "5". The old "0" shows that the shop was skipped.
        e.Run(() =>
        {
            e.Db.Gold = 5;
            EconomyCounters.GoldTextUpdate(e.World);
        });
        Assert.Equal("0", shop.goldText.Value);
    }

    [Fact]
    public void Opening_the_shop_twice_logs_two_screen_views()
    {
        using var e = new EconomyWorld();
        var shop = Shop(e);
        // The first view was logged when Shop created the component, and switching the object off
        // and on adds the second.
        e.Run(() =>
        {
            shop.GameObject.SetActive(false);
            shop.GameObject.SetActive(true);
        });

        Assert.Equal(2, e.Analytics.Events.Count(ev => ev.Name == AnalyticsEvents.ScreenView && ev.Parameters[0].Name == "Shop"));
    }
}
