using Tarnholm.Game.Menu.Boards;

namespace Tarnholm.Game.Tests.Menu;

public class BoardLinesTests
{
    private static BattleHistoryEntry Entry(int day, string result, int cp, double seconds, string mode = BattleHistoryEntry.Ranked, string? replay = null) => new()
    {
        Date = new DateTime(2025, 6, day, 12, 0, 0), Result = result, CpChange = cp, Seconds = seconds, Mode = mode, Replay = replay,
    };

    [Fact]
    public void The_local_best_are_the_ranked_wins_most_cp_first_then_the_quickest_then_the_newest_with_their_kept_replays()
    {
        var history = new List<BattleHistoryEntry>
        {
            Entry(1, BattleHistoryEntry.Win, 30, 200, replay: "a.replay"),
            Entry(2, BattleHistoryEntry.Lose, -20, 100, replay: "b.replay"),
            Entry(3, BattleHistoryEntry.Win, 40, 250, replay: "gone.replay"),
            Entry(4, BattleHistoryEntry.Win, 30, 150),
            Entry(5, BattleHistoryEntry.Win, 45, 90, BattleHistoryEntry.Practice),
            Entry(6, BattleHistoryEntry.Win, 30, 150, replay: "f.replay"),
        };
        var rows = BoardLines.LocalBest(history, name => name != "gone.replay");
        Assert.Equal([3, 6, 4, 1], rows.Select(r => int.Parse(r.Name[..1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal([1L, 2L, 3L, 4L], rows.Select(r => r.Place));
        Assert.Equal([null, "f.replay", null, "a.replay"], rows.Select(r => r.LocalReplay));
        Assert.Equal("+40 CP  ·  4:10", rows[0].Figures);
    }

    [Theory]
    [InlineData("""{"entries":[{"place":3,"name":"Ann","rank":2,"cp":45,"battle":17,"you":true}]}""", true)]
    [InlineData("""{"entries":[]}""", true)]
    [InlineData("""{"entries":[{"place":3,"name":"Ann"}]}""", false)]
    [InlineData("not json", false)]
    public void A_ladder_answer_reads_as_its_lines_or_not_at_all(string json, bool readable)
    {
        var rows = BoardLines.Ladder(json);
        Assert.Equal(readable, rows is not null);
        if (rows is [var row]) Assert.Equal(new BoardRow(3, "Ann", BoardLines.Standing(2, 45), true, 17), row);
    }
}
