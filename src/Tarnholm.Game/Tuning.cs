using Tarnholm.Platform;
using Tarnholm.Simulation;

namespace Tarnholm.Game;

/// <summary>
/// Every number of the game, in one place and read-only at run time. Per-kind tables are indexed by the
/// piece-kind number: 0 pawn, 1 knight, 2 bishop, 3 rook, 4 queen, 5 king. The numbers that decide a battle are
/// the simulation's (<see cref="BattleTuning"/>, explained there); the tables here name them beside what only the
/// scene uses.
/// </summary>
public static partial class Tuning
{
    /// <summary>Stats of the piece templates.</summary>
    public static class Pieces
    {
        public static ReadOnlySpan<float> Health => BattleTuning.Pieces.Health;

        public static ReadOnlySpan<float> Damage => BattleTuning.Pieces.Damage;

        public static ReadOnlySpan<int> Price => BattleTuning.Pieces.Price;

        public static ReadOnlySpan<float> Cooldown => BattleTuning.Pieces.Cooldown;

        public static readonly string[] Mesh = MeshNames.Pieces;

        public static readonly string[] Name = ["Pawn", "Knight", "Bishop", "Rook", "Queen", "King"];
    }

    /// <summary>The battle manager's money, income, multiplier, pop-ups and results.</summary>
    public static class Battle
    {
        /// <summary>Height of the floating "N$" pop-ups in reference pixels.</summary>
        public const float EarningTextSize = 44f;

        public const int StartMoney = BattleTuning.Battle.StartMoney;

        public const int Income = BattleTuning.Battle.Income;

        public const float IncomeFirstTick = BattleTuning.Battle.IncomeFirstTick;
        public const float IncomePeriod = BattleTuning.Battle.IncomePeriod;
        public const float MultiplierPeriod = BattleTuning.Battle.MultiplierPeriod;

        /// <summary>Slots of the earnings pop-up ring; a won battle's shower of rewards rarely needs more.</summary>
        public const int EarningsPoolSize = 8;

        /// <summary>
        /// Piece objects of each kind (pawn, knight, bishop, rook, queen, King) made for each side when a battle is set
        /// up, so placing one in the battle makes nothing new; a crowded battle has some 25 on the board, dying ones
        /// included. Beyond these the pool grows as needed. Kings are never taken from it.
        /// </summary>
        public static readonly int[] PieceViewsMade = [8, 4, 4, 4, 3, 0];

        /// <summary>Battle pieces (and the work of a full board) the battle makes when set up rather than while fought.</summary>
        public const int PiecesMadeAhead = 256;

        /// <summary>Piece objects a cell holds at once at most (a dying one and its captor).</summary>
        public const int PiecesPerCell = 4;

        /// <summary>Seconds of battle its record has room for from the start.</summary>
        public const int SecondsMadeAhead = 900;

        /// <summary>Pooled tweens made when a battle is set up (health bars and pop-ups easing at once).</summary>
        public const int TweensMadeAhead = 48;

        public const float EarningRiseStart = 2f;
        public const float EarningRiseEnd = 4f;
        public const float EarningRiseSeconds = 1f;

        public const int WhiteKingCell = BattleTuning.Battle.WhiteKingCell;
        public const int BlackKingCell = BattleTuning.Battle.BlackKingCell;

        public const int WinGold = RulesTuning.Battle.WinGold;
        public const int WinXp = RulesTuning.Battle.WinXp;
        public const int LoseXp = RulesTuning.Battle.LoseXp;
        public const int CpBase = RulesTuning.Battle.CpBase;
        public const float CpHealthDivisor = RulesTuning.Battle.CpHealthDivisor;
        public const float LevelUpReturnSeconds = 4f;
        public const int LevelUpWay = 2;
        public const string MenuScene = "Menu";
        public const string GameScene = "Game";
    }

    /// <summary>The board: cell geometry, physics layers and the standard placement of a piece on a cell.</summary>
    public static class Board
    {
        public const int Size = BattleTuning.Board.Size;
        public const int CellCount = BattleTuning.Board.CellCount;
        public const float CellPitch = BattleTuning.Board.CellPitch;

        public const int CellLayer = 9;
        public const int CellMask = 1 << CellLayer;
        public const int PieceLayer = 10;
        public const int PieceMask = 1 << PieceLayer;

