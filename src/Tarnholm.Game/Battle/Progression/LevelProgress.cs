using Tarnholm.Game.Profile;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>One level-up: the level reached, its rewards and the XP carried over.</summary>
public readonly record struct LevelUp(int NewLevel, int Gold, int Gems, int XpLeft, int MaxXpLeft);

/// <summary>
/// The level rules. A level-up is pending while the record's XP reach the level's maximum: the battle credits
/// its XP at once, and the menu turns a pending level-up into the new level with its rewards. Keeping that
/// state in the record itself means a quit in between loses nothing and a second arrival finds nothing to do.
/// </summary>
public static class LevelProgress
{
    /// <summary>Whether the record holds a level-up that has not been performed yet.</summary>
    public static bool IsPending(int level, int xp)
    {
        var max = GameManager.MaxXpForLevel(level);
        return max > 0 && xp >= max;
    }

    /// <summary>
    /// Credits a battle's XP. When they reach the next level the record takes the menu's fixed amount instead
    /// (the level-up itself happens on the next menu arrival) and the result is true.
    /// </summary>
    public static bool CreditBattleXp(DatabaseManager db, int xp)
    {
        var (after, pending) = AfterBattleXp(db.LevelNumber, db.Xp, xp);
        db.Xp = after;
        return pending;
    }

    /// <summary>The record's XP after a battle's <paramref name="xp"/>, and whether a level-up is now pending.</summary>
    public static (int Xp, bool LevelUpPending) AfterBattleXp(int level, int recordXp, int xp)
    {
        var max = GameManager.MaxXpForLevel(level);
        if ((long)recordXp + xp < max) return (Saturating.Add(recordXp, xp), false);
        return (Saturating.Add(recordXp, Tuning.Progression.LevelUpXp), true);
    }

    /// <summary>The rewards of leaving <paramref name="level"/>: 10 × its maximum XP in gold, the new level in gems.</summary>
    public static LevelUp Rewards(int level, int xp)
    {
        var max = GameManager.MaxXpForLevel(level);
        var newLevel = Saturating.Add(level, 1);
        return new LevelUp(newLevel, Saturating.Multiply(max, Tuning.Progression.LevelUpGoldPerMaxXp), newLevel, xp - max, max);
    }

    /// <summary>
    /// Performs a pending level-up, at most one. The rewards are written before the level and the XP, so a stop
    /// between the writes can only leave the player with a reward too many, never one too few.
    /// </summary>
    public static LevelUp? CreditPending(DatabaseManager db)
    {
        if (!IsPending(db.LevelNumber, db.Xp)) return null;
        var up = Rewards(db.LevelNumber, db.Xp);
        db.Gold = Saturating.Add(db.Gold, up.Gold);
        db.Gem = Saturating.Add(db.Gem, up.Gems);
        db.LevelNumber = up.NewLevel;
        db.Xp = up.XpLeft;
        return up;
    }
}
