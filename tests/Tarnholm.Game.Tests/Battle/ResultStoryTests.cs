/*
 * Plays battles through BattleHarness and checks what the result screen then shows: the sentence
 * on the King's fall, the figures, the army chart and the buttons. A battle ends by a direct
 * GameOver call or by a rook's strike, and sums of money are compared with h.Stats, the record the
 * battle itself filled. The cause line is also tested without a battle, from hand-made BattleEnd
 * values.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The result screen explains the battle: how it ended, its figures and its armies, from the battle's record.</summary>
public class ResultStoryTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 205.4 gives 3:25, and 59.99 stays 0:59 instead of becoming
    /// 1:00. A null kind drops the striker from the sentence.
    /// </summary>
    [Theory]
    [InlineData(PieceColor.white, PieceKind.Rook, 205.4, "Your King fell to a black Rook at 3:25")]
    [InlineData(PieceColor.black, PieceKind.Queen, 242.0, "The black King fell to your Queen at 4:02")]
    [InlineData(PieceColor.black, PieceKind.Pawn, 59.99, "The black King fell to your Pawn at 0:59")]
    [InlineData(PieceColor.white, null, 12.0, "Your King fell at 0:12")]
    public void The_cause_line_names_the_fallen_king_the_striker_and_the_time(PieceColor fallen, PieceKind? kind, double seconds, string line)
    {
        var striker = kind is null ? (PieceColor?)null : fallen == PieceColor.white ? PieceColor.black : PieceColor.white;
        Assert.Equal(line, ResultStatsPanel.CauseLine(new BattleEnd(fallen, striker, kind, seconds)));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void The_result_figures_are_grouped_in_the_player_s_culture(string cultureName)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var player = System.Globalization.CultureInfo.GetCultureInfo(cultureName);
        // The culture is shared with whatever runs next on this thread, so the finally block puts
        // the old one back even when an assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = player;
        try
        {
            var h = new BattleHarness(demo: true);
            h.Step(150);
            h.GameOver(PieceColor.white);
            var story = h.Ui.losePanel!.Stats!;
            var earned = h.Stats.White.MoneyEarned;
            // Below 1000 the N0 format writes no group separator, and the last assertion would
            // then fail whatever the culture.
            Assert.True(earned >= 1000, "the sample battle should have earned a four-figure sum by 150 s");
            Assert.Equal(earned.ToString("N0", player) + "$", story.Value(PieceColor.white, 4));
            Assert.Equal(h.Stats.Black.MoneySpent.ToString("N0", player) + "$", story.Value(PieceColor.black, 5));
            Assert.Contains(player.NumberFormat.NumberGroupSeparator, story.Value(PieceColor.white, 4));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_story_and_the_length_name_the_same_second_when_the_fatal_strike_lands_just_before_it()
    {
        var h = new BattleHarness(withAi: false);
        var rook = BoardSpec.PlaceOne(h, "Rw 4,4");
        // 1 - 1.5 / 60 is 0.975, so with frames of 1/60 s the wait ends at 59/60 of a second, and
        // the one frame after the strike carries the clock into the next second. StruckKing must
        // come before that frame and GameOver after it, or the two times could not differ.
        h.StepUntil(() => h.Stats.Elapsed > 2 && h.Stats.Elapsed % 1 > 1 - 1.5 / 60);
        h.Stats.StruckKing(h.BlackKing, rook);
        h.Frames(1);
        h.Stats.GameOver(PieceColor.black);

        var at = ResultStatsPanel.CauseLine(h.Stats.End!.Value);
        Assert.EndsWith(" at " + BattleTopBar.Clock(h.Stats.Duration), at);
    }

    [Fact]
    public void A_battle_won_by_a_rook_shows_its_story_figures_and_army_chart_and_hides_the_pause_button()
    {
        var h = new BattleHarness(withAi: false);
        var pause = h.World.FindObjectOfType<PausePanel>()!;
        h.Frames(2);
        Assert.True(pause.pauseButton!.GameObject.ActiveSelf);
        BattleHarness.SetHealth(h.BlackKing, 100f);
        // The rook shares column 4 with the black King on (4,0); the pawn on (1,3) is on neither
        // its column nor its row, so it does not draw the rook's fire.
        BoardSpec.PlaceOne(h, "Rw 4,4");
        BoardSpec.PlaceOne(h, "Pb 1,3");
        h.StepUntil(() => !h.Gm.gameActive, 60);
        h.Step(Tuning.Results.ButtonsStart + 1);

        var story = h.Ui.winPanel!.Stats!;
        Assert.Equal(1f, story.Group.Alpha, 3);
        Assert.StartsWith("The black King fell to your Rook at 0:0", story.CauseText);
        Assert.Equal(BattleTopBar.Clock(h.Stats.Duration), story.DurationText);
        Assert.Equal("1", story.Value(PieceColor.white, 0));
        Assert.Equal("\u265C1", story.Value(PieceColor.white, 1));
        Assert.Equal("1", story.Value(PieceColor.white, 2));
        Assert.Equal("110", story.Value(PieceColor.white, 3));
        Assert.Equal("0", story.Value(PieceColor.black, 2));
        Assert.Equal(h.Stats.White.MoneyEarned.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + "$", story.Value(PieceColor.white, 4));
        Assert.True(story.ChartPoints >= h.Stats.ArmyHistory.Count - 1 && story.ChartPoints > 2);
        Assert.False(pause.pauseButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ways_out_of_the_result_read_at_a_contrast_of_at_least_four_and_a_half_to_one()
    {
        var h = new BattleHarness(withAi: false);
        h.Frames(2);
        h.GameOver(PieceColor.white);
        foreach (var button in new[] { h.Ui.losePanel!.RestartButton!, h.Ui.losePanel.MenuButton! })
        {
            var plate = (Image)button.TargetGraphic!;
            var ink = button.Label!.Color;
            Assert.True(Look.Contrast(ink, plate.Color) >= 4.5f, $"{button.GameObject.Name}: {Look.Contrast(ink, plate.Color):0.00}");
            // The plate is a gradient, so the ink must hold against its top colour as well as its
            // base.
            Assert.True(Look.Contrast(ink, plate.GradientTop!.Value) >= 4.5f, $"{button.GameObject.Name} top: {Look.Contrast(ink, plate.GradientTop.Value):0.00}");
        }
        // Checks the formula itself: white on black is (1 + 0.05) / (0 + 0.05) = 21, the highest
        // possible ratio.
        Assert.Equal(21f, Look.Contrast(Color.White, Color.Black), 2);
    }
}
