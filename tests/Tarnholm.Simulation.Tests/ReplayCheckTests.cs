namespace Tarnholm.Simulation.Tests;

/// <summary>
/// A battle written, read and fought again with nothing but the simulation, as a checker with no game or engine
/// does it: the file as written is trusted, and every edit a player could make to it is found.
/// </summary>
public class ReplayCheckTests
{
    private static ReplayFile Fought(int seed) => Fought(seed, out _);

    private static ReplayFile Fought(int seed, out BattleSim battle)
    {
        battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(seed, Rank: 3), new BotWhite());
        while (battle.Active && battle.Time < 900) battle.Tick(paused: battle.Frame + 1 is >= 700 and < 760);
        var file = SimulatedReplay.Of(battle, BattleMode.Ranked, cp: 40, new DateTime(2026, 5, 1, 12, 0, 0));
        // As a checker gets it: the bytes, read back (the hashes then in their sealed form).
        return ReplayFile.Parse(file.ToBytes());
    }

    // Each edit is written with a fresh checksum, so only the battle itself can tell.
    private static ReplayFile Edited(ReplayFile f, string edit) => new()
    {
        GameVersion = f.GameVersion,
        Rules = f.Rules,
        Mode = edit == "mode" ? BattleMode.Demo : f.Mode,
        Date = f.Date,
        Seed = edit == "seed" ? f.Seed + 1 : f.Seed,
        Rank = f.Rank,
        Cp = f.Cp,
        Placements = edit == "placement" ? [f.Placements[0] with { Cell = f.Placements[0].Cell ^ 1 }, .. f.Placements.Skip(1)] : f.Placements,
        Pauses = edit == "pause" ? [f.Pauses[0] with { Frame = f.Pauses[0].Frame + 100 }] : f.Pauses,
        AiRelease = f.AiRelease,
        Outcome = edit == "outcome" ? f.Outcome with { Kills = f.Outcome.Kills + 1 } : f.Outcome,
        Hashes = f.Hashes,
        HashesSealed = f.HashesSealed,
    };

    [Fact]
    public void A_battle_written_by_the_simulation_is_read_and_fought_again_to_the_same_hashes_and_lines()
    {
        var file = Fought(4, out var battle);
        Assert.Equal([new ReplayPause(700, 60)], file.Pauses);
        Assert.Equal(RulesFingerprint.Current, file.Rules);

        var check = new ReplayCheck(file);
        var line = check.PlayToEnd();
        Assert.Null(check.Mismatch);
        Assert.Equal(battle.Recording.Hashes, check.Battle.Recording.Hashes);
        Assert.Equal(battle.Recording.Winner, line.Winner);
        Assert.Equal(battle.Stats.Line(battle.Time), line.StatsLine);
    }

    [Theory]
    [InlineData("mode", "the state of the board")]
    [InlineData("pause", "the state of the board")]
    [InlineData("seed", "the state of the board")]
    [InlineData("outcome", "the outcome")]
    [InlineData("placement", "")]
    public void An_edited_file_with_a_fresh_checksum_differs_from_its_own_battle(string edit, string what)
    {
        var edited = ReplayFile.Parse(Edited(Fought(4), edit).ToBytes());
        var check = new ReplayCheck(edited);
        check.PlayToEnd();
        var mismatch = Assert.NotNull(check.Mismatch);
        if (what.Length > 0) Assert.Equal(what, mismatch.What);
        Assert.InRange(mismatch.GameSecond, 1, (int)Math.Ceiling(edited.Outcome.GameSeconds(edited.PausedFrames)));
    }

    [Fact]
    public void A_file_of_other_battle_rules_is_refused_before_it_is_fought()
    {
        var f = Fought(4);
        var other = new ReplayFile { GameVersion = "0.9", Rules = "0000beef", Pauses = f.Pauses, Outcome = f.Outcome, Hashes = f.Hashes, HashesSealed = true };
        var refused = Assert.Throws<ReplayRefusedException>(() => new ReplayCheck(ReplayFile.Parse(other.ToBytes())));
        Assert.Contains("battle rules differ", refused.Reason);
    }
}
