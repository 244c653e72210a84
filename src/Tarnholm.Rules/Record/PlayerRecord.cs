namespace Tarnholm.Rules;

/// <summary>
/// The player record's fields, declared once for both of its forms: <see cref="UserData"/> in memory, where a
/// date is a <see cref="DateTime"/>, and <see cref="User_Data"/> as stored, where it is text. A date's default
/// is the type's own (<see cref="DateTime.MinValue"/>, or no text).
/// </summary>
public abstract class PlayerRecord<TDate>
{
    public string userName = RulesTuning.Record.DefaultUserName;
    public Level level = new();
    public Rank rank = new();
    public int gold = RulesTuning.Record.StartGold;
    public int gem;
    public int energy = RulesTuning.Record.StartEnergy;
    public TDate lastTime = default!;
    public TDate dailyRewards = default!;
    public int[] items = new int[RulesTuning.Record.ItemCount];
    public WeeklyRewards weeklyRewards = new();
    public Inventory inventory = new();
    public List<string> usedPromo = [];

    /// <summary>The player's battles, oldest first, at most the newest fifty.</summary>
    public List<BattleHistoryEntry> history = [];

    /// <summary>Whether the player has been through the guided practice battle (or chose to skip it).</summary>
    public bool practiceDone;

    public sealed class Level
    {
        public int levelNumber = RulesTuning.Record.StartLevel;
        public int xp;
    }

    public sealed class Rank
    {
        public int rankNumber;
        public int cp;
    }

    public sealed class WeeklyRewards
    {
        public TDate lastDate = default!;
        public bool[] days = new bool[RulesTuning.Record.WeeklyDays];
    }

    public sealed class Inventory
    {
        public int[] weapons = PlayerRecord.NewEmptySlots();
    }
}

/// <summary>What both forms of the record start from.</summary>
public static class PlayerRecord
{
    /// <summary>Weapon slots with nothing equipped.</summary>
    public static int[] NewEmptySlots()
    {
        var slots = new int[RulesTuning.Record.WeaponSlots];
        Array.Fill(slots, RulesTuning.Record.NoWeapon);
        return slots;
    }
}
