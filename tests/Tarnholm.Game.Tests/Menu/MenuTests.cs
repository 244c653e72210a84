/*
 * Covers arriving at the menu, leaving it for a battle, its counters and the linking of a guest
 * account. Scene changes go through LoadingPanel.LoadScene, which takes a scene and a "way", a
 * number telling the menu what to do on arrival. Loading runs over many steps, so the tests wait
 * with StepUntil and fetch MenuUI afterwards, as a reload makes a new one. Energy, gold and level
 * are written into the DatabaseManager record first, which gives the buttons and labels a known
 * state.
 */
using System.Globalization;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Input;

namespace Tarnholm.Game.Tests.Menu;

public class MenuTests
{
    /// <summary>
    /// Progress is divided by 0.9 and capped: 0.45 gives 0.5, 0.9 gives 1, and 1 would give about
    /// 1.11 but stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_loading_bar_reads_progress_against_the_engine_s_nine_tenths(float progress, float fill) =>
        Assert.Equal(fill, LoadingPanel.BarFill(progress), 3);

    [Theory]
    [InlineData(LoadingPanel.WayNone, -1)]
    [InlineData(LoadingPanel.WayEnergyShop, Tuning.Menu.EnergyShopTab)]
    [InlineData(7, -1)]
    public void Arriving_at_the_menu_applies_the_way(int way, int shopTab)
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        Assert.True(game.Get<LoadingPanel>().LoadScene(GameScenes.Menu, way));
        game.StepUntil(() => !game.Get<LoadingPanel>().IsLoading);

