using System.Diagnostics;
using System.Globalization;

namespace Tarnholm.Bench;

/// <summary>
/// Whole battles of the enemy AI against the white bot, fought by the simulation alone on one thread: game seconds
/// per wall-clock second, the bytes allocated per battle (the pieces it makes and the replay's record) with the
/// ticks it took, and what the ticks that made no piece and wrote no hash allocated (the steady state: nothing).
/// </summary>
public static class SimBench
{
    private const double WarmUpWallSeconds = 3;
    private const int MeasuredBattles = 40;

    public static void Run()
    {
        // The runtime optimises hot code only after it has run a while: battles are fought until then, unmeasured.
        var warm = Stopwatch.StartNew();
        for (var seed = 1000; warm.Elapsed.TotalSeconds < WarmUpWallSeconds; seed++) Fight(seed);

        long ticks = 0;
        double game = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var seed = 1; seed <= MeasuredBattles; seed++)
        {
            var battle = Fight(seed);
            ticks += battle.Frame;
            game += battle.Time;
        }
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var (steadyTicks, steadyBytes) = Steady();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sim: speed={game / clock.Elapsed.TotalSeconds:0}x alloc_bytes={allocated / MeasuredBattles} ticks={ticks / MeasuredBattles} steady_alloc_per_tick={steadyBytes / (double)steadyTicks:0.0}B battles={MeasuredBattles}"));
    }

    // Each tick on its own: those that made no piece and wrote no hash count as the steady state.
    private static (long Ticks, long Bytes) Steady()
    {
        long ticks = 0, bytes = 0;
        for (var seed = 1; seed <= MeasuredBattles; seed++)
        {
            var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(seed), new BotWhite());
            while (battle.Active && battle.Time < 1200)
            {
                var made = battle.Stats.Pieces;
                var hashes = battle.Recording.Hashes.Count;
                var before = GC.GetAllocatedBytesForCurrentThread();
                battle.Tick();
                var spent = GC.GetAllocatedBytesForCurrentThread() - before;
                if (battle.Stats.Pieces != made || battle.Recording.Hashes.Count != hashes) continue;
                ticks++;
                bytes += spent;
            }
        }
        return (ticks, bytes);
    }

    private static BattleSim Fight(int seed)
    {
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(seed), new BotWhite());
        while (battle.Active && battle.Time < 1200) battle.Tick();
        return battle;
    }
}
