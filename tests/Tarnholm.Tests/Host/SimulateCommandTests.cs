namespace Tarnholm.Tests.Host;

/// <summary>The simulate command's battle modes, as a player or a balance check runs it.</summary>
public class SimulateCommandTests
{
    [Fact]
    public void Training_battles_are_fought_headless_and_their_replays_name_the_level_and_verify()
    {
        var dir = GameProcess.TempDir();
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(120), "simulate", "--battles", "3", "--seed", "1", "--mode", "training", "--level", "3", "--record", dir);
        Assert.True(code == 0, err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("summary: battles=3 ", lines[^1]);

        var file = Path.Combine(dir, "battle-002.replay");
        var text = File.ReadAllText(file);
        Assert.Contains("\nmode training\n", text);
        Assert.Contains("\nlevel 3\n", text);
        var (replayCode, replayOutput, replayErr) = GameProcess.Run(TimeSpan.FromSeconds(60), "replay", file, "--headless");
        Assert.True(replayCode == 0, replayErr);
        Assert.Contains("replay: matches the recording", replayOutput);
    }

    [Theory]
    [InlineData("--mode training", "--mode training needs --level N")]
    [InlineData("--level 2", "--level goes with --mode training")]
    [InlineData("--mode training --level 4", "--level must be 1 to 3")]
    [InlineData("--mode training --level 0", "--level must be 1 to 3")]
    [InlineData("--practice --mode training --level 1", "--practice and --mode training do not go together")]
    [InlineData("--mode easy", "easy")]
    [InlineData("--bot lazy", "--bot must be cheapest, careful, planned or suggested")]
    [InlineData("--bot suggested --pace slow", "slow")]
    public void Options_that_do_not_fit_are_refused_with_their_reason(string arguments, string reason)
    {
        var (code, output, err) = GameProcess.Run(TimeSpan.FromSeconds(60), ["simulate", "--battles", "1", .. arguments.Split(' ')]);
        Assert.NotEqual(0, code);
        Assert.Contains(reason, output + err);
    }
}
