using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>What a battle's end did to the record: the rank change to show and whether a level-up now waits.</summary>
public readonly record struct BattleCredit(RankChange Rank, bool LevelUpPending, BattleHistoryEntry? Entry);

/// <summary>
/// A battle's results go into the player record together: the gold of a win, the CP with any change of rank,
/// the XP, and the battle's line in the history, in one update of the record, so a stop can never leave some of
/// them written and not the others. A replay credits nothing: it shows what the battle did without doing it again.
/// </summary>
public static class BattleResults
{
    public static BattleCredit Credit(World world, bool won, int cp)
    {
        var db = DatabaseManager.instance;
        var session = world.TryGet<BattleSession>();
        if (session is { IsReplay: true })
            return new BattleCredit(RankProgress.Compute(db.RankNumber, db.Cp, cp), false, null);
        // The practice is for learning: it pays nothing, takes nothing and leaves no line in the history.
        if (session is { Mode: BattleMode.Practice })
            return new BattleCredit(RankProgress.Compute(db.RankNumber, db.Cp, 0), false, null);

        var gold = won ? Tuning.Battle.WinGold : 0;
        var xp = won ? Tuning.Battle.WinXp : Tuning.Battle.LoseXp;
        var stats = world.TryGet<BattleStats>();
        var replay = world.TryGet<ReplayRecorder>()?.ClaimName();
        var mode = session?.Mode ?? BattleMode.Ranked;
        RankChange change = default;
        var pending = false;
        BattleHistoryEntry? entry = null;
        db.UpdateRecord(d =>
        {
            d.gold = Saturating.Add(d.gold, gold);
            change = RankProgress.Compute(d.rank.rankNumber, d.rank.cp, cp);
            d.rank.rankNumber = change.ToRank;
            d.rank.cp = change.ToCp;
            (d.level.xp, pending) = LevelProgress.AfterBattleXp(d.level.levelNumber, d.level.xp, xp);
            // The bot's demonstrations are not the player's battles.
            if (mode == BattleMode.Demo) return;
            entry = new BattleHistoryEntry
            {
                Date = ReplayRecorder.Now(world),
                Mode = mode == BattleMode.Practice ? BattleHistoryEntry.Practice : BattleHistoryEntry.Ranked,
                Result = won ? BattleHistoryEntry.Win : BattleHistoryEntry.Lose,
                CpChange = change.Applied,
                RankAfter = change.ToRank,
                CpAfter = change.ToCp,
                Seconds = stats?.Duration ?? 0,
                Placed = stats?.White.PlacedTotal ?? 0,
                Kills = stats?.White.Kills ?? 0,
                Replay = replay,
            };
            d.history = BattleHistoryEntry.Added(d.history, entry);
        });
        return new BattleCredit(change, pending, entry);
    }

    /// <summary>
    /// A battle left while it still ran: it costs the leaving penalty and is listed in the history as a loss
    /// (with no replay: none is kept of a battle that did not end). The practice and replays cost nothing.
    /// </summary>
    public static void Left(World world)
    {
        var session = world.TryGet<BattleSession>();
        if (session is { IsReplay: true } or { Mode: BattleMode.Practice }) return;
        var db = DatabaseManager.instance;
        var stats = world.TryGet<BattleStats>();
        var mode = session?.Mode ?? BattleMode.Ranked;
        db.UpdateRecord(d =>
        {
            var change = RankProgress.Compute(d.rank.rankNumber, d.rank.cp, -Tuning.Progression.LeavePenalty);
            d.rank.rankNumber = change.ToRank;
            d.rank.cp = change.ToCp;
            if (mode == BattleMode.Demo) return;
            d.history = BattleHistoryEntry.Added(d.history, new BattleHistoryEntry
            {
                Date = ReplayRecorder.Now(world),
                Mode = BattleHistoryEntry.Ranked,
                Result = BattleHistoryEntry.Lose,
                Left = true,
                CpChange = change.Applied,
                RankAfter = change.ToRank,
                CpAfter = change.ToCp,
                Seconds = stats?.Duration ?? 0,
                Placed = stats?.White.PlacedTotal ?? 0,
                Kills = stats?.White.Kills ?? 0,
            });
        });
    }
}
