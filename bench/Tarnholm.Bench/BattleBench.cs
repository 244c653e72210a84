using System.Diagnostics;
using System.Globalization;
using Tarnholm.Game;
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;

namespace Tarnholm.Bench;

/// <summary>
/// A headless battle of 34 pieces (two full armies face to face plus the Kings), stepped on one thread.
/// Pieces are topped up to full health and the battle money is put back after every frame, so the same 34 keep
/// searching and striking for the whole measured stretch and the income multiplier never runs the money off to
/// ever-new amounts; the figures are game seconds per wall-clock second and bytes allocated per frame.
/// </summary>
public static class BattleBench
{
    private const double WarmUpSeconds = 300;
    // The runtime compiles hot code again, optimised, only after it has run a while; measuring before that would
    // time the first, unoptimised code, so the warm-up also lasts this long on the wall clock.
    private const double WarmUpWallSeconds = 3;
    private const double DefaultMeasuredSeconds = 6000;

    // Back rows of each side, column 0 to 7; column 4 stays free (the Kings stand on it at the edges).
    private static readonly PieceKind?[] BackRow =
        [PieceKind.Rook, PieceKind.Knight, PieceKind.Bishop, PieceKind.Queen, null, PieceKind.Bishop, PieceKind.Knight, PieceKind.Rook];

    /// <summary>Runs the battle; a longer <paramref name="measuredSeconds"/> gives a profiler a steady stretch to sample.</summary>
    public static void Run(double measuredSeconds = DefaultMeasuredSeconds)
    {
        // A first battle warms the runtime up (the suggestions' planner included); fresh ones are measured, so
        // their clocks read a battle's time rather than hours and the texts the screen keeps are already made.
        var (warmWorld, warmGm, warmPieces, warmMoney) = Setup(suggesting: true);
        var warm = Stopwatch.StartNew();
        Step(warmWorld, warmGm, warmPieces, warmMoney, WarmUpSeconds);
        while (warm.Elapsed.TotalSeconds < WarmUpWallSeconds) Step(warmWorld, warmGm, warmPieces, warmMoney, 60);
        warmWorld.Shutdown();

        // The battle's own world first, as it has always been measured: the player's suggestions (a look of the
        // planner four times a game second) are a cost of their own and get a line of their own.
        var (speed, allocated, frames) = Measure(measuredSeconds, suggesting: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"battle_speed={speed:0}x alloc_per_frame={allocated / (double)frames:0}B alloc_bytes={allocated} frames={frames}"));
        (speed, allocated, frames) = Measure(measuredSeconds, suggesting: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"battle_speed_suggesting={speed:0}x alloc_per_frame={allocated / (double)frames:0}B alloc_bytes={allocated} frames={frames}"));
    }

    private static (double Speed, long Allocated, long Frames) Measure(double measuredSeconds, bool suggesting)
    {
        var (world, gm, pieces, money) = Setup(suggesting);
        world.MakeCurrent();
        Step(world, gm, pieces, money, WarmUpSeconds);
        var frames = (long)Math.Round(measuredSeconds / World.FixedStep);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++)
        {
            world.Step();
            Rearm(gm, pieces, money);
        }
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var alive = 0;
        foreach (var p in pieces) if (p.IsAlive && !p.die) alive++;
        if (alive < 32 || !gm.gameActive) throw new InvalidOperationException($"the benchmark battle fell apart: {alive} pieces left");
        var aid = world.FindObjectOfType<PlacementAid>();
        if (aid is null || double.IsNaN(aid.LookedAt) == suggesting)
            throw new InvalidOperationException($"the benchmark battle's suggestions were not {(suggesting ? "on" : "off")}");
        world.Shutdown();
        return (measuredSeconds / clock.Elapsed.TotalSeconds, allocated, frames);
    }

    private static (World World, GameManager Gm, List<Piece> Pieces, int Money) Setup(bool suggesting)
    {
        var log = new MemoryLog();
        var preferences = new MemoryPreferences();
        preferences.SetInt(PlacementAid.SuggestionsKey, suggesting ? 1 : 0);
        var services = new GameServices
        {
            Log = log,
            Preferences = preferences,
            Settings = LayeredSettings.Load(Path.Combine(AppContext.BaseDirectory, "no-settings.json"), log, environment: _ => null),
            Analytics = new MemoryAnalytics(),
            Audio = new SilentAudioOutput(),
        };
        var world = GameBoot.CreateWorld(services, new BootOptions(1, GameScenes.Game));
        var gm = world.Get<GameManager>();
        // The computer player would fill the board with more pieces; the benchmark keeps the same armies throughout.
        if (gm.aI is { } ai) world.DestroyImmediate(ai.GameObject);
        var pieces = new List<Piece> { gm.whiteKing!, gm.blackKing! };
        for (var column = 0; column < 8; column++)
        {
            pieces.Add(Place(world, gm, PieceKind.Pawn, PieceColor.black, column, 3));
            pieces.Add(Place(world, gm, PieceKind.Pawn, PieceColor.white, column, 4));
            if (BackRow[column] is { } kind)
            {
                pieces.Add(Place(world, gm, kind, PieceColor.black, column, 2));
                pieces.Add(Place(world, gm, kind, PieceColor.white, column, 5));
            }
        }

        // Topping health up after each frame keeps everyone standing only if no frame's strikes can kill outright.
        // The Kings' own health already outlasts any frame's strikes, and keeps the numbers their cards show.
        foreach (var p in pieces)
        {
            if (p is not King) p.health *= 100f;
            p.State!.Health = p.health;
        }
        return (world, gm, pieces, gm.Money);
    }

    private static Piece Place(World world, GameManager gm, PieceKind kind, PieceColor color, int column, int row) =>
        gm.ViewOf(gm.Battle.Put(kind, color, row * 8 + column))!;

    private static void Step(World world, GameManager gm, List<Piece> pieces, int money, double seconds)
    {
        var frames = (long)Math.Round(seconds / World.FixedStep);
        for (long i = 0; i < frames; i++)
        {
            world.Step();
            Rearm(gm, pieces, money);
        }
    }

    private static void Rearm(GameManager gm, List<Piece> pieces, int money)
    {
        if (gm.Money != money) gm.Battle.PlayerMoney = money;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.State!.Health < p.health) p.State.Health = p.health;
        }
    }
}