        public const float CellColliderHeight = BattleTuning.Board.CellColliderHeight;

        public const float PieceLocalScale = BattleTuning.Board.PieceLocalScale;
        public const float PieceLocalHeight = BattleTuning.Board.PieceLocalHeight;

        public const float PieceColliderRadius = BattleTuning.Board.PieceColliderRadius;
        public const float PieceColliderHeight = BattleTuning.Board.PieceColliderHeight;

        /// <summary>Piece meshes are made in world units; their model object undoes the piece's own scale.</summary>
        public const float ModelScale = 1f / PieceLocalScale;

        /// <summary>World height of the health bar over each kind (pawn … king): a little above the piece's top.</summary>
        public static readonly float[] HealthBarHeight = [2.05f, 2.6f, 2.65f, 2.35f, 3.05f, 3.3f];
        public const float FrameMargin = 0.6f;
    }

    /// <summary>The rays of the target search (world units).</summary>
    public static class Search
    {
        public const float FirstRun = BattleTuning.Search.FirstRun;
        public const float Period = BattleTuning.Search.Period;
        public const float RayHeight = BattleTuning.Search.RayHeight;
        public const float LineReach = BattleTuning.Search.LineReach;
        public const float DiagonalReach = BattleTuning.Search.DiagonalReach;
        public const float NearStraightReach = BattleTuning.Search.NearStraightReach;
        public const float NearDiagonalReach = BattleTuning.Search.NearDiagonalReach;
        public const float KnightLongLeg = BattleTuning.Search.KnightLongLeg;
        public const float KnightShortLeg = BattleTuning.Search.KnightShortLeg;
        public const float KnightRayHeight = BattleTuning.Search.KnightRayHeight;
        public const float KnightRayReach = BattleTuning.Search.KnightRayReach;
    }

    /// <summary>The timing of strikes, moves and deaths.</summary>
    public static class Strike
    {
        public const float LaserBeamSeconds = BattleTuning.Strike.LaserBeamSeconds;
        public const float MeleeFlashSeconds = BattleTuning.Strike.MeleeFlashSeconds;
        public const float KnightLead = BattleTuning.Strike.KnightLead;
        public const float KnightBlastToHit = BattleTuning.Strike.KnightBlastToHit;
        public const float KnightAfterHit = BattleTuning.Strike.KnightAfterHit;
        public const float BeamEndHeight = 1.5f;
        public const float MovePause = BattleTuning.Strike.MovePause;
        public const float MoveSpeed = BattleTuning.Strike.MoveSpeed;
        public const float HealthBarSeconds = 0.5f;
        public const float RemoveAfterDeath = BattleTuning.Strike.RemoveAfterDeath;
        public const long DeathVibrationMs = 50;
        public const float QueenBuildDelay = BattleTuning.Strike.QueenBuildDelay;
    }

    /// <summary>The attack and death animations as data; the host poses pieces from them.</summary>
    public static class Animation
    {
        public const float IdleLength = BattleTuning.Animation.IdleLength;
        public const float AttackLength = BattleTuning.Animation.AttackLength;

        public const float AttackStrikeMoment = BattleTuning.Animation.AttackStrikeMoment;

        public const float DieLength = BattleTuning.Animation.DieLength;
    }

    /// <summary>The enemy side's builder.</summary>
    public static class Ai
    {
        public const int StartMoney = BattleTuning.Ai.StartMoney;
        public static ReadOnlySpan<int> Price => BattleTuning.Ai.Price;
        public static ReadOnlySpan<float> Time => BattleTuning.Ai.Time;
        public const float DefenseDelay = BattleTuning.Ai.DefenseDelay;
        public const float DefenseRayHeight = BattleTuning.Ai.DefenseRayHeight;
        public const float DefenseRayReach = BattleTuning.Ai.DefenseRayReach;

        public const int IncomeBase = BattleTuning.Ai.IncomeBase;
        public const int IncomePerRank = BattleTuning.Ai.IncomePerRank;

        public const int PracticeIncome = BattleTuning.Ai.PracticeIncome;
        public const float IncomeFirstTick = BattleTuning.Ai.IncomeFirstTick;
        public const float IncomePeriod = BattleTuning.Ai.IncomePeriod;