        var menu = game.Get<MenuUI>();
        Assert.Equal(shopTab, menu.ShownShopTab);
        // With no tab expected, a shop that is missing and a shop that is inactive both count as
        // closed.
        Assert.Equal(shopTab >= 0, game.World.TryGet<ShopManager>() is { } shop && shop.GameObject.ActiveInHierarchy);
        Assert.False(game.Get<LoadingPanel>().panel.ActiveSelf);
        Assert.Equal(1f, game.Get<LoadingPanel>().bar.FillAmount);
    }

    [Fact]
    public void The_level_up_way_adds_no_xp_of_its_own_when_nothing_is_owed()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        // Level and experience are noted before the load, since the way alone must change neither.
        // A level-up is performed only when the stored experience has reached the maximum.
        var (level, xp) = (db.LevelNumber, db.Xp);
        game.World.MakeCurrent();

        game.Get<LoadingPanel>().LoadScene(GameScenes.Menu, LoadingPanel.WayLevelUp);
        game.StepUntil(() => !game.Get<LoadingPanel>().IsLoading);

        Assert.Equal((level, xp), (db.LevelNumber, db.Xp));
        Assert.Null(game.Get<MenuUI>().ArrivalLevelUp);
        var display = (LevelManager)game.Get<MenuUI>().levelManager!;
        Assert.Equal(xp.ToString(CultureInfo.InvariantCulture) + "/" + GameManager.MaxXpForLevel(level).ToString(CultureInfo.InvariantCulture), display.xpText!.Value);
    }

    [Fact]
    public void A_way_given_with_a_battle_does_nothing_in_the_battle()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Get<LoadingPanel>().LoadScene(GameScenes.Game, LoadingPanel.WayEnergyShop);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        Assert.Null(game.World.TryGet<MenuUI>());
        // Opening the energy shop needs the menu, so a way wrongly applied in a battle would leave
        // this message in the log.
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("needs the menu", StringComparison.Ordinal));
        Assert.False(game.Get<LoadingPanel>().panel.ActiveSelf);
    }

    [Fact]
    public void The_battle_button_spends_one_energy_for_one_load_however_often_it_is_pressed()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        game.World.MakeCurrent();
        // With a single unit, a second press that was not ignored would show itself, either as
        // energy below zero or as the shop's offer in place of a load.
        db.Energy = 1;
        var menu = game.Get<MenuUI>();

        menu.Battle();
        menu.Battle();
        Assert.Equal(0, db.Energy);
        Assert.True(game.Get<LoadingPanel>().IsLoading);
        Assert.False(menu.battleButton.Interactable);
        Assert.Contains(AudioCallers.click, game.Audio.Effects);

        game.StepUntil(() => game.SceneName == GameScenes.Game);
        // Read again after the battle has arrived, because the load itself must not charge a
        // second unit.
        Assert.Equal(0, db.Energy);
        Assert.NotNull(game.World.TryGet<GameManager>());
    }

    [Fact]
    public void With_no_energy_the_battle_button_opens_the_energy_offer_and_loads_nothing()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        game.World.MakeCurrent();
        db.Energy = 0;
        var menu = game.Get<MenuUI>();
        // Closing the calendar on the way to the menu may have clicked already, so the count
        // before the press is what matters.
        var clicks = game.Audio.Effects.Count(e => e == AudioCallers.click);

        game.Click(menu.battleButton);

        Assert.Equal(Tuning.Menu.EnergyShopTab, menu.ShownShopTab);
        var shop = game.Get<ShopManager>();
        Assert.True(shop.GameObject.ActiveInHierarchy);
        Assert.True(shop.panels[ShopManager.EnergyTab].ActiveSelf);
        // Exactly one panel may show, so the energy tab must have replaced whichever was open
        // before.
        Assert.Single(shop.panels, p => p.ActiveSelf);
        Assert.False(game.Get<LoadingPanel>().IsLoading);
        Assert.Equal(0, db.Energy);
        Assert.True(game.Audio.Effects.Count(e => e == AudioCallers.click) > clicks);
    }

    [Fact]
    public void The_energy_offer_is_off_and_says_so_while_the_energy_is_full()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        game.World.MakeCurrent();
        var cap = DatabaseManager.EnergyCap(db.LevelNumber);
        var menu = game.Get<MenuUI>();
        menu.ShopWay(ShopManager.EnergyTab);
        var offer = game.World.FindObjectOfType<EnergyOffer>()!;

        // The order alternates between full and not full, so the offer has to switch in both
        // directions. With a cap of 6 the values are 6, 5, 8 and 0, and energy above the cap
        // counts as full.
        foreach (var (energy, full) in new[] { (cap, true), (cap - 1, false), (cap + 2, true), (0, false) })
        {
            game.World.MakeCurrent();
            db.Energy = energy;
            game.Steps(2);
            Assert.Equal(full, offer.Full);
            Assert.Equal(!full, offer.watch.Interactable);
            Assert.Equal(full ? EnergyOffer.FullText : EnergyOffer.OfferText, offer.note.Value);
        }
    }

    [Fact]
    public void The_counters_show_the_record()
    {
        // The expected gold has an English comma, so the culture is fixed for this test and
        // restored in the finally block.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var game = new GameWorld().ToMenu();
            var db = game.Get<DatabaseManager>();
            var menu = game.Get<MenuUI>();
            game.World.MakeCurrent();
            Assert.Equal(db.Energy + "/6", menu.energyText.Value);

            db.Gold = 9500;
            db.Gem = 1234;
            // The cap grows with the level: it reads 6 for a new guest and 9 at level 4. The label
            // and EnergyManager must agree on it.
            db.LevelNumber = 4;
            menu.GoldTextUpdate();
            menu.GemTextUpdate();
            menu.EnergyTextUpdate();
            Assert.Equal("9,500", menu.goldText.Value);
            Assert.Equal("1234", menu.gemText.Value);
            Assert.Equal(db.Energy + "/9", menu.energyText.Value);
            Assert.Equal(9, game.Get<EnergyManager>().MaxEnergy);
            Assert.Equal(db.UserName, menu.userNameText.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_guest_links_to_an_e_mail_account_from_the_menu()
    {
        using var game = new GameWorld().ToMenu();
        var menu = game.Get<MenuUI>();
        Assert.True(menu.guestConnectButton.ActiveSelf);

        game.Click(menu.guestConnectButton.GetComponent<Platform.UI.Button>()!);
        game.Steps(30);
        game.Type(menu.guestConnectEmailInputField, "not-an-address");
        game.Type(menu.guestConnectPasswordInputField, "secret-pw");
        game.Click(menu.guestConnectSubmit);
        // A refused address is named under its field; "Connected failed!" is for the service failing, not this.
        game.StepUntil(() => menu.guestConnectReasons.TextOf(FormField.Email).Length > 0 && menu.guestConnectSubmit.Interactable);
        Assert.Equal(AuthReasons.EmailInvalid, menu.guestConnectReasons.TextOf(FormField.Email));
        Assert.Equal("", menu.guestConnectMessage.Value);

        // The refused address is cleared so that the new one stands alone in the field. The
        // password typed earlier is kept and used for the second try.
        menu.guestConnectEmailInputField.SetTextWithoutNotify("");
        game.Type(menu.guestConnectEmailInputField, "linked@example.com");
        game.Type(menu.guestConnectUserNameInputField, "Linked");
        game.Click(menu.guestConnectSubmit);
        // Linking reloads the menu, so the wait runs until the user is no longer anonymous and a
        // different MenuUI has taken the place of the old one.
        game.StepUntil(() => game.Get<AuthenticationManager>().User is { IsAnonymous: false } && game.World.TryGet<MenuUI>() is { } m && m != menu);
        game.StepUntil(() => !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);

        // The name and the hidden link button are read from the new menu, because the one held so
        // far belongs to the scene that was left.
        var fresh = game.Get<MenuUI>();
        Assert.False(fresh.guestConnectButton.ActiveSelf);
        Assert.Equal("Linked", fresh.userNameText.Value);
    }
}
