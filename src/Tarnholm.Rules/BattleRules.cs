namespace Tarnholm.Rules;

/// <summary>What kind of battle was fought: a ranked one pays, a practice pays nothing, a demonstration leaves no history.</summary>
public enum BattleKind
{
    Ranked,
    Practice,
    Demo,
}

/// <summary>A finished battle as the rules credit it: the outcome, its CP and what the history keeps of it.</summary>
public sealed record BattleResult(bool Won, int Cp, BattleKind Kind, DateTime Date)
{
    public double Seconds { get; init; }
    public int Placed { get; init; }
    public int Kills { get; init; }

    /// <summary>The replay's file name, when one was kept.</summary>
    public string? Replay { get; init; }

    /// <summary>The player left while the battle ran: a loss that costs the leaving penalty and pays no XP.</summary>
    public bool Left { get; init; }

    /// <summary>A battle left while it still ran.</summary>
    public static BattleResult LeftEarly(BattleKind kind, DateTime date) =>
        new(false, -RulesTuning.Progression.LeavePenalty, kind, date) { Left = true };
}

/// <summary>What a battle's end did to the record: the rank change to show and whether a level-up now waits.</summary>
public readonly record struct BattleCredit(RankChange Rank, bool LevelUpPending, BattleHistoryEntry? Entry);

/// <summary>The results of a battle: CP from the surviving King's health, gold for a win, XP, rank and history.</summary>
public static class BattleRules
{
    /// <summary>A win's CP: the white King's health over 100, plus 15, truncated toward zero.</summary>
    public static int WinCp(float whiteKingHealth) =>
        (int)(whiteKingHealth / RulesTuning.Battle.CpHealthDivisor + RulesTuning.Battle.CpBase);

    /// <summary>A loss's CP: the black King's health over −100, minus 15, truncated toward zero.</summary>
    public static int LoseCp(float blackKingHealth) =>
        (int)(blackKingHealth / -RulesTuning.Battle.CpHealthDivisor - RulesTuning.Battle.CpBase);

    /// <summary>
    /// Credits a finished battle: a win's gold, the CP with at most one change of rank, the XP (a level-up they
    /// reach is left pending for the menu) and, for the player's own battles, a line in the history with the CP the
    /// rank really moved. A battle left while it ran only costs its CP and is listed as a loss, without a replay
    /// (none is kept of a battle that did not end). A practice battle pays nothing and is refused as such.
    /// </summary>
    public static Ruling<BattleCredit> Finish(UserData record, BattleResult result)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(result);
        if (result.Kind == BattleKind.Practice) return Ruling.Refused<BattleCredit>(Refusal.NothingToPay);

        var change = RankRules.Apply(record, result.Cp).Value;
        var pending = false;
        if (!result.Left)
        {
            var won = result.Won;
            record.gold = Clamped.Add(record.gold, won ? RulesTuning.Battle.WinGold : 0);
            var xp = won ? RulesTuning.Battle.WinXp : RulesTuning.Battle.LoseXp;
            (record.level.xp, pending) = LevelRules.AfterBattleXp(record.level.levelNumber, record.level.xp, xp);
        }

        if (result.Kind == BattleKind.Demo) return Ruling.Applied<BattleCredit>(new BattleCredit(change, pending, null));

        var entry = new BattleHistoryEntry
        {
            Date = result.Date,
            Mode = BattleHistoryEntry.Ranked,
            Result = result.Won && !result.Left ? BattleHistoryEntry.Win : BattleHistoryEntry.Lose,
            Left = result.Left,
            CpChange = change.Applied,
            RankAfter = change.ToRank,
            CpAfter = change.ToCp,
            Seconds = result.Seconds,
            Placed = result.Placed,
            Kills = result.Kills,
            Replay = result.Left ? null : result.Replay,
        };
        record.history = BattleHistoryEntry.Added(record.history, entry);
        return Ruling.Applied<BattleCredit>(new BattleCredit(change, pending, entry));
    }
}
