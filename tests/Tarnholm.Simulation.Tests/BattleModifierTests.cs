/*
 * Compares modified battles with plain ones, then follows the modifier through a replay: written,
 * parsed, fought again and refused when malformed. Fought supplies the replay files by letting a
 * bot play white, and ReplayCheck replays them to see whether the recorded battle comes out again.
 * An ordinary battle must leave no trace of modifiers in its file.
 */
using System.Text;

namespace Tarnholm.Simulation.Tests;

/// <summary>Battles fought under a modifier: what each one changes, and how its replay keeps it.</summary>
public class BattleModifierTests
{
    private static readonly BattleRuleSet Rules = BattleRuleSet.Standard;

    private static void Seconds(BattleSim battle, double seconds)
    {
        // The small slack keeps rounding in the summed time from adding one tick too many. The
        // loop also stops early if the battle ends.
        var end = battle.Time + seconds;
        while (battle.Time < end - 1e-9 && battle.Active) battle.Tick();
    }

    public static TheoryData<BattleModifier, int, int, bool> Effects() => new()
    {
        // modifier, start money, multiplier after 60 s, whether a queen may be built
        { BattleModifier.None, BattleTuning.Battle.StartMoney, 1, true },
        { BattleModifier.RichStart, BattleTuning.Modifiers.RichStartMoney, 1, true },
        { BattleModifier.NoQueens, BattleTuning.Battle.StartMoney, 1, false },
        { BattleModifier.FastDoubling, BattleTuning.Battle.StartMoney, 2, true },
        { BattleModifier.StrongerAi, BattleTuning.Battle.StartMoney, 1, true },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_modifier_changes_only_its_own_part_of_the_battle(BattleModifier modifier, int startMoney, int multiplier, bool queens)
    {
        // Both battles share seed and rank, and the enemy builds nothing, so its purse changes
        // through income alone and can be compared exactly.
        var plain = new BattleSim(Rules, new BattleSetup(3, Rank: 1, AiBuilds: false));
        var battle = new BattleSim(Rules, new BattleSetup(3, Rank: 1, AiBuilds: false, Modifier: modifier));
        Assert.Equal(startMoney, battle.PlayerMoney);

        // Before any doubling: the stronger computer earns its extra on every one of the same income ticks.
        Seconds(plain, 30);
        Seconds(battle, 30);
        // The plain battle's earnings divided by one payment give the number of income ticks. At
        // rank 1 a payment is 5 + 2 = 7, so 210 earned would mean 30 ticks. This holds only while
        // the multiplier is 1, hence the check at 30 s and not at 60.
        var ticks = plain.Stats.Black.MoneyEarned / Rules.Ai.IncomePerTick(1, false);
        var extra = modifier == BattleModifier.StrongerAi ? BattleTuning.Modifiers.StrongerAiIncome : 0;
        Assert.Equal(plain.AiMoney + extra * ticks, battle.AiMoney);
        Seconds(battle, 30);
        Assert.Equal(multiplier, battle.Multiplier);

        // The standard start money does not pay for a queen, but a minute of income makes up the
        // difference, so a refusal here comes from the modifier and not from the purse.
        Assert.Equal(queens, battle.CanPick(4));
        Assert.Equal(queens, battle.PlaceWhite(4, 44));
        Assert.False(battle.Forbidden(1), "a knight is never forbidden");
    }

    /// <summary>
    /// A modified battle is filed as Daily and a plain one as Ranked. The 900 s limit ends the loop
    /// even if neither side wins.
    /// </summary>
    private static ReplayFile Fought(BattleModifier modifier)
    {
        var battle = new BattleSim(Rules, new BattleSetup(11, Rank: 1, Modifier: modifier), new BotWhite());
        while (battle.Active && battle.Time < 900) battle.Tick();
        return SimulatedReplay.Of(battle, modifier == BattleModifier.None ? BattleMode.Ranked : BattleMode.Daily, 0, new DateTime(2027, 1, 3, 9, 0, 0));
    }

    [Fact]
    public void A_modified_battle_is_named_in_its_replay_and_fought_again_under_it_while_other_files_are_written_as_before()
    {
        var plain = Encoding.UTF8.GetString(Fought(BattleModifier.None).ToBytes());
        Assert.DoesNotContain("modifier", plain);
        // The fingerprint is written out here, unlike the comparison with RulesFingerprint.Current
        // below, so any change to the standard rules that alters it fails this line.
        Assert.Contains("rules 50db1307\n", plain);

        var file = ReplayFile.Parse(Fought(BattleModifier.RichStart).ToBytes());
        Assert.Equal(BattleModifier.RichStart, file.Modifier);
        Assert.Equal(BattleMode.Daily, file.Mode);
        Assert.Equal(RulesFingerprint.Current, file.Rules);
        var check = new ReplayCheck(file);
        // Mismatch tells about the whole battle only once PlayToEnd has run; null means the replay
        // agreed with the record.
        check.PlayToEnd();
        Assert.Null(check.Mismatch);

        // The same battle claimed as an ordinary one (its line dropped, the checksum made again) is not its battle.
        var unmodified = ReplayFile.Parse(new ReplayFile
        {
            GameVersion = file.GameVersion, Rules = file.Rules, Mode = file.Mode, Date = file.Date, Seed = file.Seed, Rank = file.Rank,
            Placements = file.Placements, Pauses = file.Pauses, Outcome = file.Outcome, Hashes = file.Hashes, HashesSealed = true,
        }.ToBytes());
        // Parsing succeeds because the file is well formed with a matching checksum; fighting it
        // again with the ordinary start money is what exposes the difference.
        var against = new ReplayCheck(unmodified);
        against.PlayToEnd();
        Assert.NotNull(against.Mismatch);
    }

    /// <summary>
    /// Even "modifier none" is refused, since a plain battle is written with no such line at all.
    /// </summary>
    [Theory]
    [InlineData("modifier none")]
    [InlineData("modifier double-gold")]
    [InlineData("modifier")]
    public void A_modifier_line_the_game_never_writes_is_refused(string line)
    {
        var text = Encoding.UTF8.GetString(Fought(BattleModifier.None).ToBytes());
        var body = text[..text.LastIndexOf("check ", StringComparison.Ordinal)];
        var rankEnd = body.IndexOf('\n', body.IndexOf("\nrank ", StringComparison.Ordinal) + 1);
        body = body[..(rankEnd + 1)] + line + "\n" + body[(rankEnd + 1)..];
        // The checksum is the first 16 bytes of the body's SHA-256 as 32 lowercase hex digits. It
        // is made again so that the refusal comes from the inserted line and not from a wrong sum.
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body)).AsSpan(0, 16));
        var refused = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(Encoding.UTF8.GetBytes(body + "check " + sum + "\n")));
        Assert.StartsWith("damaged replay: line 8 has", refused.Reason);
    }

    [Fact]
    public void Every_modifier_has_a_name_that_reads_back_as_it()
    {
        foreach (var m in BattleModifiers.All)
        {
            Assert.True(BattleModifiers.TryParse(BattleModifiers.Name(m), out var back));
            Assert.Equal(m, back);
        }
        // Without a refused spelling, a parser that accepted any capitals would pass the loop
        // above.
        Assert.False(BattleModifiers.TryParse("Rich-Start", out _));
    }
}
