using System.Diagnostics;
using System.Globalization;
using Tarnholm.Game.Scenes;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>The outcome of a headless demonstration battle.</summary>
public readonly record struct DemoResult(string Winner, double GameSeconds, int Pieces, int Kills, int Promotions, double Speed)
{
    /// <summary>The one summary line of a headless demo run.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"battle: winner={Winner} game_s={GameSeconds:0.0} pieces={Pieces} kills={Kills} promotions={Promotions} speed={Speed:0}x");

    public override string ToString() => Line;
}

/// <summary>Runs the demonstration battle without a window, as fast as the machine allows.</summary>
public static class DemoRunner
{
    /// <summary>Steps the demo battle until a King has died or <paramref name="seconds"/> of game time have passed.</summary>
    public static DemoResult RunHeadless(int seed, double seconds)
    {
        var world = new World(seed);
        GameSceneBuilder.AddTo(world, demo: true);
        world.Scenes.LoadNow(GameSceneBuilder.SceneName);
        var gm = world.Get<GameManager>();
        var stats = world.Get<BattleStats>();
        var clock = Stopwatch.StartNew();
        while (world.Time < seconds - 1e-9 && gm.gameActive) world.Step();
        clock.Stop();
        var wall = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        var winner = gm.gameUI?.Result switch
        {
            GameUI.Outcome.Win => "white",
            GameUI.Outcome.Lose => "black",
            _ => "none",
        };
        return new DemoResult(winner, world.Time, stats.Pieces, stats.Kills, stats.Promotions, world.Time / wall);
    }
}
