/*
 * Replays each recorded battle and compares its statistics with a stored line of expected text.
 * Figures turns a BattleStats into text; the test collects that text during the run, hashes it,
 * and adds the final figures in full. The hash shows that something changed along the way, while
 * the readable end helps to see what.
 */
using System.Globalization;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>
/// The figures a battle's screens show (the result screen's tally and chart, the tip, what the history keeps of a
/// finished or a left battle) stay what they were for battles recorded earlier: every figure once a game second
/// through each recorded battle, and all of them at its end.
/// </summary>
public sealed class BattleFiguresTests
{
    private static string Fixture(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "Battle", "Fixtures", .. parts]);

    public static TheoryData<string> Recorded() => RecordedBattlesTests.RecordedReplays();

    [Theory]
    [MemberData(nameof(Recorded))]
    public void A_recorded_battle_shows_the_same_figures_all_the_way_through(string name)
    {
        // The space after the name keeps one name from matching a longer one that starts with it.
        // Single throws unless exactly one line fits, so each recording needs its own line in the
        // file.
        var expected = File.ReadAllLines(Fixture("battle-figures.txt")).Single(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        var file = ReplayFile.Parse(File.ReadAllBytes(Fixture("replays", name)));
        var run = new ReplayRun(file, ReplayTests.Services());
        var stats = run.World.Get<BattleStats>();
        var trail = new System.Text.StringBuilder();
        while (!run.Ended)
        {
            run.Step();
            // Sixty frames make one game second, so this samples at frames 60, 120, 180 and so on.
            if (run.Frame % 60 == 0) trail.Append(Figures(stats, withTip: false)).Append('\n');
        }
        // Checked before the figures, because a battle that left its recording would make their
        // comparison meaningless.
        Assert.Null(run.Mismatch);
        // Keeps the first 16 of the 64 hex digits, which is 8 bytes of the hash.
        var trailHash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(trail.ToString())))[..16];
        Assert.Equal(expected, $"{name} trail={trailHash} end: {Figures(stats, withTip: true)}");
    }

    /// <summary>
    /// The expected lines hold this exact text, so a change to its order, spacing or number format
    /// breaks them all. The R format writes floating-point values in round-trip form, so even a
    /// tiny drift shows.
    /// </summary>
    private static string Figures(BattleStats stats, bool withTip)
    {
        var s = new System.Text.StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"pieces={stats.Pieces} kills={stats.Kills} promotions={stats.Promotions} duration={stats.Duration:R} elapsed={stats.Elapsed:R}");
        foreach (var side in new[] { stats.White, stats.Black })
        {
            s.Append(CultureInfo.InvariantCulture, $" | {side.Side} placed={side.PlacedTotal}");
            // Runs over the PieceKind values 0 to 5 by number, so reordering that enum would alter
            // the text.
            for (var k = 0; k < 6; k++) s.Append(CultureInfo.InvariantCulture, $",{side.Placed((PieceKind)k)}");
            s.Append(CultureInfo.InvariantCulture, $" kills={side.Kills} damage={side.Damage:R} earned={side.MoneyEarned} spent={side.MoneySpent} army={side.ArmyValue}");
        }
        s.Append(CultureInfo.InvariantCulture, $" | end={stats.End} died_after_capture={stats.DiedAfterCapturingNextToKing} king_row={stats.KingLeftRowAt:R} unspent={stats.LongestUnspent}");
        s.Append(CultureInfo.InvariantCulture, $" struck={stats.LastStrikeSeconds(PieceColor.white):R}/{stats.LastStrikeSeconds(PieceColor.black):R} samples={stats.ArmyHistory.Count}");
        // The guard is needed because [^1] throws on an empty history, as it may be early in a
        // battle.
        if (stats.ArmyHistory.Count > 0) s.Append(CultureInfo.InvariantCulture, $" last_sample={stats.ArmyHistory[^1]}");
        if (withTip)
        {
            // The whole history is written only at the end; the trail takes just the newest sample
            // each second.
            foreach (var a in stats.ArmyHistory) s.Append(CultureInfo.InvariantCulture, $" {a.Seconds:R}:{a.White}:{a.Black}");
            s.Append(CultureInfo.InvariantCulture, $" | tip={TipFigures.Of(stats)} \"{BattleTips.For(stats)}\" | {stats.Line}");
        }
        return s.ToString();
    }
}