        public const float BuildStartDelay = BattleTuning.Ai.BuildStartDelay;
        public const float BuildPeriod = BattleTuning.Ai.BuildPeriod;

        public const int BuildReserve = BattleTuning.Ai.BuildReserve;

        public const int PlayerHoardLow = BattleTuning.Ai.PlayerHoardLow;
        public const int PlayerHoardHigh = BattleTuning.Ai.PlayerHoardHigh;

        public const float ThreatProbeHeight = BattleTuning.Ai.ThreatProbeHeight;
        public const float ThreatProbeReach = BattleTuning.Ai.ThreatProbeReach;

        /// <summary>A simulated battle still running after this much game time (20 minutes) counts as unfinished.</summary>
        public const double SimulationLimitSeconds = 1200;
    }

    /// <summary>The player's builder.</summary>
    public static class Placement
    {
        public static ReadOnlySpan<int> Price => BattleTuning.Placement.Price;
        public static ReadOnlySpan<float> Time => BattleTuning.Placement.Time;

        // Read ten times a second: a span over constants is free in optimised code but makes an object each time in
        // unoptimised code, while a kept array is free to read in both.
        public static ReadOnlySpan<int> LockThreshold => LockThresholds;

        private static readonly int[] LockThresholds = BattleTuning.Placement.LockThreshold.ToArray();

        public const float LockPeriod = BattleTuning.Placement.LockPeriod;

        /// <summary>The hint arrow bounces over this long each way, up to the screen height divided by this.</summary>
        public const float ArrowSeconds = 0.8f;
        public const int ArrowHeightDivisor = 8;

        /// <summary>The floating preview hovers this far above its target cell.</summary>
        public const float PreviewHeight = 1f;

        /// <summary>Alpha of the floating preview piece.</summary>
        public const float PreviewAlpha = 0.55f;

        /// <summary>Length of the camera ray that finds the cell under the pointer.</summary>
        public const float PointerRayLength = 1000f;

        /// <summary>The first cells (the far row) where a white pawn would be promoted at once; no pawn is put there.</summary>
        public const int PawnForbiddenCells = 8;
    }

    /// <summary>Colours of pieces, board and effects.</summary>
    public static class Colors
    {
        public static readonly Color WhitePiece = new(0.92f, 0.9f, 0.84f);
        public static readonly Color BlackPiece = new(0.16f, 0.15f, 0.18f);
        public static readonly Color LightCell = new(0.84f, 0.78f, 0.64f);
        public static readonly Color DarkCell = new(0.42f, 0.3f, 0.22f);
        public static readonly Color CellHighlight = new(0.35f, 0.85f, 0.45f, 0.6f);
        public static readonly Color Frame = new(0.25f, 0.17f, 0.11f);
        public static readonly Color WhiteBeam = new(0.45f, 0.8f, 1f);
        public static readonly Color BlackBeam = new(1f, 0.35f, 0.3f);
        public static readonly Color Flash = new(1f, 0.95f, 0.7f, 0.85f);
        public static readonly Color Blast = new(1f, 0.55f, 0.15f, 0.9f);
        public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
        public static readonly Color EarningText = new(1f, 0.86f, 0.3f);
        public static readonly Color WhiteHealth = new(0.3f, 0.85f, 0.35f);
        public static readonly Color BlackHealth = new(0.9f, 0.3f, 0.25f);
    }

    /// <summary>The battle screen.</summary>
    public static class Screen
    {
        /// <summary>The ×2 badge grows to this scale, then shrinks away, each over <see cref="BadgeSeconds"/>.</summary>
        public const float BadgeScale = 1.5f;
        public const float BadgeSeconds = 1.5f;
    }

    /// <summary>The battle camera and light.</summary>
    public static class View
    {
        public static readonly System.Numerics.Vector3 CameraPosition = new(0f, 19f, 18.5f);
        public static readonly System.Numerics.Vector3 CameraTarget = new(0f, 0f, 1.2f);
        public const float CameraFieldOfView = 45f;
        public static readonly System.Numerics.Vector3 LightDirection = new(-0.4f, -1f, -0.55f);

        /// <summary>Largest offset of the camera shake that stands in for the phone's vibration.</summary>
        public const float ShakeAmplitude = 0.08f;
    }

