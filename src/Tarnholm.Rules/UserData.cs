namespace Tarnholm.Rules;

/// <summary>
/// A player's record: what the game holds in memory for the signed-in player and what the rules change.
/// A new one is a new player's record. How each field is stored and read back is the game's record field table.
/// </summary>
public sealed class UserData
{
    public string userName = RulesTuning.Record.DefaultUserName;
    public Level level = new();
    public Rank rank = new();
    public int gold = RulesTuning.Record.StartGold;
    public int gem;
    public int energy = RulesTuning.Record.StartEnergy;
    public DateTime lastTime = DateTime.MinValue;
    public DateTime dailyRewards = DateTime.MinValue;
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
        public DateTime lastDate = DateTime.MinValue;
        public bool[] days = new bool[RulesTuning.Record.WeeklyDays];
    }

    public sealed class Inventory
    {
        public int[] weapons = NewEmptySlots();

        public static int[] NewEmptySlots()
        {
            var slots = new int[RulesTuning.Record.WeaponSlots];
            Array.Fill(slots, RulesTuning.Record.NoWeapon);
            return slots;
        }
    }
}
