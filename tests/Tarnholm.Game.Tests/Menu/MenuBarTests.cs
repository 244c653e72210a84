/*
 * Drives the menu in a whole GameWorld and reads back what a player would see. A test that needs a
 * world builds one, brings it to the menu through ToMenu, which arrives as a guest and closes the
 * login calendar, then clicks objects found by name or taps Esc. Results are read from panels,
 * labels and the DatabaseManager record that the menu shares with the shop. Where a test writes
 * the record or calls game code itself, it makes the world current first, then runs a few steps so
 * the labels can follow.
 */
using Tarnholm.Game.Economy;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Menu;

/// <summary>The menu's top bar and the questions before quitting, spending gems and leaving a battle.</summary>
public class MenuBarTests
{
    /// <summary>
    /// The lookup goes by object name, and a missing object or Button ends the test with a null
    /// reference, so renaming a menu object breaks the tests that click it.
    /// </summary>
    private static Button Named(GameWorld game, string name) => game.World.Find(name)!.GetComponent<Button>()!;

    [Theory]
    [InlineData(0, 1800, 1800)]
    [InlineData(10, 1800, 1200)]
    [InlineData(29.5, 1800, 30)]
    [InlineData(31, 1800, 0)]
    public void The_seconds_to_the_next_energy_count_down_from_half_an_hour_and_stop_at_zero(double minutes, int _, long left)
    {
        // Counted from noon, 10 minutes are 600 seconds and leave 1200, 29.5 minutes are 1770 and
        // leave 30, and 31 minutes would give -60, which is held at 0.
        var last = new DateTime(2025, 6, 1, 12, 0, 0);
        Assert.Equal(left, EnergyCountdown.SecondsToNext(last, last.AddMinutes(minutes)));
    }

    [Fact]
    public void The_energy_countdown_follows_the_clock_below_the_maximum_and_is_gone_at_it()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        var label = game.World.Find("EnergyCountdown")!.GetComponent<Text>()!;
        Assert.Equal("", label.Value);

        game.World.MakeCurrent();
        db.Energy = 2;
        // The last unit is stamped with the present moment, so the full half hour is still ahead
        // and the label starts at 30:00.
        db.LastTime = ProfileTime.Now(game.World);
        game.Steps(2);
        Assert.Equal("Next in 30:00", label.Value);

        // 750 seconds off 1800 leave 1050, shown as 17:30.
        game.Time.Advance(TimeSpan.FromSeconds(12 * 60 + 30));
        game.Steps(2);
        Assert.Equal("Next in 17:30", label.Value);

        // The regeneration check runs every minute: past the half hour a unit arrives, and the next one is due a
        // half hour after this one was, not a half hour after the check saw it.
        game.Time.Advance(TimeSpan.FromSeconds(18 * 60 + 5));
        // By now 750 + 1085 = 1835 seconds have passed, 35 more than one unit takes, so the next
        // is due in 1765 seconds, or 29:25. The extra tenth makes sure that the periodic check
        // falls inside the steps. These steps don't shorten the countdown: its clock moves through
        // Time.Advance.
        game.World.StepSeconds(Tuning.Profile.EnergyCheckPeriod + 0.1);
        Assert.Equal(3, db.Energy);
        Assert.Equal("Next in 29:25", label.Value);

