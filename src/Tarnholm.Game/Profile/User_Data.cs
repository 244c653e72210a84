namespace Tarnholm.Game.Profile;

/// <summary>
/// The record as it is stored under "users"/id: the same fields as <see cref="UserData"/>, dates as text.
/// A field the stored document lacks takes its default from <see cref="RecordFields"/>.
/// </summary>
public sealed class User_Data
{
    public string userName = Tuning.Profile.DefaultUserName;
    public Level level = new();
    public Rank rank = new();
    public int gold = Tuning.Profile.StartGold;
    public int gem;
    public int energy = Tuning.Profile.StartEnergy;
    public string? lastTime;
    public string? dailyRewards;
    public int[] items = new int[Tuning.Profile.ItemCount];
    public WeeklyRewards weeklyRewards = new();
    public Inventory inventory = new();
    public List<string> usedPromo = [];

    /// <summary>The player's battles, oldest first, at most the newest fifty.</summary>
    public List<BattleHistoryEntry> history = [];

    /// <summary>Whether the player has been through the guided practice battle (or chose to skip it).</summary>
    public bool practiceDone;

    public sealed class Level
    {
        public int levelNumber = Tuning.Profile.StartLevel;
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
        public bool[] days = new bool[Tuning.Profile.WeeklyDays];
    }

    public sealed class Inventory
    {
        public int[] weapons = UserData.Inventory.NewEmptySlots();
    }
}
