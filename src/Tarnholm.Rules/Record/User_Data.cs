namespace Tarnholm.Rules;

/// <summary>
/// The record as it is stored under "users"/id: the same fields as <see cref="UserData"/>, dates as text.
/// A field the stored document lacks takes its default from <see cref="RecordFields"/>.
/// </summary>
public sealed class User_Data
{
    public string userName = RulesTuning.Record.DefaultUserName;
    public Level level = new();
    public Rank rank = new();
    public int gold = RulesTuning.Record.StartGold;
    public int gem;
    public int energy = RulesTuning.Record.StartEnergy;
    public string? lastTime;
    public string? dailyRewards;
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
        public string? lastDate;
        public bool[] days = new bool[RulesTuning.Record.WeeklyDays];
    }

    public sealed class Inventory
    {
        public int[] weapons = UserData.Inventory.NewEmptySlots();
    }
}
