/*
 * Gives BattleCheck raw server answers and refusal reasons and checks what the game makes of them.
 * Of turns an answer into a state with its figures, for ranked battles and daily attempts alike,
 * while Words and DailyWords turn a refusal reason into text for the player. The tests are plain
 * calls on strings and need no game world.
 */
using Tarnholm.Game.Profile;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>The server's verdict on a battle as the game reads it and tells the player.</summary>
public class BattleCheckTests
{
    [Fact]
    public void A_paid_battle_reads_its_credit_and_one_from_an_older_server_its_rank_change_from_what_moved()
    {
        // The credit's gold of 500 is the pay for this battle, while the record's 600 is the
        // player's total, so the two are read separately.
        var paid = BattleCheck.Of("""
            {"id":7,"state":"verified","reason":null,"credit":{"won":true,"cp":22,"rank":3,"rankCp":12,"gold":500,"xp":60,
             "levelUpPending":true,"fromRank":2,"fromCp":90,"step":"promoted"},"record":{"gold":600},"time":"2026-05-01T12:00:00"}
            """);
        // Applied comes out as 22 across the promotion: 10 points from 90 up to 100, then 12 more
        // into rank 3.
        Assert.Equal(
            (BattleCheckState.Paid, true, new RankChange(2, 90, 3, 12, RankStep.Promoted), 22, 500, 60, true, 600, new DateTime(2026, 5, 1, 12, 0, 0)),
            (paid.State, paid.Won, paid.Rank, paid.Rank.Applied, paid.Gold, paid.Xp, paid.LevelUpPending, (int)paid.Record!["gold"]!, paid.Time!.Value));

        // This answer lacks the starting rank, starting points, step and xp. The start is worked
        // back from the change, 30 - (-20) = 50 in rank 1, which makes the step Stay, and the xp
        // falls back to the amount for a loss.
        var older = BattleCheck.Of("""{"state":"verified","credit":{"won":false,"cp":-20,"rank":1,"rankCp":30,"gold":0}}""");
        Assert.Equal((new RankChange(1, 50, 1, 30, RankStep.Stay), -20, Tuning.Battle.LoseXp), (older.Rank, older.Rank.Applied, older.Xp));
    }

    /// <summary>
    /// A verdict of verified without its credit is not whole, so it counts as waiting, and text
    /// that is not JSON does the same instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"state":"queued"}""", BattleCheckState.Waiting)]
    [InlineData("""{"state":"refused","reason":"sent before"}""", BattleCheckState.Refused)]
    [InlineData("""{"state":"verified"}""", BattleCheckState.Waiting)]
    [InlineData("not json", BattleCheckState.Waiting)]
    public void An_answer_is_read_as_waiting_unless_it_is_a_whole_verdict(string answer, BattleCheckState state) =>
        Assert.Equal(state, BattleCheck.Of(answer).State);

    /// <summary>
    /// Reasons carry details such as seconds, seeds and submission numbers, so they have to be
    /// recognised by their wording and not as whole strings. Several reasons may share one text: a
    /// wrong seed, rank or mode all mean that this is not the battle the server started.
    /// </summary>
    [Theory]
    [InlineData("differs from its battle at second 41: white money 120 is not 125", "came out differently")]
    [InlineData("sent before", "already checked")]
    [InlineData("ticket already used: paid for submission 12", "already checked")]
    [InlineData("not a ticket of this player", "no longer knows this battle")]
    [InlineData("seed 5 is not its ticket's 4", "not the battle the server started")]
    [InlineData("rank 2 is not its ticket's 1", "not the battle the server started")]
    [InlineData("mode practice is not its ticket's ranked", "not the battle the server started")]
    [InlineData("ended before a King fell", "No King fell")]
    [InlineData("malformed: the file ends early", "arrived damaged")]
    [InlineData("verifier error: InvalidOperationException: gone", "could not check")]
    [InlineData("the player's record cannot be read: x", "could not check")]
    public void Every_refusal_is_told_in_the_players_words(string reason, string words)
    {
        var told = BattleCheck.Words(reason);
        Assert.Contains(words, told, StringComparison.Ordinal);
        // The server's own wording must not leak into the text shown to the player.
        Assert.DoesNotContain(reason, told, StringComparison.Ordinal);
    }

    [Fact]
    public void A_verified_daily_attempt_reads_its_day_and_figures_and_pays_nothing()
    {
        // The credit names neither gold nor xp, and both must read 0: the xp fallback used for an
        // older ranked answer must not apply to a daily attempt.
        var won = BattleCheck.Of("""{"state":"verified","credit":{"daily":"2027-01-03","won":true,"seconds":83.25,"whiteKingHealth":640.5,"modifier":"richStart"}}""");
        Assert.Equal((BattleCheckState.Paid, new DailyVerdict("2027-01-03", true, 83.25, 640.5f), 0, 0),
            (won.State, won.Daily, won.Gold, won.Xp));
        // A credit without a day leaves Daily null, which is how a ranked result is told from a
        // daily one.
        Assert.Null(BattleCheck.Of("""{"state":"verified","credit":{"won":true,"cp":22,"rank":3,"rankCp":12,"gold":500}}""").Daily);
    }

    /// <summary>
    /// DailyWords has its own texts: a used ticket reads as already counted here, where Words says
    /// already checked, and a wrong mode means it is not today's challenge.
    /// </summary>
    [Theory]
    [InlineData("differs from its battle at second 41: white money 120 is not 125", "came out differently")]
    [InlineData("ticket already used: paid for submission 12", "already counted")]
    [InlineData("the day's scored attempt was already made", "already counted")]
    [InlineData("sent 3 s after its ticket, but its battle lasts 90 s", "sooner than it could have been fought")]
    [InlineData("modifier none is not its ticket's noQueens", "not today's challenge")]
    [InlineData("mode ranked is not its ticket's daily", "not today's challenge")]
    [InlineData("malformed: the file ends early", "arrived damaged")]
    [InlineData("not taken: Permission denied", "did not take this attempt")]
    [InlineData("verifier error: InvalidOperationException: gone", "could not check")]
    public void Every_refusal_of_a_daily_attempt_is_told_in_the_players_words(string reason, string words)
    {
        var told = BattleCheck.DailyWords(reason);
        Assert.Contains(words, told, StringComparison.Ordinal);
        // The replacement lets one check accept two phrasings: the text must say either that the
        // attempt does not count or that one was already counted.
        Assert.Contains("does not count", told.Replace("already counted", "does not count", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.DoesNotContain(reason, told, StringComparison.Ordinal);
    }
}
