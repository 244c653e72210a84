/*
 * Tests the enemy AI and the battle simulator that pits it against a bot. AiTests drives one scene
 * through BattleHarness and compares the AI object with the battle behind it. SimulationTests runs
 * whole batches through BattleSimulator to check that they repeat, and pins the text and JSON
 * forms of the results.
 */
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Simulation;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>The enemy AI as the scene shows it (its rules are the battle's, tested on it): it reads the battle's figures and leaves with it.</summary>
public class AiTests
{
    [Fact]
    public void It_reads_the_battles_money_and_builds_and_its_object_leaves_when_the_battle_is_over()
    {
        var h = new BattleHarness();
        h.Frames(1);
        h.Battle.AiMoney = 5000;
        h.Battle.PlayerMoney = 0;
        // No frame is stepped since the money was set, so this passes only if the AI object reads
        // the battle's figure directly and not a copy refreshed per frame.
        Assert.Equal(5000, h.Ai.money);
        Assert.Same(h.Battle.AiBuild.Built, h.Ai.built);
        Assert.Equal(h.Battle.AiHolds(), h.Ai.Holds());
        h.GameOver(PieceColor.black);
        // Gives the scene ten game seconds after the end, in which the AI object must be gone.
        h.Step(10);
        Assert.False(h.Ai.IsAlive);
        Assert.False(h.Battle.AiPresent);
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(WholeMachineCollection.Name)]
public class SimulationTests
{
    private static GameServices Services()
    {
        var log = new MemoryLog();
        return new GameServices
        {
            Log = log,
            Preferences = new Platform.Storage.MemoryPreferences(),
            Settings = LayeredSettings.Load(Path.Combine(Path.GetTempPath(), "tarnholm-no-such-settings.json"), log, environment: _ => null),
            Analytics = new MemoryAnalytics(),
            Audio = new Platform.Audio.SilentAudioOutput(),
        };
    }

    [Fact]
    public void The_same_seed_gives_the_same_battles_and_summary()
    {
        var options = new SimulationOptions(4, 11);
        var (a, first) = BattleSimulator.Run(options, Services);
        // The second run differs only in Parallel, so equal lines show that the order in which
        // battles finish does not leak into the results.
        var (b, second) = BattleSimulator.Run(options with { Parallel = false }, Services);
        Assert.Equal(a.Select(o => o.Line(json: true)), b.Select(o => o.Line(json: true)));
        // Speed depends on how fast the machine ran, so it is zeroed on both sides before
        // comparing.
        Assert.Equal(first with { Speed = 0 }, second with { Speed = 0 });
        Assert.Equal(4, first.WhiteWins + first.BlackWins + first.Unfinished);
        Assert.All(a, o => Assert.True(o.GameSeconds <= options.LimitSeconds + 0.1));
        Assert.All(a, o => Assert.True(o.WhiteBuilt.Sum() > 0 && o.BlackBuilt.Sum() > 0));
    }

    [Fact]
    public void The_json_summary_carries_the_keys_tools_read()
    {
        var summary = new SimulationSummary(2, 1, 1, 0, 200.5, 150, 251, 9000);
        using var doc = System.Text.Json.JsonDocument.Parse(summary.Line(json: true));
        foreach (var key in new[] { "battles", "whiteWins", "blackWins", "unfinished", "meanGameSeconds", "minGameSeconds", "maxGameSeconds", "speed" })
            Assert.True(doc.RootElement.TryGetProperty(key, out _), key);
        Assert.Equal(2, doc.RootElement.GetProperty("battles").GetInt32());
        // The five counts print in the order P, N, B, R, Q, so [3, 1, 0, 2, 1] becomes
        // P3/N1/B0/R2/Q1, and 183.24 is cut to one decimal.
        var battle = new BattleOutcome(1, 5, "white", 183.24, [3, 1, 0, 2, 1], [1, 0, 2, 1, 0], 17);
        Assert.Equal("battle 1: winner=white game_s=183.2 white=P3/N1/B0/R2/Q1 black=P1/N0/B2/R1/Q0 cp=17", battle.Line(json: false));
    }
}
