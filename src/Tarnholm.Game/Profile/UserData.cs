namespace Tarnholm.Game.Profile;

/// <summary>
/// The signed-in player's record as the game holds it in memory. A new one is a new player's record.
/// How each field is stored, read back and written is described in <see cref="RecordFields"/>.
/// </summary>
public sealed class UserData
{
    public string userName = Tuning.Profile.DefaultUserName;
    public Level level = new();
    public Rank rank = new();
    public int gold = Tuning.Profile.StartGold;
    public int gem;
    public int energy = Tuning.Profile.StartEnergy;
    public DateTime lastTime = DateTime.MinValue;
    public DateTime dailyRewards = DateTime.MinValue;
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
        public DateTime lastDate = DateTime.MinValue;
        public bool[] days = new bool[Tuning.Profile.WeeklyDays];
    }

    public sealed class Inventory
    {
        public int[] weapons = NewEmptySlots();

        internal static int[] NewEmptySlots()
        {
            var slots = new int[Tuning.Profile.WeaponSlots];
            Array.Fill(slots, Tuning.Profile.NoWeapon);
            return slots;
        }
    }
}
