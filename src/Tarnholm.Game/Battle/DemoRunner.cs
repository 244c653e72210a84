using System.Diagnostics;
using System.Globalization;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>Runs the demonstration battle without a window, as fast as the machine allows.</summary>
public static class DemoRunner
{
    /// <summary>Boots a world on the demo battle and runs it (see <see cref="RunHeadless(World, double)"/>).</summary>
    public static DemoResult RunHeadless(GameServices services, int seed, double seconds) =>
        RunHeadless(GameBoot.CreateWorld(services, new BootOptions(seed, GameScenes.Game, Demo: true)), seconds);

    /// <summary>
    /// Steps a world whose battle scene is loaded until a King has died or <paramref name="seconds"/> of game time
    /// have passed in all, or <paramref name="stop"/> says the run is to end; game_s is the game time at which it stopped.
    /// </summary>
    public static DemoResult RunHeadless(World world, double seconds, Func<bool>? stop = null)
    {
        var gm = world.Get<GameManager>();
        var stats = world.Get<BattleStats>();
        var clock = Stopwatch.StartNew();
        while (world.Time < seconds - 1e-9 && gm.gameActive && !(stop?.Invoke() ?? false)) world.Step();
        clock.Stop();
        var wall = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        var winner = gm.gameUI?.Result switch
        {
            GameUI.Outcome.Win => "white",
            GameUI.Outcome.Lose => "black",
            _ => "none",
        };
        return new DemoResult(winner, world.Time, stats.Pieces, stats.Kills, stats.Promotions, world.Time / wall, stats.Line);
    }
}
