namespace Tarnholm.Simulation;

/// <summary>
/// Every number that decides a battle, in one place and read-only at run time; <see cref="BattleRuleSet.Standard"/>
/// is built from them and the game's tuning refers to them. Per-kind tables are indexed by the piece-kind number:
/// 0 pawn, 1 knight, 2 bishop, 3 rook, 4 queen, 5 king.
/// </summary>
public static class BattleTuning
{
    /// <summary>
    /// Raised whenever the battle's code changes what a battle does with the same seed and placements, so replays of
    /// the older rules are refused instead of going astray. Changes of the battle's numbers are noticed without it.
    /// </summary>
    public const int RulesRevision = 1;

    /// <summary>The game's fixed step: a battle advances in ticks of this many seconds.</summary>
    public const float TickSeconds = 1f / 60f;

    /// <summary>Stats of the pieces.</summary>
    public static class Pieces
    {
        // A King has to survive a long siege (over thirty queen strikes), so a battle is won by building, not by one lucky
        // piece; its heavy sword makes a capture next to it costly, so its defenders are not simply eaten up one by one.
        // Bigger pieces are worth their price in health and damage, so a wall of pawns is not the only answer.
        public static ReadOnlySpan<float> Health => [100f, 380f, 340f, 560f, 1100f, 3000f];

        public static ReadOnlySpan<float> Damage => [12f, 55f, 40f, 55f, 80f, 100f];

        /// <summary>Basis of the kill reward (half goes to the opponent); the same as the player's prices.</summary>
        public static ReadOnlySpan<int> Price => [100, 350, 350, 500, 1000, 0];

        /// <summary>Seconds between the end of one strike and the next poll of the attack loop.</summary>
        public static ReadOnlySpan<float> Cooldown => [1.0f, 1.5f, 1.2f, 1.4f, 1.2f, 1.0f];
    }

    /// <summary>Money, income and the multiplier of the player's side, and the Kings' cells.</summary>
    public static class Battle
    {
        public const int StartMoney = 700;

        /// <summary>Battle money per income tick before the multiplier.</summary>
        public const int Income = 10;

        public const float IncomeFirstTick = 1f;
        public const float IncomePeriod = 1f;
        public const float MultiplierPeriod = 100f;

        /// <summary>Cells of the Kings at the start: the white King on the +z edge, the black King on the −z edge.</summary>
        public const int WhiteKingCell = 60;
        public const int BlackKingCell = 4;
    }

    /// <summary>The board's cells and the standard placement of a piece on a cell (world units).</summary>
    public static class Board
    {
        public const int Size = 8;
        public const int CellCount = Size * Size;
        public const float CellPitch = 2.1f;

        public const float CellColliderHeight = 0.2f;

        public const float PieceLocalScale = 0.5f;
        public const float PieceLocalHeight = 0.456f;

        // World sizes of a piece's capsule: it stands on the pivot and reaches 1.8 up, so the horizontal rays (1 up)
        // meet its side and the knight's rays (from 4 up) start above it; a radius of 0.5 brings the 7th diagonal
        // cell (20.789 away) inside the diagonal reach of 20.72 and keeps neighbouring lines clear of each other.
        public const float PieceColliderRadius = 0.5f;
        public const float PieceColliderHeight = 1.8f;

        /// <summary>The first cells (the far row) where a white pawn would be promoted at once; no pawn is put there.</summary>
        public const int PawnForbiddenCells = 8;
    }

    /// <summary>The rays of the target search (world units).</summary>
    public static class Search
    {
        public const float FirstRun = 1f;
        public const float Period = 0.1f;
        public const float RayHeight = 1f;
        public const float LineReach = 14.7f;
        public const float DiagonalReach = 20.72f;
        public const float NearStraightReach = 2.1f;
        public const float NearDiagonalReach = 2.96f;
        public const float KnightLongLeg = 4.2f;
        public const float KnightShortLeg = 2.1f;
        public const float KnightRayHeight = 4f;
        public const float KnightRayReach = 3f;
    }

