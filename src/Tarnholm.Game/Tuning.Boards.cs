using System.Numerics;

namespace Tarnholm.Game;

public static partial class Tuning
{
    /// <summary>The ladder and the daily challenge's panels.</summary>
    public static class Boards
    {
        /// <summary>Their cards (in the reference resolution), and the list's width in them.</summary>
        public static readonly Vector2 CardSize = new(1560, 1000);
        public const float ListWidth = 1460f;

        public const float RowHeight = 58f;

        /// <summary>Ladder lines a page: the top of the ladder takes ten pages.</summary>
        public const int LadderRows = 10;

        /// <summary>The ladder's lines asked for at once (the server's largest page).</summary>
        public const int LadderPage = 100;

        /// <summary>Lines of the day's board a page.</summary>
        public const int DailyRows = 5;

        /// <summary>The local list of the player's own best battles (embedded store).</summary>
        public const int LocalBest = 100;

        /// <summary>Seconds before a board still waiting says the server has not answered.</summary>
        public const float AnswerWait = (float)Economy.ServerAnswerWait;

        /// <summary>Seconds between asks of a scored attempt's verdict, and how many asks at most.</summary>
        public const float VerdictPoll = 1f;
        public const int VerdictPolls = 60;
    }
}
