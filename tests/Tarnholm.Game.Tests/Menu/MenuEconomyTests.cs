/*
 * Follows gold, gems and experience from the DatabaseManager record through the shop, the armoury
 * and the level-up to the labels that show them. The tests reach the menu with ToMenu, put known
 * amounts in the record where they need them, then act through clicks or a scene load. Expected
 * prices and rewards come mostly from the Tuning tables, so they follow a change of balance. A
 * scene load replaces the MenuUI object, so a test that loads the menu again must fetch it anew.
 */
using System.Globalization;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Menu;

/// <summary>The menu joined to the shop, the gift panel, the armoury and the level-ups, on the real store.</summary>
public class MenuEconomyTests
{
    private static Button Named(GameWorld game, string name) => game.World.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Button names such as Buy repeat from package to package, so the search stays under one
    /// parent. Single fails on a missing name as well as on a doubled one.
    /// </summary>
    private static Button ChildButton(GameObject parent, string name)
    {
        var buttons = new List<Button>();
        parent.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.Name == name);
    }

    [Theory]
    [InlineData("ShopButton", 0)]
    [InlineData("GiftButton", 2)]
    public void A_menu_button_opens_the_shop_on_its_tab(string button, int tab)
    {
        using var game = new GameWorld().ToMenu();
        game.Click(Named(game, button));

        var shop = game.Get<ShopManager>();
        Assert.True(shop.GameObject.ActiveInHierarchy);
        Assert.Equal(tab, shop.currentPanelIndex);
        Assert.Equal(tab, game.Get<MenuUI>().ShownShopTab);
        // Checks the panels one by one, so a tab left showing behind the chosen one fails too.
        for (var p = 0; p < shop.panels.Length; p++) Assert.Equal(p == tab, shop.panels[p].ActiveSelf);
    }

    [Fact]
    public void Esc_closes_the_shop_before_it_asks_to_quit()
    {
        using var game = new GameWorld().ToMenu();
        var menu = game.Get<MenuUI>();
        menu.ShopWay(1);
        game.Tap(Key.Escape);

        // A tab of -1 means that the shop is not shown. The empty panel stack proves that the same
        // Esc did not go on to open the quit question.
        Assert.Equal(-1, menu.ShownShopTab);
        Assert.False(game.Get<ShopManager>().GameObject.ActiveSelf);
        Assert.Null(game.Get<PanelStack>().Top);
    }

    [Fact]
    public void A_gold_package_bought_from_the_menu_shows_on_the_menu_s_counter()
    {
        // The culture decides how gold is grouped and belongs to the running thread, so it is set
        // before the world is built and put back in the finally block, even when an assertion
        // fails. Otherwise later tests could inherit it.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var game = new GameWorld().ToMenu();
            var db = game.Get<DatabaseManager>();
            var menu = game.Get<MenuUI>();
            game.World.MakeCurrent();
            db.Gold = 500;
            db.Gem = 30;
            // The record was written directly, so the labels are brought up to date by hand. After
            // the purchase the test makes no such call: the shop has to cause the refresh.
            menu.GoldTextUpdate();
            menu.GemTextUpdate();

            game.Click(Named(game, "ShopButton"));
            game.Click(Named(game, "Tab1"));
            game.Click(ChildButton(game.World.Find("Package0")!, "Buy"));
            game.Click(ChildButton(game.World.Find("SpendPanel")!, "Spend"));

            // With a first package of 9,500 gold for 10 gems, 500 becomes 10,000 and 30 becomes
            // 20. Invariant N0 groups with commas, as en-US does, so the two texts can be
            // compared.
            var (gold, gems) = Tuning.Economy.GoldPackages[0];
            Assert.Equal(500 + gold, db.Gold);
            Assert.Equal(30 - gems, db.Gem);
            Assert.Equal((500 + gold).ToString("N0", CultureInfo.InvariantCulture), menu.goldText.Value);
            Assert.Equal((30 - gems).ToString(CultureInfo.InvariantCulture), menu.gemText.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("de-DE", "9.500", "1.500.000")]
    [InlineData("en-US", "9,500", "1,500,000")]
    [InlineData("fr-FR", "9\u202F500", "1\u202F500\u202F000")]
    public void Every_gold_counter_follows_one_rule_in_the_player_s_culture(string cultureName, string gold, string largestPackage)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        try
        {
            using var game = new GameWorld().ToMenu();
            var db = game.Get<DatabaseManager>();
            var menu = game.Get<MenuUI>();
            game.World.MakeCurrent();
            db.Gold = 9500;
            db.Gem = 1234;
            menu.GoldTextUpdate();
            menu.GemTextUpdate();
            game.Click(Named(game, "ShopButton"));
            game.Click(Named(game, "Tab1"));
            var shop = game.Get<ShopManager>();
            // The shop has gold and gem labels of its own beside the menu's, so both pairs are
            // refreshed and compared.
            shop.GoldTextUpdate();
            shop.GemTextUpdate();

            Assert.Equal(gold, menu.goldText.Value);
            Assert.Equal(gold, shop.goldText!.Value);
            // Gems are written without grouping in every culture tried here, unlike gold.
            Assert.Equal("1234", menu.gemText.Value);
            Assert.Equal("1234", shop.gemText!.Value);
            var packages = Tuning.Economy.GoldPackages;
            var texts = new List<Text>();
            game.World.Find("Package" + (packages.Length - 1))!.GetComponentsInChildren(texts);
            Assert.Equal(largestPackage, texts.Single(t => t.Name == "Amount").Value);

            // The gem question names the package as its card does.
            var buttons = new List<Button>();
            game.World.Find("Package" + (packages.Length - 1))!.GetComponentsInChildren(buttons);
            var buy = buttons.Single(b => b.Name == "Buy");
            // The question appears only if the gems cover the price, so the 1234 set above must be
            // enough for this last package.
            game.Click(buy);
            Assert.Equal("Spend " + packages[^1].Gems + " gems for " + largestPackage + " gold?", shop.spendText!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Both ways must give the same result: the experience in the record decides the level-up, not
    /// the way passed to the load.
    /// </summary>
    [Theory]
    [InlineData(LoadingPanel.WayLevelUp)]
    [InlineData(LoadingPanel.WayNone)]
    public void A_level_up_a_battle_left_in_the_record_is_performed_once_on_arrival(int way)
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        game.World.MakeCurrent();
        var level = db.LevelNumber;
        var max = GameManager.MaxXpForLevel(level);

        // What a battle that reached the next level stores before it loads the menu.
        db.Xp = max - 5;
        var (stored, pending) = LevelRules.AfterBattleXp(level, db.Xp, Tuning.Progression.LevelUpXp);
        db.Xp = stored;
        Assert.True(pending);
        // The amounts to compare with are taken after the battle's result is stored and before the
        // menu pays anything.
        var xp = db.Xp;
        var (gold, gems) = (db.Gold, db.Gem);

        game.Get<LoadingPanel>().LoadScene(GameScenes.Menu, way);
        game.StepUntil(() => !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);

        var menu = game.Get<MenuUI>();
        Assert.Equal(level + 1, db.LevelNumber);
        // The maximum is taken off and the surplus is kept for the next level.
        Assert.Equal(xp - max, db.Xp);
        Assert.Equal(gold + max * Tuning.Progression.LevelUpGoldPerMaxXp, db.Gold);
        // The gem reward equals the number of the new level: rising from 1 to 2 pays 2.
        Assert.Equal(gems + level + 1, db.Gem);
        Assert.Equal(level + 1, menu.ArrivalLevelUp?.NewLevel);
        Assert.True(((LevelManager)menu.levelManager!).LevelUpPanel!.ActiveSelf);
        Assert.Equal(MenuUI.GoldLabel(db.Gold), menu.goldText.Value);
        Assert.Equal(MenuUI.EnergyLabel(db.Energy, DatabaseManager.EnergyCap(level + 1)), menu.energyText.Value);

        game.Get<LoadingPanel>().LoadScene(GameScenes.Menu, way);
        // The old menu can still be there when the load starts, so the wait asks for a different
        // MenuUI as well as for the end of loading.
        game.StepUntil(() => game.Get<MenuUI>() != menu && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);

        // The first arrival brought the experience below the maximum, so a second one finds
        // nothing owed and neither pays again nor shows the panel.
        Assert.Equal((level + 1, xp - max), (db.LevelNumber, db.Xp));
        Assert.Equal(gold + max * Tuning.Progression.LevelUpGoldPerMaxXp, db.Gold);
        Assert.Null(game.Get<MenuUI>().ArrivalLevelUp);
        Assert.False(((LevelManager)game.Get<MenuUI>().levelManager!).LevelUpPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_armoury_loads_the_inventory_and_leads_back_to_the_menu(bool escape)
    {
        using var game = new GameWorld().ToMenu();
        game.Click(Named(game, "InventoryButton"));
        game.StepUntil(() => game.SceneName == GameScenes.Inventory && !game.Get<LoadingPanel>().IsLoading);
        Assert.NotNull(game.World.TryGet<InventoryManager>());
        // The menu is gone while the inventory is loaded, which sets up the counter update that
        // follows.
        Assert.Null(game.World.TryGet<MenuUI>());

        // A counter change while the menu is gone must reach no torn-down menu text.
        EconomyCounters.GoldTextUpdate(game.World);

        if (escape) game.Tap(Key.Escape);
        else game.Click(Named(game, "Back"));
        game.StepUntil(() => game.SceneName == GameScenes.Menu && !game.Get<LoadingPanel>().IsLoading);
        Assert.NotNull(game.World.TryGet<MenuUI>());
    }
}
