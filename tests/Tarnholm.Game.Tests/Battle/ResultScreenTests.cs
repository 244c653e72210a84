/*
 * Ends battles in a BattleHarness and checks what the result panels show against what the player's
 * record holds. Ended sets the surviving King's health, the rank and the CP, then brings a King
 * down; the tests step the clock and read the panel at chosen moments. The record is credited at
 * once while the panel counts up to it later, so many tests check both. Checked and daily battles
 * instead hold the panel in a waiting state until a verdict, payment or refusal is handed to it,
 * and SetDaily must have put the daily session in place first.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

public class ResultScreenTests
{
    /// <summary>
    /// The colour given to GameOver is that of the fallen King, so a win passes black. Rank and CP
    /// are set before that call because the credit is worked out from them there; set afterwards,
    /// they would overwrite it. With the default 50 CP, a win at 640 health gives +21 and a loss at
    /// 845.5 gives -23.
    /// </summary>
    private static BattleHarness Ended(bool won, float survivorHealth, int rank = 1, int cp = 50)
    {
        var h = new BattleHarness();
        h.Frames(2);
        h.Db.RankNumber = rank;
        h.Db.Cp = cp;
        if (won) BattleHarness.SetHealth(h.WhiteKing, survivorHealth);
        else BattleHarness.SetHealth(h.BlackKing, survivorHealth);
        h.GameOver(won ? PieceColor.black : PieceColor.white);
        return h;
    }

    [Fact]
    public void The_win_sequence_bounces_the_title_counts_the_cp_and_shows_the_credit_at_the_end_of_the_count()
    {
        var h = Ended(won: true, 640f);
        var panel = h.Ui.winPanel!;
        // The CP are in the record at once; the display still shows the rank the battle began with.
        Assert.Equal(71, h.Db.Cp);
        // The bar shows the share of 100 CP: 50 CP fill half of it, and the new 71 only show after
        // the count.
        Assert.Equal(0.5f, panel.Rank!.Bar(1)!.FillAmount, 3);

        // The steps below add up: the asserts stand at 0.5, 1.3, 2.3, 2.85, 3.4 and 5.0 seconds
        // after the King's fall. Changing one step moves the later ones too.
        h.Step(0.5);
        Assert.Equal(1f, panel.TitleRect!.LocalScale.X, 2);
        h.Step(0.8);
        Assert.Equal(Tuning.Results.TitleRestY, panel.TitleRect.AnchoredPosition.Y, 1);
        Assert.Equal(1, h.EffectCount(AudioCallers.scoreCount));
        h.Step(1.0);
        // At 2.3 s the count is still running, so the rewards must not show yet.
        Assert.NotEqual("+21 CP", panel.CpText!.Value);
        Assert.Equal(0f, panel.Rewards!.Alpha);
        h.Step(0.55);
        Assert.Equal("+21 CP", panel.CpText.Value);
        Assert.True(panel.Rewards.Alpha > 0f);
        // At 2.85 s the count is done and the rewards are fading in, but the buttons do not take
        // clicks until the next check at 3.4 s.
        Assert.False(panel.Buttons!.BlocksRaycasts);
        h.Step(0.55);
        Assert.True(panel.Buttons.BlocksRaycasts);
        h.Step(1.6);
        Assert.Equal(0.71f, panel.Rank.Bar(1)!.FillAmount, 3);
        Assert.Equal(1f, panel.Buttons.Alpha, 3);
        // The record still reads 71 once the sequence is over: the animation has credited nothing
        // a second time.
        Assert.Equal(71, h.Db.Cp);
    }

    [Fact]
    public void The_loss_sequence_counts_down_in_silence()
    {
        var h = Ended(won: false, 845.5f);
        var panel = h.Ui.losePanel!;
        Assert.Equal(27, h.Db.Cp);
        // The moment at which the win's count has just finished, so the loss has its full 50 - 27
        // = 23 on show.
        h.Step(2.85);
        Assert.Equal("-23 CP", panel.CpText!.Value);
        Assert.Equal(0, h.EffectCount(AudioCallers.scoreCount));
        // Only the panel of the actual result exists; the other one stays null.
        Assert.Null(h.Ui.winPanel);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(2.0)]
    [InlineData(10.0)]
    public void The_cp_are_credited_once_whenever_the_battle_scene_is_left(double after)
    {
        // The three delays leave the scene before the count, in the middle of it and long after
        // it.
        var h = Ended(won: true, 640f);
        h.Step(after);
        // Destroying the game manager's object stands for leaving the scene, and the frames after
        // it let the destruction take effect.
        h.World.Destroy(h.Gm.GameObject);
        h.Frames(2);
        // A second credit would give 92 CP, and the 25 CP for leaving a running battle would give
        // 46.
        Assert.Equal((1, 71), (h.Db.RankNumber, h.Db.Cp));
    }

    /// <summary>The screen, the record and the history show the CP the record took, not the CP the battle asked for.</summary>
    [Theory]
    [InlineData(false, 0, 0, 0, "0 CP", true, 0)]
    [InlineData(false, 0, 10, -10, "-10 CP", true, 0)]
    [InlineData(false, 1, 10, -23, "-23 CP", false, 87)]
    [InlineData(true, 6, 95, 5, "+5 CP", false, 100)]
    public void The_cp_shown_are_the_cp_applied_and_a_floored_loss_says_lowest_rank(bool won, int rank, int cp, int applied, string shown, bool floored, int cpAfter)
    {
        // The loss asks for 23 CP. At rank 0 it can take no more than is there, so 10 CP give -10
        // and 0 CP give 0, both with the note. At rank 1, 10 - 23 falls to rank 0 with 87 and
        // counts in full. At rank 6 the win's 21 would make 116, but the record stops at 100, so
        // only 5 are applied.
        var h = Ended(won, won ? 640f : 845.5f, rank, cp);
        var panel = won ? (ResultPanelView)h.Ui.winPanel! : h.Ui.losePanel!;
        // Three seconds lie past the end of the count, so the text has its final value.
        h.Step(3.0);

        Assert.Equal(shown, panel.CpText!.Value);
        Assert.Equal(floored, panel.FloorNote!.GameObject.ActiveSelf);
        Assert.Equal(applied, h.Ui.ResultCp);
        Assert.Equal(floored ? shown + " · lowest rank" : shown, h.Ui.CpText);
        Assert.Equal(cpAfter, h.Db.Cp);
        Assert.Equal(applied, h.Db.UserData.history[0].CpChange);
    }

    [Fact]
    public void Leaving_a_running_battle_costs_25_cp_and_may_demote()
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Db.RankNumber = 2;
        h.Db.Cp = 10;
        // No King has fallen here, so this counts as leaving. 10 - 25 = -15 carries over into the
        // rank below as 85.
        h.World.Destroy(h.Gm.GameObject);
        h.Frames(1);
        Assert.Equal((1, 85), (h.Db.RankNumber, h.Db.Cp));
    }

    [Fact]
    public void The_exit_loads_the_menu_after_seven_tenths_of_a_second()
    {
        var h = new BattleHarness();
        h.Frames(1);
        // The exit is asked for twice in a row, as by a double click, and must still wait its time
        // and then request the menu.
        h.Ui.GameExit();
        h.Ui.GameExit();
        h.Step(0.65);
        Assert.Null(h.Loading.RequestedScene);
        h.Step(0.1);
        Assert.Equal("Menu", h.Loading.RequestedScene);
    }

    [Theory]
    [InlineData(0, "Menu", 1, 0)]
    [InlineData(1, "Game", 0, 0)]
    [InlineData(3, "Game", 0, 2)]
    public void Restart_spends_one_energy_or_sends_the_player_to_the_energy_shop(int energy, string scene, int way, int energyAfter)
    {
        // With no energy the menu is requested with way 1 and the energy stays at 0; otherwise one
        // is spent and the battle scene is loaded with way 0.
        var h = Ended(won: true, 640f);
        h.Db.Energy = energy;
        h.Ui.RestartGame();
        Assert.Equal(scene, h.Loading.RequestedScene);
        Assert.Equal(way, h.Loading.PendingWay);
        Assert.Equal(energyAfter, h.Db.Energy);
    }

    [Fact]
    public void A_second_restart_while_the_load_runs_spends_nothing_more()
    {
        var h = Ended(won: true, 640f);
        h.Db.Energy = 3;
        // Pressed twice in one frame and again a frame later, so the guard has to last as long as
        // the load. Menu must not replace the requested scene either.
        h.Ui.RestartGame();
        h.Ui.RestartGame();
        h.Frames(1);
        h.Ui.RestartGame();
        h.Ui.Menu();
        Assert.Equal(2, h.Db.Energy);
        Assert.Equal("Game", h.Loading.RequestedScene);
    }

    [Fact]
    public void A_restart_during_the_level_up_return_keeps_the_new_battle_and_its_cp()
    {
        var h = new BattleHarness();
        h.Frames(1);
        // 80 XP are close enough to the next level for this win to reach it, which is what sets
        // the return in motion.
        h.Db.Xp = 80;
        h.Db.Energy = 3;
        BattleHarness.SetHealth(h.WhiteKing, 640f);
        h.GameOver(PieceColor.black);
        // Stops just before the level-up return comes due, the narrowest moment for a restart to
        // get in its way.
        h.Step(3.99);
        h.Ui.RestartGame();
        h.Step(0.5);
        var newBattle = h.World.Get<GameManager>();
        Assert.NotSame(h.Gm, newBattle);
        // Long enough for a return left over from the first battle to come due; the new battle
        // must still be the same one and active.
        h.Step(5);
        Assert.Same(newBattle, h.World.Get<GameManager>());
        Assert.True(newBattle.gameActive);
        Assert.Equal("Game", h.Loading.RequestedScene);
        Assert.Equal(2, h.Db.Energy);
        // The first battle's CP and XP are kept; no running-battle penalty was taken.
        Assert.Equal(21, h.Db.Cp);
        // The level-up has not been used up by the restart: it still waits in the record.
        Assert.True(LevelRules.IsPending(h.Db.LevelNumber, h.Db.Xp));
    }

    /// <summary>A battle the server pays once it has fought it again: the panel waits, then shows the server's credit.</summary>
    [Fact]
    public void A_checked_battle_shows_checking_then_the_credit_the_server_gave_and_a_refusal_says_why()
    {
        var h = Ended(won: true, 640f);
        var panel = h.Ui.winPanel!;
        h.Step(4);
        // The rank change has the same rank and CP on both sides, so nothing is credited while the
        // server's answer is awaited.
        panel.PlayChecking(new RankChange(1, 50, 1, 50, RankStep.Stay));
        h.Step(4);
        Assert.Equal((ResultPanelView.CheckingLine, true, 0f, false), (panel.CpText!.Value, panel.IsChecking, panel.Rewards!.Alpha, panel.CheckNote!.GameObject.ActiveSelf));
        // Restart and Menu stay at hand while the server checks.
        Assert.True(panel.Buttons!.BlocksRaycasts);
        panel.ShowCheckNote(ResultPanelView.KeptNote);
        Assert.Equal(ResultPanelView.KeptNote, panel.CheckNote.Value);

        // 50 + 55 = 105 CP carry over into rank 2 with 5. The texts must follow the amounts given
        // here and not the 21 CP the battle worked out itself.
        panel.ShowPaid(55, new RankChange(1, 50, 2, 5, RankStep.Promoted), gold: 650, xp: 60);
        h.Step(Tuning.Results.CountSeconds + Tuning.Results.FadeSeconds + 0.1);
        Assert.Equal(("+55 CP", "+650", "+60 XP", 1f, false, false), (panel.CpText.Value, panel.GoldText!.Value, panel.XpText!.Value, panel.Rewards.Alpha, panel.IsChecking, panel.CheckNote.GameObject.ActiveSelf));
        // A refusal that comes after the payment is ignored.
        panel.ShowRefused("too late");
        Assert.Equal("+55 CP", panel.CpText.Value);

        var lost = Ended(won: false, 845.5f);
        var refused = lost.Ui.losePanel!;
        refused.PlayChecking(new RankChange(1, 50, 1, 50, RankStep.Stay));
        // Refused before a single step has run, then stepped for 4 seconds: the checking sequence
        // already begun must not write over the refusal.
        refused.ShowRefused(BattleCheckWords);
        lost.Step(4);
        Assert.Equal((ResultPanelView.NotPaidLine, BattleCheckWords, true, 0f), (refused.CpText!.Value, refused.CheckNote!.Value, refused.CheckNote.GameObject.ActiveSelf, refused.Rewards!.Alpha));
    }

    /// <summary>The day's scored attempt: checking, then the time of the fall and its place, or that it was lost, or why it does not count.</summary>
    [Fact]
    public void A_checked_daily_attempt_shows_checking_then_the_fall_and_its_place_or_its_loss_or_why_it_does_not_count()
    {
        var h = Ended(won: true, 640f);
        var panel = h.Ui.winPanel!;
        h.Step(4);
        // The session is swapped before the panel starts its daily sequence, because the panel
        // reads it.
        SetDaily(h);
        panel.PlayDailyChecking(new RankChange(1, 50, 1, 50, RankStep.Stay));
        h.Step(4);
        Assert.Equal((ResultPanelView.CheckingLine, true, ResultPanelView.DailyCheckingNote, false), (panel.CpText!.Value, panel.IsChecking, panel.PracticeNote!.Value, panel.Rank!.GameObject.ActiveSelf));
        panel.ShowWaitNote(unreachable: true);
        // For a daily attempt the waiting note goes into the practice note, and the check note
        // stays hidden.
        Assert.Equal((ResultPanelView.DailyKeptNote, false), (panel.PracticeNote.Value, panel.CheckNote!.GameObject.ActiveSelf));

        // 83.4 seconds read as 1:23, and a health of 640.2 is rounded up to 641 in the note.
        var win = new DailyVerdict("2027-01-03", true, 83.4, 640.2f);
        panel.ShowDailyVerdict(win);
        Assert.Equal(("1:23", false), (panel.CpText.Value, panel.IsChecking));
        Assert.StartsWith("Checked by the server: the black King fell after 1:23, your King's health 641.", panel.PracticeNote.Value, StringComparison.Ordinal);
        panel.ShowDailyPlace(3, 12);
        Assert.Contains("Place 3 of 12 on today's board.", panel.PracticeNote.Value, StringComparison.Ordinal);
        // Once a verdict is shown, a late refusal leaves the time standing.
        panel.ShowDailyRefused("late");
        Assert.Equal("1:23", panel.CpText.Value);

        var lost = Ended(won: false, 845.5f);
        var losePanel = lost.Ui.losePanel!;
        SetDaily(lost);
        losePanel.PlayDailyChecking(new RankChange(1, 50, 1, 50, RankStep.Stay));
        losePanel.ShowDailyVerdict(win with { Won = false, Health = 0f });
        losePanel.ShowDailyPlace(1, 1);
        // A lost attempt takes no place: the note equals the one built without a place, although
        // one was given. The expected text is built with another health, so the lost wording
        // cannot depend on it.
        Assert.Equal((ResultPanelView.DailyLostLine, ResultPanelView.DailyVerdictText(win with { Won = false }, null)), (losePanel.CpText!.Value, losePanel.PracticeNote!.Value));

        var refused = Ended(won: true, 100f);
        var refusedPanel = refused.Ui.winPanel!;
        SetDaily(refused);
        refusedPanel.PlayDailyChecking(new RankChange(1, 50, 1, 50, RankStep.Stay));
        refusedPanel.ShowDailyRefused(BattleCheck.DailyWords("differs from its battle at second 3: x"));
        Assert.Equal(ResultPanelView.NotCountedLine, refusedPanel.CpText!.Value);
        // Only the beginning is compared, so the note may go on after the reason.
        Assert.StartsWith(BattleCheck.DailyWords("differs from its battle at second 3: x"), refusedPanel.PracticeNote!.Value, StringComparison.Ordinal);
    }

    /// <summary>Every note a checked daily attempt can show fits the note's box, the longest place included.</summary>
    [Fact]
    public void Every_daily_verdict_note_fits_its_box()
    {
        var h = Ended(won: true, 640f);
        h.Step(4);
        var note = h.Ui.winPanel!.PracticeNote!;
        var box = note.Rect().GetCanvasRect();
        // A time just under an hour and a four-digit health, together with the five-digit places
        // below, make the verdict's text long.
        var win = new DailyVerdict("2027-01-03", true, 3599.9, 3000f);
        // Raw reasons as DailyWords takes them; the check is made on the words it turns them into,
        // with the sentence about Restart added.
        string[] reasons = ["differs from its battle at second 3: x", "ticket already used", "sent 1 s after its ticket, but its battle lasts 90 s",
            "modifier none is not its ticket's noQueens", "malformed: x", "not taken: x", "not a ticket of this player", "verifier error: x"];
        foreach (var text in new[]
        {
            ResultPanelView.DailyCheckingNote, ResultPanelView.DailyKeptNote, ResultPanelView.DailyStillCheckingNote,
            ResultPanelView.DailyVerdictText(win, (99_999, 99_999)), ResultPanelView.DailyVerdictText(win with { Won = false }, null),
        }.Concat(reasons.Select(r => BattleCheck.DailyWords(r) + " Restart plays the challenge again as practice.")))
        {
            // Lines are counted at the box's width with the note's own font, and their total
            // height may exceed the box by at most half a unit of rounding.
            var lines = Text.LineCount(h.World, text, box.Width, note.FontSize, note.Bold);
            Assert.True(lines * note.FontSize * Text.LineSpacing <= box.Height + 0.5f, $"{lines} lines run out of the note's box: {text}");
        }
    }

    // The ended battle's session becomes the day's scored attempt (fought under a ticket), as the panel reads it.
    private static void SetDaily(BattleHarness h)
    {
        // The ended battle's session has to go before another is begun in the same world. The
        // ticket source is registered before Begin, which is handed no ticket itself and can only
        // find it through the world. The ticket carries the challenge's own seed and rank so that
        // the two agree.
        h.World.Unregister(h.World.Get<Tarnholm.Game.Battle.Replay.BattleSession>());
        var challenge = DailyChallenge.For(new DateOnly(2027, 1, 3));
        h.World.Register(new Tarnholm.Game.Battle.Replay.TicketSource(new BattleTicket(9, challenge.Seed, challenge.Rank)));
        Tarnholm.Game.Battle.Replay.BattleSession.Begin(h.World, BattleMode.Daily, daily: challenge);
    }

    /// <summary>
    /// Built by the same method that words a refusal, so the test checks that the panel passes the
    /// text on unchanged and does not fix its wording.
    /// </summary>
    private static readonly string BattleCheckWords = Tarnholm.Game.Profile.BattleCheck.Words("differs from its battle at second 3: x");
}
