using Tarnholm.Game.Battle;
using Tarnholm.Simulation;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>A battle drawn every frame makes nothing while it is fought: no object, list, text or tween per frame.</summary>
public class BattleAllocationTests
{
    // The demo fights a whole battle on its own: both sides place, strike, capture, promote and die. Every frame
    // after its first seconds is counted alone, up to the frame the battle ends in (the result screen is built then).
    // What the runtime makes once, at the first use of a path or when it swaps in a method's optimised code (a field
    // handle, a generic comparer), falls at a different moment in each run and is not the battle's: the battle is
    // fought three times more after a first one, and a frame counts only when it allocates at that moment each time.
    [Fact]
    public void A_running_battle_places_strikes_and_kills_without_allocating()
    {
        new BattleHarness(demo: true, silent: true).Step(40);
        var first = Fight(out var events);
        Assert.True(events.Placed > 20 && events.Struck > 20 && events.Died > 10 && events.Removed > 10, events.ToString());
        var second = Fight(out _);
        var third = Fight(out _);
        var every = first.Keys.Where(f => second.ContainsKey(f) && third.ContainsKey(f)).Select(f => $"{f / 60.0:0.00} s: {first[f]} bytes").ToList();
        Assert.True(every.Count == 0, $"{every.Count} frames allocated in every run: {string.Join(", ", every.Take(8))}");
    }

    private sealed record Events(int Placed, int Struck, int Died, int Removed);

    // The frames (by number) that allocated, with their bytes.
    private static Dictionary<long, long> Fight(out Events events)
    {
        var h = new BattleHarness(demo: true, silent: true);
        var counts = new int[4];
        h.Battle.Happened += e =>
        {
            switch (e.Kind)
            {
                case BattleEventKind.Created: counts[0]++; break;
                case BattleEventKind.Struck: counts[1]++; break;
                case BattleEventKind.Died: counts[2]++; break;
                case BattleEventKind.Removed: counts[3]++; break;
            }
        };
        h.Step(2);
        var allocating = new Dictionary<long, long>(64);
        while (h.Gm.gameActive && h.World.Time < 900)
        {
            var ran = h.World.MainThread.Ran;
            var before = GC.GetAllocatedBytesForCurrentThread();
            h.World.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The last frame builds the result screen; a frame that ran what another thread finished meanwhile
            // (the record's save, whenever the disk is done) is not the battle's either.
            if (!h.Gm.gameActive || h.World.MainThread.Ran != ran || bytes == 0) continue;
            if (allocating.Count < allocating.EnsureCapacity(0)) allocating[h.World.FrameCount] = bytes;
        }
        Assert.False(h.Gm.gameActive);
        events = new Events(counts[0], counts[1], counts[2], counts[3]);
        return allocating;
    }
}
