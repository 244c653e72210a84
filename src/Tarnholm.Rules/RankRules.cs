namespace Tarnholm.Rules;

/// <summary>How a CP change moved the player on the rank ladder.</summary>
public enum RankStep
{
    Stay,
    Promoted,
    Demoted,

    /// <summary>The bar overflowed at the top rank: capped at a full bar.</summary>
    Top,

    /// <summary>The bar ran empty at the lowest rank: stays at 0.</summary>
    Bottom,
}

/// <summary>A rank and CP before and after one change; the display animates from one to the other.</summary>
public readonly record struct RankChange(int FromRank, int FromCp, int ToRank, int ToCp, RankStep Step)
{
    /// <summary>The CP the change really moved: less than asked when the bar is full at the top or empty at the bottom.</summary>
    public int Applied =>
        (ToRank - Math.Clamp(FromRank, 0, RankRules.LastRank)) * RulesTuning.Progression.CpPerRank + ToCp - Math.Clamp(FromCp, 0, RulesTuning.Progression.CpPerRank);

    /// <summary>Whether a loss was cut short by the lowest rank's empty bar.</summary>
    public bool Floored => Step == RankStep.Bottom;
}

/// <summary>The rank rules: a rank holds 0 to 100 CP, and one change moves at most one rank up or down.</summary>
public static class RankRules
{
    public static int LastRank => RulesTuning.Progression.RankCount - 1;

    /// <summary>
    /// The rank and CP after adding <paramref name="delta"/> CP. CP always end within the bar, so a large loss
    /// after a demotion cannot leave a negative count that would demote again on the next battle.
    /// </summary>
    public static RankChange Compute(int rank, int cp, int delta)
    {
        var bar = RulesTuning.Progression.CpPerRank;
        var fromRank = Math.Clamp(rank, 0, LastRank);
        // A count below the bar (left by an older version) reads as an empty bar rather than a debt.
        var n = (long)Math.Max(0, cp) + delta;
        if (n >= bar)
        {
            return fromRank < LastRank
                ? new RankChange(rank, cp, fromRank + 1, ClampBar(n - bar), RankStep.Promoted)
                : new RankChange(rank, cp, fromRank, bar, RankStep.Top);
        }
        if (n < 0)
        {
            return fromRank >= 1
                ? new RankChange(rank, cp, fromRank - 1, ClampBar(n + bar), RankStep.Demoted)
                : new RankChange(rank, cp, fromRank, 0, RankStep.Bottom);
        }
        return new RankChange(rank, cp, fromRank, (int)n, RankStep.Stay);
    }

    /// <summary>Applies a CP change to the record's rank and CP.</summary>
    public static Ruling<RankChange> Apply(UserData record, int delta)
    {
        ArgumentNullException.ThrowIfNull(record);
        var change = Compute(record.rank.rankNumber, record.rank.cp, delta);
        record.rank.rankNumber = change.ToRank;
        record.rank.cp = change.ToCp;
        return Ruling.Applied<RankChange>(change);
    }

    private static int ClampBar(long cp) => (int)Math.Clamp(cp, 0, RulesTuning.Progression.CpPerRank);
}
