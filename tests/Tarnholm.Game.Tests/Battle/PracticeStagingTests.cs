using Tarnholm.Game.Battle;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>Where the practice's lessons put their pieces on boards the player has already filled in part.</summary>
public class PracticeStagingTests
{
    private static int Cell(int row, int column) => PracticeStaging.Cell(row, column);

    private static readonly int WhiteKing = Tuning.Battle.WhiteKingCell;

    // The board as a lesson finds it: which cells are taken, and the white pieces among them.
    private static (Func<int, bool> Taken, Func<int, PieceKind?> White) Board(params (int Cell, PieceKind Kind)[] white)
    {
        var pieces = white.ToDictionary(p => p.Cell, p => p.Kind);
        pieces[WhiteKing] = PieceKind.King;
        return (c => pieces.ContainsKey(c) || c == Tuning.Battle.BlackKingCell, c => pieces.TryGetValue(c, out var k) ? k : null);
    }

    public static TheoryData<string, (int Cell, PieceKind Kind)[], int[]> Cases() => new()
    {
        // lesson, white pieces on the board besides the King, the cells the lesson's pieces go on (none: no room)
        { "capture", [], [Cell(6, 7), Cell(4, 7)] },
        { "capture", [(Cell(5, 7), PieceKind.Pawn)], [Cell(6, 0), Cell(4, 0)] },
        { "capture", [(Cell(5, 7), PieceKind.Pawn), (Cell(4, 0), PieceKind.Pawn), (Cell(3, 0), PieceKind.Pawn)], [] },
        { "threat", [], [Cell(5, 2)] },
        { "threat", [(Cell(6, 3), PieceKind.Pawn)], [Cell(5, 6)] },
        { "threat", [(Cell(6, 3), PieceKind.Pawn), (Cell(6, 5), PieceKind.Pawn)], [] },
        { "king", [], [Cell(6, 5)] },
        { "king", [(Cell(6, 5), PieceKind.Pawn)], [Cell(6, 3)] },
        { "king", [(Cell(6, 3), PieceKind.Pawn), (Cell(6, 5), PieceKind.Pawn), (Cell(6, 4), PieceKind.Pawn)], [Cell(7, 5)] },
        { "promotion", [], [Cell(1, 1), Cell(0, 0)] },
        // A white piece that could take the victim first would steal the promotion.
        { "promotion", [(Cell(4, 0), PieceKind.Rook)], [Cell(1, 6), Cell(0, 7)] },
        { "promotion", [(Cell(2, 1), PieceKind.Knight)], [Cell(1, 6), Cell(0, 7)] },
        { "promotion", [(Cell(4, 0), PieceKind.Rook), (Cell(4, 3), PieceKind.Bishop)], [] },
        { "promotion", [(Cell(4, 0), PieceKind.Pawn)], [Cell(1, 1), Cell(0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_lesson_finds_free_cells_where_its_event_can_come_or_none(string lesson, (int Cell, PieceKind Kind)[] white, int[] expected)
    {
        var (taken, kinds) = Board(white);
        StagedPut[] puts = lesson switch
        {
            "capture" => PracticeStaging.Capture(taken) is var (a, b) ? [a, b] : [],
            "threat" => PracticeStaging.Threat(taken, WhiteKing) is { } t ? [t] : [],
            "king" => PracticeStaging.NextToKing(taken, WhiteKing) is { } k ? [k] : [],
            _ => PracticeStaging.Promotion(taken, kinds) is var (p, v) ? [p, v] : [],
        };
        Assert.Equal(expected, puts.Select(p => p.Cell));
        foreach (var put in puts) Assert.False(taken(put.Cell));
    }
}
