/*
 * Checks the tip shown after a battle on two levels. Ready-made figures go straight into Pick to
 * show which tip wins, where thresholds lie and how the text is written; played battles then show
 * that such figures are recorded correctly and that the result screen prints the tip. The capture
 * tests place a piece within reach of its victim and step the world until the victim dies.
 */
using System.Globalization;
using Tarnholm.Game.Battle;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The tip after a battle: which one applies most to a battle's figures, and the figures the battle records for it.</summary>
public class BattleTipsTests
{
    /// <summary>
    /// A lost battle to which no tip applies; each case changes only the figures it is about. The
    /// -1 says that the King never left its row.
    /// </summary>
    private static readonly TipFigures Quiet = new(Won: false, 0, -1, 0, 0, 3, 3, false);

    /// <summary>
    /// Some cases mark the borders: 29 s of kept money give no tip and 40 s do, and one other piece
    /// beside 14 pawns still counts as pawns only while three do not. Where two tips apply, the
    /// case names the heavier one.
    /// </summary>
    public static TheoryData<string, TipFigures, string?> Cases() => new()
    {
        { "nothing to say", Quiet, null },
        { "a won battle of pawns needs no tip", Quiet with { Won = true, PawnsPlaced = 14, OthersPlaced = 0 }, null },
        { "one capture next to the King", Quiet with { DiedAfterCapturingNextToKing = 1 }, "captured next to the King" },
        { "the King left its row", Quiet with { KingLeftRowAt = 72 }, "King left its row" },
        { "many deaths by the King outweigh the King's walk", Quiet with { DiedAfterCapturingNextToKing = 4, KingLeftRowAt = 72 }, "captured next to the King" },
        { "the black King's last blow", Quiet with { BlackKingStruckLast = true }, "black King struck last" },
        { "money kept a little while is no tip", Quiet with { UnspentSeconds = 29, UnspentMoney = 1400 }, null },
        { "money kept long", Quiet with { UnspentSeconds = 40, UnspentMoney = 1400 }, "money kept unspent" },
        { "money kept very long outweighs the rest", Quiet with { UnspentSeconds = 90, UnspentMoney = 2000, KingLeftRowAt = 10 }, "money kept unspent" },
        { "pawns and hardly anything else", Quiet with { PawnsPlaced = 14, OthersPlaced = 1 }, "pawns only" },
        { "pawns with a real army beside them", Quiet with { PawnsPlaced = 14, OthersPlaced = 3 }, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_tip_that_applies_most_is_picked_and_none_when_none_applies(string why, TipFigures figures, string? expected)
    {
        Assert.True(expected == BattleTips.Pick(figures)?.Name, why);
    }

    [Theory]
    [InlineData("en-US", "You kept 1,400$ unspent for 40 s")]
    [InlineData("de-DE", "You kept 1.400$ unspent for 40 s")]
    public void Tip_texts_are_written_in_the_player_s_culture(string culture, string start)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // 1460 is expected as 1,400 and 72.9 s as 1:12: money is cut down to full hundreds and
            // time to full seconds.
            var figures = Quiet with { UnspentSeconds = 40, UnspentMoney = 1460 };
            Assert.StartsWith(start, BattleTips.Pick(figures)!.Text(figures), StringComparison.Ordinal);
            figures = Quiet with { KingLeftRowAt = 72.9 };
            Assert.StartsWith("Your King left its row by capturing at 1:12", BattleTips.Pick(figures)!.Text(figures), StringComparison.Ordinal);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even after a failed check;
            // otherwise later tests there could write their numbers differently.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_piece_that_dies_soon_after_capturing_next_to_the_black_king_is_counted_once()
    {
        var h = new BattleHarness(withAi: false);
        var pawn = BoardSpec.PlaceOne(h, "Pb 3,1");
        var rook = BoardSpec.PlaceOne(h, "Rw 3,5");
        h.StepUntil(() => pawn.die, 30);
        // The rook moves onto the captured cell 3,1, next to the black King on 4,0, and is hurt
        // only once it has arrived.
        h.StepUntil(() => !rook.move, 10);

        h.Hurt(rook, rook.currentHealth);
        h.Frames(2);
        Assert.Equal(1, h.Stats.DiedAfterCapturingNextToKing);
    }

    [Fact]
    public void A_capture_away_from_the_king_or_a_death_long_after_it_is_not_counted()
    {
        var h = new BattleHarness(withAi: false);
        var far = BoardSpec.PlaceOne(h, "Pb 0,3");
        var rook = BoardSpec.PlaceOne(h, "Rw 0,6");
        h.StepUntil(() => far.die, 30);
        h.StepUntil(() => !rook.move, 10);
        h.Hurt(rook, rook.currentHealth);
        h.Frames(2);
        Assert.Equal(0, h.Stats.DiedAfterCapturingNextToKing);

        var near = BoardSpec.PlaceOne(h, "Pb 5,1");
        var bishop = BoardSpec.PlaceOne(h, "Bw 1,5");
        h.StepUntil(() => near.die, 30);
        h.Step(Tuning.Stats.DiedAfterCaptureSeconds + 1);
        // The black King may have killed the bishop during the wait, so it is hurt only if it
        // still lives.
        if (!bishop.die) h.Hurt(bishop, bishop.currentHealth);
        h.Frames(2);
        Assert.Equal(0, h.Stats.DiedAfterCapturingNextToKing);
    }

    [Fact]
    public void The_white_king_leaving_its_row_by_capturing_is_noted_with_its_time()
    {
        var h = new BattleHarness(withAi: false);
        Assert.Equal(-1, h.Stats.KingLeftRowAt);
        var pawn = BoardSpec.PlaceOne(h, "Pb 3,6");
        BattleHarness.SetHealth(pawn, 1f);
        h.StepUntil(() => pawn.die, 10);
        Assert.InRange(h.Stats.KingLeftRowAt, 0, h.Stats.Elapsed);

        // The result screen says so; a battle with nothing to learn from says nothing.
        h.GameOver(PieceColor.black);
        h.Step(Tuning.Results.ButtonsStart);
        // The expected text stops after the first digit of the seconds, because the capture is
        // only known to come within the first ten seconds.
        Assert.StartsWith("Tip: Your King left its row by capturing at 0:0", h.Ui.winPanel!.Stats!.TipText, StringComparison.Ordinal);

        var quiet = new BattleHarness(withAi: false);
        quiet.Frames(2);
        quiet.GameOver(PieceColor.black);
        quiet.Step(Tuning.Results.ButtonsStart);
        Assert.Equal("", quiet.Ui.winPanel!.Stats!.TipText);
    }

    [Fact]
    public void Money_kept_through_income_ticks_is_timed_and_spending_ends_the_stretch()
    {
        var h = new BattleHarness(withAi: false);
        h.Step(70);
        var (seconds, money) = h.Stats.LongestUnspent;
        Assert.InRange(seconds, 30, 45);
        Assert.InRange(money, Tuning.Stats.UnspentMoney, Tuning.Stats.UnspentMoney + 20);

        // An empty purse ends the stretch, but the longest one stays on record unchanged.
        h.Battle.PlayerMoney = 0;
        h.Step(5);
        Assert.Equal((seconds, money), h.Stats.LongestUnspent);
    }
}