    /// <summary>The timing of strikes, moves and deaths.</summary>
    public static class Strike
    {
        public const float LaserBeamSeconds = 0.15f;
        public const float MeleeFlashSeconds = 0.2f;
        public const float KnightLead = 0.1f;
        public const float KnightBlastToHit = 0.8f;
        public const float KnightAfterHit = 0.5f;
        public const float MovePause = 0.2f;
        public const float MoveSpeed = 5f;
        public const float RemoveAfterDeath = 1f;
        public const float QueenBuildDelay = 0.8f;
    }

    /// <summary>The attack and death animations, whose moments time the strikes.</summary>
    public static class Animation
    {
        public const float IdleLength = 2f;
        public const float AttackLength = 0.6f;

        /// <summary>The strike moment of the attack clip.</summary>
        public const float AttackStrikeMoment = 0.3f;

        public const float DieLength = 0.8f;
    }

    /// <summary>The enemy side's builder.</summary>
    public static class Ai
    {
        public const int StartMoney = 700;
        // Cheaper and quicker than the player's: the AI only builds with more than 1000 in hand, waits while its
        // King is attacked and earns half the player's income at rank 0; found by simulating against the bot.
        public static ReadOnlySpan<int> Price => [100, 260, 260, 380, 820];
        public static ReadOnlySpan<float> Time => [4f, 6.5f, 6.5f, 9f, 16f];
        public const float DefenseDelay = 1f;
        public const float DefenseRayHeight = 1f;
        public const float DefenseRayReach = 3f;

        /// <summary>Income per tick before the multiplier: base plus per-rank step times the player's rank.</summary>
        public const int IncomeBase = 5;
        public const int IncomePerRank = 2;

        /// <summary>
        /// The practice AI's income per tick before the multiplier: a share of rank 0's, so a newcomer who
        /// follows the guide wins; found by simulating the practice against the bot.
        /// </summary>
        public const int PracticeIncome = 1;
        public const float IncomeFirstTick = 0f;
        public const float IncomePeriod = 1f;

        /// <summary>The build cycle starts this long after the battle and runs again this long after each turn.</summary>
        public const float BuildStartDelay = 2f;
        public const float BuildPeriod = 2f;

        /// <summary>The AI keeps a reserve: it builds only with more than this.</summary>
        public const int BuildReserve = 1000;

        /// <summary>While the player holds between these (both included) the AI waits for the player's move.</summary>
        public const int PlayerHoardLow = 1900;
        public const int PlayerHoardHigh = 3000;

        /// <summary>Probes for a King's threat cells start this far above it and reach this far down.</summary>
        public const float ThreatProbeHeight = 4f;
        public const float ThreatProbeReach = 10f;
    }

    /// <summary>The player's builder.</summary>
    public static class Placement
    {
        public static ReadOnlySpan<int> Price => [100, 350, 350, 500, 1000];
        public static ReadOnlySpan<float> Time => [5f, 10f, 10f, 14f, 25f];

        /// <summary>Battle money from which each lock overlay disappears (fixed, apart from the prices).</summary>
        public static ReadOnlySpan<int> LockThreshold => [100, 350, 350, 500, 1000];

        public const float LockPeriod = 0.1f;
    }
    /// <summary>
    /// What each battle modifier changes (a battle without one is fought by the numbers above). These are kept apart
    /// from the rules' own tables: a modifier is named in the replay, not folded into the rules' fingerprint.
    /// </summary>
    public static class Modifiers
    {
        /// <summary>A rich start: the player's battle money at the start.</summary>
        public const int RichStartMoney = 1500;

        /// <summary>Fast doubling: the seconds between doublings of the income multiplier.</summary>
        public const float FastMultiplierPeriod = 50f;

        /// <summary>A stronger computer: its income per tick before the multiplier rises by this much.</summary>
        public const int StrongerAiIncome = 6;

        /// <summary>No queens: the kind the player may not build.</summary>
        public const int ForbiddenKind = 4;
    }
}