        // The cap depends on the level, so it is asked for instead of written as a number.
        db.Energy = DatabaseManager.EnergyCap(db.LevelNumber);
        game.Steps(2);
        Assert.Equal("", label.Value);
    }

    [Fact]
    public void The_login_rewards_button_opens_the_calendar_after_it_was_closed()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        // ToMenu has already closed the calendar, so the search must include inactive objects to
        // find it.
        var calendar = game.World.FindObjectOfType<WeeklyRewardsManager>(includeInactive: true)!;
        calendar.GameObject.SetActive(false);
        game.Click(game.World.Find("CalendarButton")!.GetComponent<Button>()!);
        Assert.True(calendar.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Gold and gems lead to the same tab, while energy has a tab of its own.
    /// </summary>
    [Theory]
    [InlineData("EnergyCounter", Tuning.Menu.EnergyShopTab)]
    [InlineData("GoldCounter", 1)]
    [InlineData("GemCounter", 1)]
    public void A_counter_opens_the_shop_on_its_tab(string counter, int tab)
    {
        using var game = new GameWorld().ToMenu();
        game.Click(Named(game, counter));
        Assert.Equal(tab, game.Get<MenuUI>().ShownShopTab);
    }

    [Fact]
    public void The_avatar_opens_the_player_s_battle_history()
    {
        using var game = new GameWorld().ToMenu();
        game.Click(Named(game, "Avatar"));
        game.Steps(30);
        Assert.True(game.World.FindObjectOfType<HistoryPanel>(includeInactive: true)!.Panel.IsOpen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_asks_first_from_the_button_and_from_Esc(bool escape)
    {
        using var game = new GameWorld().ToMenu();
        if (escape) game.Tap(Key.Escape);
        else game.Click(Named(game, "QuitButton"));
        game.Steps(30);
        var confirms = new List<ConfirmPanel>();
        game.World.FindObjectsOfType(confirms, includeInactive: true);
        // Closed confirm panels are found as well, so the open one is picked out, and two
        // questions open at once would fail here.
        var confirm = Assert.Single(confirms, c => c.panel.IsOpen);
        Assert.Null(game.World.TryGet<QuitRequest>());

        // Esc on the question counts as a no: it closes, and no QuitRequest appears in the world.
        game.Tap(Key.Escape);
        game.Steps(30);
        Assert.False(confirm.panel.IsOpen);
        Assert.Null(game.World.TryGet<QuitRequest>());

        // The second question is asked with the button in both rows, and its yes is clicked on the
        // panel found earlier, so the same panel has to serve both times.
        game.Click(Named(game, "QuitButton"));
        game.Steps(30);
        game.Click(confirm.yes);
        Assert.NotNull(game.World.TryGet<QuitRequest>());
    }

    [Fact]
    public void Spending_gems_asks_once_and_a_yes_buys_with_a_Purchased_note()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        game.World.MakeCurrent();
        db.Gem = 30;
        // A new guest's gold is not fixed by this test, so the purchase is measured against the
        // amount found here.
        var gold = db.Gold;
        game.Get<MenuUI>().ShopWay(1);
        game.Steps(2);
        var shop = game.Get<ShopManager>();

        game.Click(game.World.Find("Package0")!.GetComponentInChildren<Button>()!);
        Assert.True(shop.IsAskingToSpend);
        Assert.Equal("Spend 10 gems for 9,500 gold?", shop.spendText!.Value);
        Assert.Equal(30, db.Gem);

        // No leaves everything as it was; Esc also takes the question back without closing the shop.
        game.Click(Named(game, "Cancel"));
        Assert.False(shop.IsAskingToSpend);
        Assert.Equal(30, db.Gem);
        game.Click(game.World.Find("Package0")!.GetComponentInChildren<Button>()!);
        game.Tap(Key.Escape);
        Assert.False(shop.IsAskingToSpend);
        Assert.Equal(1, game.Get<MenuUI>().ShownShopTab);

        // The question has been asked and taken back twice by now. One yes must take 10 from the
        // untouched 30 gems and add 9,500 gold.
        game.Click(game.World.Find("Package0")!.GetComponentInChildren<Button>()!);
        game.Click(Named(game, "Spend"));
        Assert.Equal((20, gold + 9500), (db.Gem, db.Gold));
        Assert.True(shop.ShowsPurchased);
        // The note stays for its full time and then fades, so both spans are stepped through, with
        // a tenth to spare.
        game.World.StepSeconds(Tuning.Economy.ToastSeconds + Tuning.Economy.ToastFadeSeconds + 0.1);
        Assert.False(shop.ShowsPurchased);
    }

    [Fact]
    public void A_purchase_the_gems_do_not_cover_is_refused_with_its_panel_and_no_question()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        game.World.MakeCurrent();
        db.Gem = 5;
        game.Get<MenuUI>().ShopWay(2);
        game.Steps(2);
        var shop = game.Get<ShopManager>();

        // Five gems do not cover this box, so the click must go straight to the failure panel,
        // with no question in between and no gem taken.
        game.Click(game.World.Find("Box1")!.GetComponentInChildren<Button>()!);
        Assert.False(shop.IsAskingToSpend);
        Assert.True(shop.buyGiftFailPanel!.ActiveSelf);
        Assert.False(shop.ShowsPurchased);
        Assert.Equal(5, db.Gem);
    }

    [Fact]
    public void Leaving_a_running_battle_asks_first_and_says_what_it_costs()
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        game.Get<MenuUI>().Battle();
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.Steps(2);
        game.Tap(Key.Escape);
        game.Steps(30);
        var pause = game.World.FindObjectOfType<PausePanel>()!;

        // The pause panel asks through the confirm panel of its own settings, so the question is
        // looked for there.
        game.Click(pause.leaveButton);
        game.Steps(30);
        Assert.True(pause.settings.confirm.panel.IsOpen);
        Assert.Contains("25 CP", pause.settings.confirm.body.Value, StringComparison.Ordinal);
        Assert.Equal(GameScenes.Game, game.SceneName);

        // A no takes back the question alone: the battle stays loaded and paused, not resumed.
        game.Click(game.World.Find("Cancel")!.GetComponent<Button>()!);
        game.Steps(30);
        Assert.True(pause.IsPaused);
        Assert.Equal(GameScenes.Game, game.SceneName);
    }

    [Theory]
    [InlineData(false, "AD")]
    [InlineData(true, "AD · TEST MODE")]
    public void House_adverts_carry_the_test_mark_only_when_the_debug_setting_asks(bool mark, string badge)
    {
        // The setting reaches the world as text when it is built, before the menu or a card
        // exists.
        using var game = new GameWorld(extraSettings: new Dictionary<string, string> { [AdvertCard.TestMarkSetting] = mark ? "true" : "false" }).ToMenu();
        game.World.MakeCurrent();
        // The card is opened in test mode in both rows, so a difference in the badge can come from
        // the setting alone.
        var card = AdvertCard.Open(game.World, testMode: true, _ => { });
        game.Steps(1);
        Assert.Equal(mark, card.ShowsTestMark);
        var labels = new List<Text>();
        card.GameObject.GetComponentsInChildren(labels);
        // Labels are compared whole, so a badge with the test mark does not pass for the plain
        // one.
        Assert.Contains(labels, t => t.Value == badge);
    }
}
