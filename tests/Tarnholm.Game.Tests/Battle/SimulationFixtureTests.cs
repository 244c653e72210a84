using Tarnholm.Game.Battle.Simulation;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>
/// Recorded simulation runs: every battle's winner, length to the hundredth of a second, pieces built and CP must
/// come out exactly as recorded, so speed work on the engine or the battle cannot change a single result.
/// </summary>
[Collection(WholeMachineCollection.Name)]
public sealed class SimulationFixtureTests
{
    [Theory]
    [InlineData("simulate-seed7-rank0.jsonl", 7, 0, true)]
    [InlineData("simulate-seed3-rank5.jsonl", 3, 5, false)]
    [InlineData("simulate-seed3-rank5.jsonl", 3, 5, true)]
    public void Battles_match_the_recorded_run(string fixture, int seed, int rank, bool parallel)
    {
        var expected = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Battle", "Fixtures", fixture));
        var options = new SimulationOptions(expected.Length, seed, rank) { Parallel = parallel };
        var (battles, _) = BattleSimulator.Run(options, Services);
        Assert.Equal(expected, battles.Select(b => b.Line(json: true)));
    }

    internal static GameServices Services()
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
}
