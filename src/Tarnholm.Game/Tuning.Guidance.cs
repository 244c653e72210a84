using Tarnholm.Platform;

namespace Tarnholm.Game;

public static partial class Tuning
{
    /// <summary>The battle's running record for the result panel, the history and the charts.</summary>
    public static class Stats
    {
        /// <summary>Army samples kept without growing: one a second covers a battle of this many seconds.</summary>
        public const int ArmySampleCapacity = 512;

        /// <summary>A piece that dies within this many seconds of capturing next to the black King died of that capture.</summary>
        public const double DiedAfterCaptureSeconds = 8;

        /// <summary>Battle money at or above this, kept through consecutive income ticks, counts as money left unspent.</summary>
        public const int UnspentMoney = 1000;
    }

    /// <summary>The one line of advice the result screen draws from a battle's figures.</summary>
    public static class Tips
    {
        /// <summary>Unspent money is worth a tip once it was kept this long.</summary>
        public const int UnspentSeconds = 30;

        /// <summary>A battle of many pawns and hardly anything else: at least this many pawns...</summary>
        public const int ManyPawns = 8;

        /// <summary>...and at most this many of the other kinds together.</summary>
        public const int FewOthers = 2;
    }

    /// <summary>What the battle shows to help a player read it: board marks, King alerts, button feedback.</summary>
    public static class Guide
    {
        /// <summary>Marks lie just over the tiles' top face (0.456), under every piece.</summary>
        public const float MarkHeight = 0.47f;
        public const float RingHeight = 0.48f;
        public const float RingScale = 1f;

        public static readonly Color DroppableColor = new(0.35f, 0.9f, 0.5f, 0.17f);
        public static readonly Color AttackedColor = new(1f, 0.7f, 0.2f, 0.45f);
        public static readonly Color TargetColor = new(0.45f, 1f, 0.55f, 0.6f);
        public static readonly Color ReachColor = new(1f, 0.3f, 0.22f);
        public static readonly Color AttackerColor = new(1f, 0.12f, 0.08f);
        public static readonly Color KingMoveColor = new(0.45f, 0.85f, 1f);
        public static readonly Color RefusalColor = new(1f, 0.45f, 0.4f);

        /// <summary>The stripes on cells the black pieces strike: a reddish purple that stays apart from the green drop shading and the orange attack preview for every kind of colour vision.</summary>
        public static readonly Color DangerColor = new(0.72f, 0.16f, 0.55f, 0.85f);
        public static readonly Color DangerTipColor = new(1f, 0.75f, 0.92f);
        public const float DangerTipSize = 32f;
        public const float DangerTipHeight = 1.5f;

        /// <summary>The suggested cell's glow and ring: a blue apart from the green drop shading, the orange preview and the purple stripes.</summary>
        public static readonly Color SuggestedColor = new(0.22f, 0.56f, 1f, 0.9f);

        public static readonly Color SuggestedLabelColor = new(0.7f, 0.85f, 1f);
        public const float SuggestedLabelSize = 28f;
        public const float SuggestedLabelHeight = 1.1f;

        /// <summary>How often the suggestions look at the board again.</summary>
        public const double SuggestionLookSeconds = 0.25;

        /// <summary>The plate saying it pays to save: under the income pill, where the training badge starts (below the badge in training).</summary>
        public static readonly System.Numerics.Vector2 SaveCueSize = new(300, 76);
        public static readonly System.Numerics.Vector2 SaveCueAt = new(36, -300);
        public const float SaveCueBelowBadge = 98f;
        public static readonly System.Numerics.Vector2 SaveCueLine = new(266, 32);

        public static readonly Color WhiteBase = new(0.97f, 0.95f, 0.88f);
        public static readonly Color BlackBase = new(0.07f, 0.07f, 0.09f);

        public const float RefusalTextSize = 38f;
        public const float RefusalTextHeight = 2.2f;
        public const float RefusalSeconds = 1.4f;

        public const float AttackerMarkSeconds = 2.5f;
        public const float KingMoveMarkSeconds = 2f;

        /// <summary>The King's bar flashes this long after each hit; the alert line stays a little longer.</summary>
        public const float KingFlashSeconds = 0.6f;
        public const float AlertSeconds = 2.5f;

        /// <summary>The warning sound plays at most once in this many seconds.</summary>
        public const float AlarmInterval = 3f;

        /// <summary>A refused press shakes its button and shows why for this long.</summary>
        public const float RefusedPressSeconds = 1f;
        public const float ShakeAmplitude = 12f;
        public const float ShakeFrequency = 38f;

        /// <summary>How many clock texts (seconds) and small numbers the battle screen keeps made.</summary>
        public const int CachedClockSeconds = 7200;
        public const int CachedNumbers = 4096;

        /// <summary>Income multipliers whose badge text is made with the battle screen (a long battle's stays well below).</summary>
        public const int CachedMultipliers = 64;

        /// <summary>Income ticks a practice step that waits on something slow shows before moving on by itself.</summary>
        public const int MoneyStepTicks = 8;
        public const int SlowStepTicks = 12;

        /// <summary>A Next press this soon after the guide moved on by itself was meant for the step that went.</summary>
        public const double NextGraceSeconds = 1.0;

        /// <summary>Battle seconds a practice step shows before it stages its lesson on the board, so it is read first.</summary>
        public const float StageDelaySeconds = 1.5f;

        /// <summary>Battle seconds a staged lesson's event stays in sight before the step moves on by itself.</summary>
        public const float SeenSeconds = 2.5f;

        /// <summary>Income ticks a staged lesson waits for its event before moving on anyway (the board may have stopped it).</summary>
        public const int LessonPatienceTicks = 30;

        /// <summary>
        /// Battle seconds the promotion lesson's white pawn stands before its black victim comes: the pawn then strikes
        /// first and wins their duel by a strike.
        /// </summary>
        public const float PromotionLeadSeconds = 1.5f;

        /// <summary>How many battle steps the practice plays per frame while it waits for the income to double.</summary>
        public const int FastClockSteps = 6;

        /// <summary>How long the capture's caption stays up (battle seconds).</summary>
        public const float CaptionSeconds = 4.5f;

        public static readonly Color GuideCellColor = new(1f, 0.82f, 0.3f, 0.55f);
    }

    /// <summary>The player's zoom and top view of the battle camera.</summary>
    public static class BattleView
    {
        /// <summary>Camera distance as a share of the standard one.</summary>
        public const float MinZoom = 0.7f;
        public const float MaxZoom = 1.3f;
        public const float ZoomStep = 0.08f;

        /// <summary>Height over the board's centre of the top view (it frames the whole board and its frame).</summary>
        public const float TopViewHeight = 25f;

        /// <summary>How fast the camera eases to a new pose (per second, exponential).</summary>
        public const float EaseRate = 9f;
    }
}
