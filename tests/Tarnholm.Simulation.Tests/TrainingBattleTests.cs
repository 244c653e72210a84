/*
 * Covers the computer's income in training battles and the level line their replays carry. Income
 * is checked by running a battle in which the computer does not build, so its money just grows.
 * For the replays, Fought plays a training battle against a white bot and writes it; tests then
 * read it back and fight it again, or change its level or mode and expect a mismatch or a refusal.
 * Copy rebuilds a file with a mode and level that do not belong together.
 */
using System.Text;

namespace Tarnholm.Simulation.Tests;

/// <summary>Training battles: the easier computer's income by level, and their replays written, read and fought again.</summary>
public class TrainingBattleTests
{
    private static readonly BattleRuleSet Rules = BattleRuleSet.Standard;

    /// <summary>
    /// Columns are rank, practice, level and income per second. Level 0 means no training; the last
    /// row pairs rank 4 with level 3 and still expects 4 a second, so rank has no say in training.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 5)]
    [InlineData(2, false, 0, 9)]
    [InlineData(0, true, 0, 1)]
    [InlineData(0, false, 1, 2)]
    [InlineData(0, false, 2, 3)]
    [InlineData(4, false, 3, 4)]
    public void The_computer_earns_by_rank_in_a_ranked_battle_and_by_level_alone_in_training(int rank, bool practice, int level, int perSecond)
    {
        var battle = new BattleSim(Rules, new BattleSetup(1, rank, practice, AiBuilds: false, TrainingLevel: level));
        // The first tick pays at once, then one every second.
        while (battle.Time < 10.0 - 1e-9) battle.Tick();
        // Payments fall at 0, 1, up to 9 seconds, ten in total: rank 2 at 9 a second adds 90. The
        // loop's small margin keeps rounding in the summed time from letting in an eleventh.
        Assert.Equal(Rules.Ai.StartMoney + 10 * perSecond, battle.AiMoney);
    }

    [Fact]
    public void The_levels_lie_between_the_practice_and_rank_zero_and_a_setup_outside_them_is_refused()
    {
        Assert.Equal(3, Rules.Ai.TrainingLevels());
        Assert.True(Rules.Ai.TrainingIncomePerTick(1) > Rules.Ai.IncomePerTick(0, practice: true));
        Assert.True(Rules.Ai.TrainingIncomePerTick(3) < Rules.Ai.IncomePerTick(0, practice: false));
        // Levels run from 1 to 3, with 0 for none, so 4 and -1 are the nearest values outside.
        // Assert.Throws wants the exact type, so the practice case below must throw
        // ArgumentException itself, not a subclass.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BattleSim(Rules, new BattleSetup(1, TrainingLevel: 4)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BattleSim(Rules, new BattleSetup(1, TrainingLevel: -1)));
        Assert.Throws<ArgumentException>(() => new BattleSim(Rules, new BattleSetup(1, Practice: true, TrainingLevel: 1)));
    }

    private static ReplayFile Fought(int level, out BattleSim battle)
    {
        battle = new BattleSim(Rules, new BattleSetup(5, Rank: 2, TrainingLevel: level), new BotWhite());
        while (battle.Active && battle.Time < 900) battle.Tick();
        return SimulatedReplay.Of(battle, BattleMode.Training, cp: 0, new DateTime(2026, 5, 1, 12, 0, 0));
    }

    [Fact]
    public void A_training_battle_names_its_mode_and_level_and_is_fought_again_to_the_same_end()
    {
        var written = Fought(2, out var battle);
        var text = Encoding.UTF8.GetString(written.ToBytes());
        Assert.Contains("\nmode training\n", text);
        // The line breaks in the expected text pin whole lines and their order: the level stands
        // directly after the rank.
        Assert.Contains("\nrank 2 0\nlevel 2\n", text);
        Assert.Equal("50db1307", written.Rules);

        var file = ReplayFile.Parse(written.ToBytes());
        Assert.Equal((BattleMode.Training, 2), (file.Mode, file.TrainingLevel));
        var check = new ReplayCheck(file);
        var line = check.PlayToEnd();
        Assert.Null(check.Mismatch);
        Assert.Equal(battle.Winner, line.Winner);
        Assert.Equal(battle.Recording.Hashes, check.Battle.Recording.Hashes);
        Assert.Equal(2, check.Battle.Setup.TrainingLevel);
    }

    [Fact]
    public void A_training_replay_with_its_level_edited_differs_from_its_own_battle()
    {
        // Level 1 pays 2 a second where level 2 paid 3, so the computer's money parts from the
        // recorded battle. Resealing lets the edited text through Parse, leaving the difference
        // for the replay to find.
        var edited = ReplayText.Resealed(ReplayText.Lines(Fought(2, out _)).Select(l => l == "level 2" ? "level 1" : l));
        var check = new ReplayCheck(ReplayFile.Parse(edited));
        check.PlayToEnd();
        Assert.Equal("the state of the board", Assert.NotNull(check.Mismatch).What);
    }

    [Theory]
    [InlineData("no level", "no 'level' line")]
    [InlineData("level 4", "a training level this game does not have")]
    [InlineData("level 0", "a training level this game does not have")]
    [InlineData("a level in a ranked battle", "no 'end' line")]
    public void A_level_line_missing_out_of_range_or_outside_training_is_refused(string edit, string reason)
    {
        var lines = ReplayText.Lines(Fought(2, out _));
        var at = lines.IndexOf("level 2");
        // With the mode changed to ranked, the level line stays where it was, and the refusal
        // names the end line instead of the level.
        if (edit == "no level") lines.RemoveAt(at);
        else if (edit == "a level in a ranked battle") lines[lines.IndexOf("mode training")] = "mode ranked";
        else lines[at] = edit;
        var refused = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(ReplayText.Resealed(lines)));
        Assert.Contains(reason, refused.Reason);
    }

    [Fact]
    public void A_training_file_cannot_be_written_without_its_level_nor_another_with_one()
    {
        var f = Fought(1, out _);
        // The check sits in writing: a training file with level 0 and a ranked file with level 1
        // both throw before any bytes are returned.
        Assert.Throws<InvalidOperationException>(() => Copy(f, BattleMode.Training, 0).ToBytes());
        Assert.Throws<InvalidOperationException>(() => Copy(f, BattleMode.Ranked, 1).ToBytes());
    }

    private static ReplayFile Copy(ReplayFile f, BattleMode mode, int level) => new()
    {
        GameVersion = f.GameVersion, Rules = f.Rules, Mode = mode, TrainingLevel = level, Date = f.Date, Seed = f.Seed, Rank = f.Rank,
        Placements = f.Placements, Pauses = f.Pauses, Outcome = f.Outcome, Hashes = f.Hashes,
    };
}
