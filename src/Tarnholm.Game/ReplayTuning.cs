namespace Tarnholm.Game;

public static partial class Tuning
{
    /// <summary>Recorded battles and the match history.</summary>
    public static class Replay
    {
        /// <summary>Game steps between two state hashes: one game second.</summary>
        public const int HashEverySteps = BattleRecording.TicksPerHash;

        /// <summary>Replay files kept in the data folder; the oldest go first.</summary>
        public const int KeptReplays = 100;

        /// <summary>Battles kept in the record's history; the oldest go first.</summary>
        public const int KeptHistory = RulesTuning.Record.KeptHistory;

        /// <summary>The viewer's speeds; 0 is paused.</summary>
        public static ReadOnlySpan<int> Speeds => [0, 1, 2, 4, 8];

    }
}