    /// <summary>Levels and ranks: the rank ladder, its CP bar, the leaving penalty and the level-up rewards.</summary>
    public static class Progression
    {
        /// <summary>The rank ladder, lowest first; the index is the record's rank number.</summary>
        public static readonly string[] RankNames = ["Footman", "Squire", "Knight", "Castellan", "Warden", "Marshal", "Grandmaster"];

        public static int RankCount => RulesTuning.Progression.RankCount;

        /// <summary>Emblem colours per rank: wood, bronze, iron, silver, gold, jade, amethyst.</summary>
        public static readonly Color[] RankColors =
        [
            new(0.62f, 0.45f, 0.3f), new(0.8f, 0.5f, 0.26f), new(0.58f, 0.64f, 0.7f), new(0.82f, 0.86f, 0.92f),
            new(1f, 0.8f, 0.28f), new(0.3f, 0.85f, 0.62f), new(0.72f, 0.45f, 1f),
        ];

        /// <summary>CP that fill a rank's bar; reaching it promotes, dropping below 0 demotes.</summary>
        public const int CpPerRank = RulesTuning.Progression.CpPerRank;

        /// <summary>CP lost when the player leaves a battle that is still running.</summary>
        public const int LeavePenalty = RulesTuning.Progression.LeavePenalty;

        public const float BarLeaveSeconds = 0.5f;
        public const float BarFillSeconds = 1.5f;
        public const float EmblemPulseScale = 1.5f;
        public const float EmblemPulseSeconds = 0.5f;

        /// <summary>XP a return to the menu after a level-reaching battle credits (way 2), whatever the result.</summary>
        public const int LevelUpXp = RulesTuning.Progression.LevelUpXp;

        /// <summary>Gold of a level-up per XP of the level just completed; the gems equal the level reached.</summary>
        public const int LevelUpGoldPerMaxXp = RulesTuning.Progression.LevelUpGoldPerMaxXp;

        public static readonly Color XpBar = new(0.36f, 0.72f, 1f);
        public static readonly Color CpBar = new(1f, 0.76f, 0.24f);
    }

    /// <summary>The win and loss panels: their timed sequence, layout and colours.</summary>
    public static class Results
    {
        public const float TitleBounceSeconds = 0.5f;
        public const float TitleMoveSeconds = 0.8f;
        public const float CountStart = 1.3f;
        public const float CountSeconds = 1.5f;
        public const float RankScaleSeconds = 0.5f;
        public const float RewardsStart = 2.8f;
        public const float FadeSeconds = 0.5f;
        public const float ButtonsStart = 3.3f;

        /// <summary>How often the result screen looks whether a battle waiting for the server's check is kept offline.</summary>
        public const float CheckPollSeconds = 0.5f;

        /// <summary>After this long without a verdict the result screen says the server is still checking.</summary>
        public const float CheckPatienceSeconds = 8f;

        /// <summary>The menu's way for a restart refused for lack of energy: its shop opens on the energy tab.</summary>
        public const int NoEnergyWay = 1;

        /// <summary>The exit button's pause before the menu loads.</summary>
        public const float ExitDelaySeconds = 0.7f;

        /// <summary>Vertical anchored positions (from the screen centre) of the title: where it bounces in, where it settles.</summary>
        public const float TitleStartY = 40f;
        public const float TitleRestY = 330f;

        public static readonly System.Numerics.Vector2 FrameSize = new(1420f, 790f);

