namespace Tarnholm.Rules;

/// <summary>
/// The numbers of the meta-game: the record's defaults, what a battle pays, levels and ranks, prices, box odds and
/// the calendar's rewards. The game's tuning refers to these, so a price or a reward has one value everywhere.
/// </summary>
public static class RulesTuning
{
    /// <summary>A new player's record and the record's fixed sizes.</summary>
    public static class Record
    {
        public const string DefaultUserName = "Guest";

        /// <summary>The longest user name a record holds.</summary>
        public const int UserNameLimit = 24;
        public const int StartLevel = 1;
        public const int StartGold = 100;
        public const int StartEnergy = 6;

        /// <summary>Owned-count slots, one per weapon item of the catalogue.</summary>
        public const int ItemCount = 24;

        /// <summary>Weapon slots, one per piece kind (pawn to king).</summary>
        public const int WeaponSlots = 6;

        public const int WeeklyDays = 7;

        /// <summary>Slot value for "nothing equipped".</summary>
        public const int NoWeapon = -1;

        /// <summary>Battles kept in the record's history; the oldest go first.</summary>
        public const int KeptHistory = 50;
    }

    /// <summary>Energy: the cap over the level and the real time per regenerated unit.</summary>
    public static class Energy
    {
        /// <summary>The energy cap is the level plus this.</summary>
        public const int CapOverLevel = 5;

        /// <summary>Minutes of real time per regenerated energy unit; a unit needs strictly more than this.</summary>
        public const double MinutesPerUnit = 30.0;
    }

    /// <summary>What a finished battle pays.</summary>
    public static class Battle
    {
        public const int WinGold = 500;
        public const int WinXp = 20;
        public const int LoseXp = 5;
        public const int CpBase = 15;
        public const float CpHealthDivisor = 100f;

        /// <summary>The most health a surviving King can have (a King's full health), which bounds a battle's CP.</summary>
        public const float KingHealth = 3000f;
    }

    /// <summary>Levels and ranks.</summary>
    public static class Progression
    {
        /// <summary>Ranks on the ladder; the record's rank number runs from 0 to one less.</summary>
        public const int RankCount = 7;

        /// <summary>CP that fill a rank's bar; reaching it promotes, dropping below 0 demotes.</summary>
        public const int CpPerRank = 100;

        /// <summary>CP lost when the player leaves a battle that is still running.</summary>
        public const int LeavePenalty = 25;

        /// <summary>XP a return to the menu after a level-reaching battle credits, whatever the result.</summary>
        public const int LevelUpXp = 20;

        /// <summary>Gold of a level-up per XP of the level just completed; the gems equal the level reached.</summary>
        public const int LevelUpGoldPerMaxXp = 10;
    }

    /// <summary>Prices, gift boxes and the reward calendars.</summary>
    public static class Economy
    {
        /// <summary>Item price by tier (id modulo 3): basic in gold, medium and epic in gems.</summary>
        public static ReadOnlySpan<int> ItemPrice => [100000, 100, 500];

        /// <summary>Gold packages: gold received and its gem price, in the shop's order.</summary>
        public static readonly (int Gold, int Gems)[] GoldPackages =
            [(9500, 10), (33000, 25), (150000, 80), (545000, 220), (1500000, 500)];

        /// <summary>Gem price of gift box tier 0, 1, 2.</summary>
        public static ReadOnlySpan<int> GiftBoxPrice => [10, 20, 50];

        public const int GiftBoxTiers = 3;

        /// <summary>Box odds: a draw r below the gold bound gives gold, below the gem bound gems, else an item.</summary>
        public static ReadOnlySpan<float> GiftGoldBelow => [0.85f, 0.7f, 0.6f];

        public static ReadOnlySpan<float> GiftGemBelow => [0.95f, 0.9f, 0.8f];

        /// <summary>Base gold of a box, [min, max), multiplied by tier + 1.</summary>
        public const int GiftGoldMin = 100;
        public const int GiftGoldMax = 1000;

        /// <summary>Base gems of a box, [min, max), multiplied by tier + 1.</summary>
        public const int GiftGemMin = 1;
        public const int GiftGemMax = 5;

        /// <summary>The seven calendar days, day 1 first: gold, gems or a gift box tier.</summary>
        public static readonly (CalendarReward Kind, int Amount)[] WeeklyRewards =
        [
            (CalendarReward.Gold, 1000), (CalendarReward.Gold, 5000), (CalendarReward.Gems, 3), (CalendarReward.GiftBox, 1),
            (CalendarReward.Gold, 20000), (CalendarReward.Gems, 12), (CalendarReward.GiftBox, 2),
        ];

        /// <summary>Box opened by the daily reward.</summary>
        public const int DailyGiftBox = 0;
    }
    /// <summary>
    /// The daily challenge: the same battle for every player on a UTC day. It costs no energy and pays no CP, XP or
    /// gold; its reward is the day's board.
    /// </summary>
    public static class Daily
    {
        /// <summary>The rank every player fights the day's battle at (the computer's income follows it).</summary>
        public const int Rank = 1;

        /// <summary>The modifiers the days take in turn, by the names the battle simulation gives them.</summary>
        public static IReadOnlyList<string> Modifiers { get; } = ["rich-start", "no-queens", "fast-doubling", "stronger-ai"];

        /// <summary>Scored attempts per player and day; practice attempts are not counted.</summary>
        public const int ScoredAttempts = 1;

        /// <summary>Entries a day's board shows.</summary>
        public const int BoardSize = 100;
    }
}
