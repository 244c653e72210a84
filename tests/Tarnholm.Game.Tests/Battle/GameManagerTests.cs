/*
 * Follows a battle through its manager: starting money, income and its doubling, the end of the
 * game, and what the result does to gold, XP and CP. Each test runs a fresh BattleHarness and
 * moves its clock by hand, since income, the badge, the menu's return and the popups all depend on
 * elapsed time. The end is reached either by calling GameOver or by killing a king, which the
 * manager notices in a later frame. The outcome is then read from the manager, the UI and the
 * player's database.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Tests.Battle;

public class GameManagerTests
{
    [Fact]
    public void The_battle_starts_with_700_money_a_start_sound_and_the_level_start_event()
    {
        var h = new BattleHarness();
        h.Frames(1);
        Assert.Equal(700, h.Gm.Money);
        Assert.Equal("700$", h.Ui.MoneyLabel);
        Assert.Equal(1, h.EffectCount(AudioCallers.start));
        Assert.Equal(1, h.EventCount("level_start"));
        // Zero must still be written out as a number and not leave the label empty.
        h.Ui.MoneyText(0);
        Assert.Equal("0$", h.Ui.MoneyLabel);
    }

    [Fact]
    public void Income_ticks_every_second_and_the_multiplier_doubles_every_100_seconds()
    {
        var h = new BattleHarness(withAi: false);
        h.Step(0.99);
        Assert.Equal(700, h.Gm.Money);
        h.Step(0.1);
        Assert.Equal(710, h.Gm.Money);
        // Steps up to an absolute time, so rounding in earlier steps does not add up and move the
        // check across a tick.
        h.Step(99.5 - h.World.Time);
        Assert.Equal(700 + 99 * 10, h.Gm.Money);
        h.Step(101.5 - h.World.Time);
        Assert.Equal(2, h.Gm.x);
        // The hundredth tick still pays 10 and the next one pays 20: 700 + 1000 + 20 = 1720.
        Assert.Equal(700 + 100 * 10 + 20, h.Gm.Money);
        h.Step(201.5 - h.World.Time);
        Assert.Equal(4, h.Gm.x);
        // Ticks 101 to 200 pay 20 each and tick 201 pays 40, which makes 700 + 1000 + 2000 + 40 =
        // 3740.
        Assert.Equal(700 + 100 * 10 + 100 * 20 + 40, h.Gm.Money);
        Assert.Equal(2, h.Ui.X2AnimCount);
        // One start sound comes from the beginning of the battle and one from each of the two
        // doublings.
        Assert.Equal(3, h.EffectCount(AudioCallers.start));
    }

    [Fact]
    public void The_x2_badge_grows_then_shrinks_away()
    {
        var h = new BattleHarness();
        h.Frames(1);
        // Doubles directly instead of waiting 100 seconds. The badge is at full size after 1.5 s
        // and hidden by 3.1 s.
        h.Battle.Double();
        h.Step(1.5);
        Assert.Equal(Tuning.Screen.BadgeScale, h.Ui.X2Scale, 3);
        h.Step(1.6);
        Assert.False(h.Ui.X2Shown);
    }

    [Fact]
    public void Game_over_happens_once_stops_the_battle_and_destroys_the_ai()
    {
        var h = new BattleHarness();
        var blackPawn = h.Place<Pawn>(PieceColor.black, 2, 2);
        var whitePawn = h.Place<Pawn>(PieceColor.white, 6, 5);
        h.Step(3.5);
        var gold = h.Db.Gold;
        // The argument is the losing colour, so black means a win for the player. The two later
        // calls must change nothing, or the gold, the events or the result would show it.
        h.GameOver(PieceColor.black);
        h.GameOver(PieceColor.white);
        h.GameOver(PieceColor.black);
        Assert.False(h.Gm.gameActive);
        Assert.Equal(GameUI.Outcome.Win, h.Ui.Result);
        Assert.Equal(gold + 500, h.Db.Gold);
        Assert.Equal(1, h.EventCount("level_end"));
        Assert.Equal(1, h.EventCount("Win"));
        Assert.Equal(0, h.EventCount("Lose"));

        // The losing side dies where it stands alone; the winners stay.
        Assert.True(blackPawn.die);
        Assert.True(h.BlackKing.die);
        Assert.False(whitePawn.die);
        Assert.False(h.WhiteKing.die);

        var money = h.Gm.Money;
        h.Frames(1);
        Assert.False(h.Ai.IsAlive);
        // Long enough for 150 income ticks and one doubling, so unchanged money and a multiplier
        // of 1 show that both have stopped.
        h.Step(150);
        Assert.Equal(money, h.Gm.Money);
        Assert.Equal(1, h.Gm.x);
        Assert.False(h.Gm.HasScheduled);
    }

    [Fact]
    public void The_end_of_battle_clean_up_leaves_pieces_already_dying_alone()
    {
        var h = new BattleHarness();
        var dying = h.Place<Pawn>(PieceColor.black, 2, 2);
        h.Step(1.5);
        var money = h.Gm.Money;
        h.Hurt(dying, dying.health);
        Assert.True(dying.die);
        var paid = h.Gm.Money - money;
        Assert.Equal(dying.price / 2, paid);
        var deathSounds = h.EffectCount(AudioCallers.pieceDestroy);

        // The black King falls while the pawn is still on its cell: its reward and death sound come once only.
        h.Hurt(h.BlackKing, h.BlackKing.currentHealth);
        h.Frames(2);
        Assert.False(h.Gm.gameActive);
        // The total still holds only the pawn's half price, so neither the king's fall nor the
        // clean-up pays anything. The one extra sound is the king's.
        Assert.Equal(money + paid, h.Gm.Money);
        Assert.Equal(deathSounds + 1, h.EffectCount(AudioCallers.pieceDestroy));
    }

    [Fact]
    public void A_king_killed_in_battle_ends_it_with_its_colour()
    {
        var h = new BattleHarness();
        h.Frames(2);
        // The CP follow from the health of the king that survives; 640 is the value behind the +21
        // below.
        BattleHarness.SetHealth(h.WhiteKing, 640f);
        Assert.True(h.Hurt(h.BlackKing, h.BlackKing.currentHealth));
        // The kill alone does not end the battle: it is still active when Hurt returns and ends in
        // the next frame.
        Assert.True(h.Gm.gameActive);
        h.Frames(1);
        Assert.False(h.Gm.gameActive);
        Assert.Equal(GameUI.Outcome.Win, h.Ui.Result);
        Assert.Equal(21, h.Gm.cp);
        Assert.Equal("+21 CP", h.Ui.CpText);
        Assert.False(h.Ui.GamePanelShown);
    }

    [Fact]
    public void A_lost_battle_shows_the_negative_cp_of_the_surviving_black_king()
    {
        var h = new BattleHarness();
        h.Frames(2);
        // Above the lowest rank's empty bar, so the whole loss is applied.
        h.Db.RankNumber = 1;
        h.Db.Cp = 50;
        BattleHarness.SetHealth(h.BlackKing, 845.5f);
        h.Hurt(h.WhiteKing, h.WhiteKing.currentHealth);
        h.Frames(1);
        Assert.Equal(GameUI.Outcome.Lose, h.Ui.Result);
        Assert.Equal(-23, h.Ui.ResultCp);
        Assert.Equal("-23 CP", h.Ui.CpText);
        Assert.Equal(1, h.EffectCount(AudioCallers.lose));
    }

    /// <summary>
    /// The first ten rows fit 100 times the whole part of 1.5 raised to the level. Level 4 gives
    /// 5.0625, cut to 5, so 500 and not 506. The rows for 300 and 60 pin the results for very high
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(3, 300)]
    [InlineData(4, 500)]
    [InlineData(5, 700)]
    [InlineData(6, 1100)]
    [InlineData(7, 1700)]
    [InlineData(8, 2500)]
    [InlineData(9, 3800)]
    [InlineData(10, 5700)]
    [InlineData(300, 0)]
    [InlineData(60, int.MaxValue)]
    public void Max_xp_of_a_level_truncates_before_multiplying(int level, int max) => Assert.Equal(max, GameManager.MaxXpForLevel(level));

    [Theory]
    // level, xp, won, xp right after, whether the menu is loaded 4 s later for the level-up
    // (a level-reaching battle stores the menu's 20 XP at once; the level-up itself waits for the menu)
    [InlineData(1, 79, true, 99, false)]
    [InlineData(1, 80, true, 100, true)]
    [InlineData(1, 94, false, 99, false)]
    [InlineData(1, 95, false, 115, true)]
    [InlineData(4, 479, true, 499, false)]
    [InlineData(4, 480, true, 500, true)]
    [InlineData(9, 3794, false, 3799, false)]
    public void Results_credit_xp_or_return_to_the_menu_for_the_level_up(int level, int xp, bool won, int xpAfter, bool levelsUp)
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Db.LevelNumber = level;
        h.Db.Xp = xp;
        var gold = h.Db.Gold;
        h.GameOver(won ? PieceColor.black : PieceColor.white);
        // A win adds 20 XP and a loss 5, so at level 1 a loss takes 94 to 99, short of 100. From
        // 95 the loss reaches 100, and 20 is stored instead of 5, which gives 115.
        Assert.Equal(xpAfter, h.Db.Xp);
        Assert.Equal(gold + (won ? 500 : 0), h.Db.Gold);
        // Brackets the four-second wait: nothing is requested at 3.9 s, and the menu is by 4.1 s
        // if a level was reached.
        h.Step(3.9);
        Assert.Null(h.Loading.RequestedScene);
        h.Step(0.2);
        Assert.Equal(levelsUp ? "Menu" : null, h.Loading.RequestedScene);
        if (levelsUp) Assert.Equal(2, h.Loading.PendingWay);
        // The level stays as it was even when the XP suffice, because raising it is left to the
        // menu.
        Assert.Equal(level, h.Db.LevelNumber);
    }

    [Fact]
    public void Earnings_popups_rise_two_units_in_a_second_and_wrap_around_the_ring()
    {
        var h = new BattleHarness();
        h.Frames(1);
        var n = h.Gm.earningTexts.Length;
        // One popup per slot brings the index back to 0. The next call takes slot 0 again and
        // replaces its text, while slot 1 keeps 10 + 1 = 11$.
        for (var i = 0; i < n; i++) h.Gm.EarningTextsPool(new Vector3(i, 1f, 0f), 10 + i);
        Assert.Equal(0, h.Gm.earningsIndex);
        h.Gm.EarningTextsPool(new Vector3(-3f, 1f, 2f), 75);
        Assert.Equal(1, h.Gm.earningsIndex);
        var first = h.Gm.earningTexts[0];
        Assert.Equal("75$", first.Text);
        // A popup starts 2 above the given point, here at Y 3, and rises 2 more to Y 5, where it
        // is hidden. The check halfway leaves room for any easing.
        Assert.Equal(new Vector3(-3f, 3f, 2f), first.Transform.Position);
        Assert.Equal("11$", h.Gm.earningTexts[1].Text);
        h.Step(0.5);
        Assert.InRange(first.Transform.Position.Y, 3.1f, 4.9f);
        h.Step(0.55);
        Assert.Equal(5f, first.Transform.Position.Y, 3);
        Assert.False(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_battle_manager_destroys_its_own_object()
    {
        var h = new BattleHarness();
        var second = h.World.CreateObject("GameManager 2");
        second.AddComponent<GameManager>();
        // The frame lets the second manager find the first and remove its own object; the shared
        // instance must still be the first.
        h.Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(h.Gm, GameManager.instance);
    }
}