        public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.5f);
        public static readonly Color Frame = new(0.09f, 0.11f, 0.18f, 0.97f);
        public static readonly Color WinAccent = new(1f, 0.8f, 0.3f);
        public static readonly Color LoseAccent = new(0.86f, 0.3f, 0.28f);
        public static readonly Color WinRibbon = new(0.74f, 0.5f, 0.12f);
        public static readonly Color LoseRibbon = new(0.5f, 0.14f, 0.16f);
        public static readonly Color Gold = new(1f, 0.84f, 0.3f);
        public static readonly Color Gem = new(0.42f, 0.86f, 1f);
        public static readonly Color Xp = new(0.55f, 0.82f, 1f);
        public static readonly Color RestartButton = new(0.11f, 0.42f, 0.2f);
        public static readonly Color MenuButton = new(0.16f, 0.3f, 0.62f);
    }

    /// <summary>The look of the attack effects and the camera's sway.</summary>
    public static class Effects
    {
        /// <summary>Texture repeats per second: the core streams toward the target, the noise drifts slower and sideways.</summary>
        public static readonly System.Numerics.Vector2 BeamMainScroll = new(-3.5f, 0f);
        public static readonly System.Numerics.Vector2 BeamNoiseScroll = new(-1.3f, 0.4f);

        /// <summary>Repeats of the textures per world unit of beam.</summary>
        public const float BeamMainTextureLength = 0.5f;
        public const float BeamNoiseTextureLength = 0.25f;

        public const float CameraSwaySeconds = 1f;
        public const float CameraSwayStrength = 0.1f;

        /// <summary>Seconds between the health bars' turns toward the camera.</summary>
        public const float HealthBarTurnPeriod = 0.1f;
    }

    /// <summary>The player record's defaults, energy regeneration and the sign-in screen.</summary>
    public static class Profile
    {
        public const string DefaultUserName = RulesTuning.Record.DefaultUserName;

        /// <summary>The longest user name the forms take.</summary>
        public const int UserNameLimit = RulesTuning.Record.UserNameLimit;
        public const int StartLevel = RulesTuning.Record.StartLevel;
        public const int StartGold = RulesTuning.Record.StartGold;
        public const int StartEnergy = RulesTuning.Record.StartEnergy;

        /// <summary>Owned-count slots, one per weapon item of the catalogue.</summary>
        public const int ItemCount = RulesTuning.Record.ItemCount;

        /// <summary>Weapon slots, one per piece kind (pawn to king).</summary>
        public const int WeaponSlots = RulesTuning.Record.WeaponSlots;

        public const int WeeklyDays = RulesTuning.Record.WeeklyDays;

        /// <summary>Slot value for "nothing equipped".</summary>
        public const int NoWeapon = RulesTuning.Record.NoWeapon;

        /// <summary>The energy cap is the level plus this.</summary>
        public const int EnergyCapOverLevel = RulesTuning.Energy.CapOverLevel;

        /// <summary>Minutes of real time per regenerated energy unit; a unit needs strictly more than this.</summary>
        public const double EnergyMinutesPerUnit = RulesTuning.Energy.MinutesPerUnit;

        /// <summary>Seconds between regeneration checks.</summary>
        public const float EnergyCheckPeriod = 60f;

        /// <summary>Path the time service answers on, below the address in the settings.</summary>
        public const string TimeServicePath = "/api/ip";

        /// <summary>
        /// The years a time service's answer may fall in; anything outside is a failed fetch (the device clock
        /// stays), so a broken or hostile service cannot push energy and reward dates to the ends of the calendar.
        /// </summary>
        public const int TimeServiceEarliestYear = 2000;
        public const int TimeServiceLatestYear = 2100;

        /// <summary>
        /// Seconds an account call or a read of the record may take before its flow ends in its failure text: a
        /// server that never answers must not leave a button disabled. Above the cloud client's own request
        /// timeout, so that a slow but working server still gets its answer through.
        /// </summary>
        public const double CloudDeadlineSeconds = 20;

        /// <summary>Seconds the end of a run may take to tear the world down and let the store finish its writes.</summary>
        public const double ShutdownSeconds = 4;

        public static readonly Color Failure = new(1, 0, 0, 1);
        public static readonly Color Success = new(0, 1, 0, 1);
    }
    /// <summary>Prices, box odds, calendar rewards and the timings of the meta-game's panels.</summary>
    public static class Economy
    {
        /// <summary>How long the shop's "Purchased" note stays, then how long it takes to fade.</summary>
        public const float ToastSeconds = 1.2f;
        public const float ToastFadeSeconds = 0.35f;

        /// <summary>Scale of each kind's model in the inventory (pawn … king): the tall ones are shown smaller.</summary>
        public static ReadOnlySpan<float> InventoryModelScale => [1f, 0.95f, 0.86f, 1f, 0.74f, 0.66f];

        /// <summary>Item price by tier (id modulo 3): basic in gold, medium and epic in gems.</summary>
        public static ReadOnlySpan<int> ItemPrice => RulesTuning.Economy.ItemPrice;

        public static readonly string[] ItemPurchaseName = ["Item_basic", "Item_medium", "Item_epic"];

        /// <summary>Gold packages: gold received and its gem price, in the shop's order.</summary>
        public static readonly (int Gold, int Gems)[] GoldPackages = RulesTuning.Economy.GoldPackages;

        /// <summary>Gem price of gift box tier 0, 1, 2.</summary>
        public static ReadOnlySpan<int> GiftBoxPrice => RulesTuning.Economy.GiftBoxPrice;

        public const int GiftBoxTiers = RulesTuning.Economy.GiftBoxTiers;

        /// <summary>Box odds: a draw r below the gold bound gives gold, below the gem bound gems, else an item.</summary>
        public static ReadOnlySpan<float> GiftGoldBelow => RulesTuning.Economy.GiftGoldBelow;

        public static ReadOnlySpan<float> GiftGemBelow => RulesTuning.Economy.GiftGemBelow;

        /// <summary>Base gold of a box, [min, max), multiplied by tier + 1.</summary>
        public const int GiftGoldMin = RulesTuning.Economy.GiftGoldMin;
        public const int GiftGoldMax = RulesTuning.Economy.GiftGoldMax;

        /// <summary>Base gems of a box, [min, max), multiplied by tier + 1.</summary>
        public const int GiftGemMin = RulesTuning.Economy.GiftGemMin;
        public const int GiftGemMax = RulesTuning.Economy.GiftGemMax;

        /// <summary>Seconds between a close request of the gift panel and its closing.</summary>
        public const float GiftCloseDelay = 1f;

        /// <summary>
        /// Seconds a panel waits for the server's answer to an action whose outcome it shows (a box, a promo code);
        /// after that it says the answer will come, and the action stays in the journal until the server answers.
        /// </summary>
        public const double ServerAnswerWait = 8;

        /// <summary>Seconds of the box's opening animation before the reward shows.</summary>
        public const float GiftOpenSeconds = 0.8f;

        /// <summary>The seven calendar days, day 1 first: gold, gems or a gift box tier.</summary>
        public static readonly (CalendarReward Kind, int Amount)[] WeeklyRewards = RulesTuning.Economy.WeeklyRewards;

        /// <summary>Seconds between checks whether a day boundary has passed while the menu is open.</summary>
        public const float CalendarCheckPeriod = 30f;

        /// <summary>Box opened by the daily reward.</summary>
        public const int DailyGiftBox = RulesTuning.Economy.DailyGiftBox;

        /// <summary>Seconds a house advert runs before it counts as watched.</summary>
        public const float AdvertSeconds = 5f;

        /// <summary>Frames the primary advert's reward waits before it is paid (its callback may come mid-frame).</summary>
        public const int AdvertRewardFrames = 2;

        /// <summary>Seconds of the inventory marker's slide and the turn of the shown piece per second, in degrees.</summary>
        public const float InventoryMarkerSeconds = 0.3f;
        public static readonly System.Numerics.Vector2 InventoryMarkerOffset = new(0, -70);
        public const float InventoryTurnDegreesPerSecond = 40f;

        /// <summary>The inventory's stage: the camera looking down at the turning piece on its plinth, the sky behind and the light.</summary>
        public static readonly System.Numerics.Vector3 InventoryCamera = new(2.6f, 4.4f, 11.5f);
        public static readonly System.Numerics.Vector3 InventoryCameraTarget = new(2.6f, 2.1f, 0f);
        public const float InventoryFieldOfView = 40f;
        public static readonly Color InventoryBackground = new(0.07f, 0.08f, 0.12f);
        public static readonly System.Numerics.Vector3 InventoryLight = new(-0.5f, -0.9f, -0.7f);
        public static readonly System.Numerics.Vector3 InventoryPlinthScale = new(1.6f, 1f, 1.6f);
        public const float InventoryPlinthDrop = -0.1f;

        public static readonly Color ChosenSlotTint = new(0.3160377f, 0.5386783f, 1f, 1f);
        public static readonly Color TabTextColor = new(0.2901961f, 0.6745098f, 0.9686275f, 1f);

        /// <summary>Tints of the tiers' icons and badges: basic, medium, epic.</summary>
        public static readonly Color[] TierColor = [new(0.78f, 0.8f, 0.84f), new(0.35f, 0.62f, 1f), new(0.78f, 0.42f, 1f)];

        public static readonly string[] TierName = ["Basic", "Medium", "Epic"];
    }
}
