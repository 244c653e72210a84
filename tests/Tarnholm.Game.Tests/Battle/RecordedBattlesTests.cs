using System.Text.RegularExpressions;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Battle.Simulation;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>
/// Battles recorded from the game as it fought them: a long simulation run, the demo battle's summary lines and
/// replays of every kind (simulated, demo, a player's with pauses, the guided practice). Whatever is rebuilt
/// underneath, each must come out the same to the last line and the last state hash.
/// </summary>
[Collection(WholeMachineCollection.Name)]
public sealed partial class RecordedBattlesTests
{
    private static string Fixture(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "Battle", "Fixtures", .. parts]);

    // The speed figure depends on the machine, everything else on the seed alone.
    [GeneratedRegex(@" speed=[0-9.]+x$")]
    private static partial Regex SpeedFigure();

    private static string WithoutSpeed(string line) => SpeedFigure().Replace(line, "");

    [Fact]
    public void Two_thousand_simulated_battles_print_the_recorded_lines_and_summary()
    {
        var expected = File.ReadAllLines(Fixture("simulate-seed1-2000.txt"));
        var (battles, summary) = BattleSimulator.Run(new SimulationOptions(2000, 1), SimulationFixtureTests.Services);
        var lines = battles.Select(b => b.Line(json: false)).Append(WithoutSpeed(summary.Line(json: false)));
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void The_demo_battle_prints_the_recorded_battle_and_stats_lines()
    {
        var expected = File.ReadAllLines(Fixture("demo-seed1-900s.txt"));
        var result = DemoRunner.RunHeadless(ReplayTests.Services(), 1, 900);
        Assert.Equal(expected, new[] { WithoutSpeed(result.Line), result.StatsLine });
    }

    public static TheoryData<string> RecordedReplays() =>
        new(Directory.GetFiles(Fixture("replays"), "*" + ReplayFile.Extension).Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(RecordedReplays))]
    public void A_replay_recorded_earlier_is_fought_again_to_the_same_hashes_and_outcome(string name)
    {
        var file = ReplayFile.Parse(File.ReadAllBytes(Fixture("replays", name)));
        // By the scene, as the viewer shows it, and by the simulation alone, as the headless check trusts it.
        var run = new ReplayRun(file, ReplayTests.Services());
        var shown = run.PlayToEnd();
        Assert.Null(run.Mismatch);
        AssertSameTrail(file, run.World.Get<ReplayRecorder>().Finished!.Hashes);
        var check = new ReplayCheck(file);
        var fought = check.PlayToEnd();
        Assert.Null(check.Mismatch);
        AssertSameTrail(file, check.Battle.Recording.Hashes);
        Assert.Equal(WithoutSpeed(shown.Line), WithoutSpeed(fought.Line));
        Assert.Equal(shown.StatsLine, fought.StatsLine);
    }

    // Every state hash the battle made is the file's (a file of format 2 keeps them sealed).
    private static void AssertSameTrail(ReplayFile file, IReadOnlyList<uint> made)
    {
        Assert.Equal(file.Hashes.Count, made.Count);
        for (var i = 0; i < made.Count; i++) Assert.True(file.HashAgrees(i, made[i]), $"state hash {i} differs");
    }
}
