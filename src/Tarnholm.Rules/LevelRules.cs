namespace Tarnholm.Rules;

/// <summary>One level-up: the level reached, its rewards and the XP carried over.</summary>
public readonly record struct LevelUp(int NewLevel, int Gold, int Gems, int XpLeft, int MaxXpLeft);

/// <summary>
/// The level rules. A level-up is pending while the record's XP reach the level's maximum: a battle credits its
/// XP at once, and the menu turns a pending level-up into the new level with its rewards. Keeping that state in
/// the record itself means a quit in between loses nothing and a second arrival finds nothing to do.
/// </summary>
public static class LevelRules
{
    /// <summary>The maximum XP of a level: 1.5 to the power of the level in single precision, truncated, times 100.</summary>
    public static int MaxXp(int level)
    {
        var power = MathF.Pow(1.5f, level);
        if (float.IsInfinity(power) || float.IsNaN(power)) return 0;
        var whole = (long)Math.Min(power, 1e15f);
        var max = whole * 100L;
        return max > int.MaxValue ? int.MaxValue : (int)max;
    }

    /// <summary>Whether the record holds a level-up that has not been performed yet.</summary>
    public static bool IsPending(int level, int xp)
    {
        var max = MaxXp(level);
        return max > 0 && xp >= max;
    }

    /// <summary>
    /// The record's XP after a battle's <paramref name="xp"/>, and whether a level-up is now pending. When they
    /// reach the next level the record takes the menu's fixed amount instead (the level-up itself comes later).
    /// </summary>
    public static (int Xp, bool LevelUpPending) AfterBattleXp(int level, int recordXp, int xp)
    {
        var max = MaxXp(level);
        if ((long)recordXp + xp < max) return (Clamped.Add(recordXp, xp), false);
        return (Clamped.Add(recordXp, RulesTuning.Progression.LevelUpXp), true);
    }

    /// <summary>The rewards of leaving <paramref name="level"/>: 10 × its maximum XP in gold, the new level in gems.</summary>
    public static LevelUp Rewards(int level, int xp)
    {
        var max = MaxXp(level);
        var newLevel = Clamped.Add(level, 1);
        return new LevelUp(newLevel, Clamped.Multiply(max, RulesTuning.Progression.LevelUpGoldPerMaxXp), newLevel, xp - max, max);
    }

    /// <summary>Performs the record's pending level-up, at most one; refused when none is pending.</summary>
    public static Ruling<LevelUp> CreditPending(UserData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!IsPending(record.level.levelNumber, record.level.xp)) return Ruling.Refused<LevelUp>(Refusal.NotDue);
        var up = Rewards(record.level.levelNumber, record.level.xp);
        record.gold = Clamped.Add(record.gold, up.Gold);
        record.gem = Clamped.Add(record.gem, up.Gems);
        record.level.levelNumber = up.NewLevel;
        record.level.xp = up.XpLeft;
        return Ruling.Applied<LevelUp>(up);
    }

    /// <summary>Credits <paramref name="xp"/> XP with at most one level-up; the value is the level-up, if one came.</summary>
    public static Ruling<LevelUp?> Credit(UserData record, int xp)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.level.xp = Clamped.Add(record.level.xp, xp);
        var up = CreditPending(record);
        return Ruling.Applied<LevelUp?>(up.Accepted ? up.Value : null);
    }
}
