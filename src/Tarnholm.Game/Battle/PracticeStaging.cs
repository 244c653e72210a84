namespace Tarnholm.Game.Battle;

/// <summary>One piece a lesson puts on the board.</summary>
public readonly record struct StagedPut(PieceKind Kind, PieceColor Color, int Cell);

/// <summary>
/// Where the practice's lessons put their pieces, worked out from the board as it stands (which cells are taken,
/// where the white King is), so each lesson's event comes about whatever the player has placed: a white rook that
/// takes a black pawn in its column, a black bishop that aims at the white King from two or three cells, a black
/// pawn next to the white King for it to strike, a white pawn one row from the far row beside the black pawn it
/// takes. Cells are row-major from the black edge (row 0 holds the black King). No answer when the board has no room.
/// </summary>
public static class PracticeStaging
{
    private const int Size = Tuning.Board.Size;

    // The rook, its victim two cells up the same column, and the cell between them that must be free. The right
    // edge first: the guide's panel covers the board's left edge at the larger interface sizes.
    private static readonly (int Rook, int Between, int Victim)[] CapturePairs =
    [
        (Cell(6, 7), Cell(5, 7), Cell(4, 7)),
        (Cell(5, 7), Cell(4, 7), Cell(3, 7)),
        (Cell(6, 0), Cell(5, 0), Cell(4, 0)),
        (Cell(5, 0), Cell(4, 0), Cell(3, 0)),
    ];

    // The pawn one row from the far row and the black pawn on its forward diagonal at the edge, out of the black
    // King's reach and out of its own neighbours' (the black pawn strikes only the white pawn back).
    // The left first: the guide's caption may stand over the board's far right corner at the larger interface sizes.
    private static readonly (int Pawn, int Victim)[] PromotionPairs =
    [
        (Cell(1, 1), Cell(0, 0)),
        (Cell(1, 6), Cell(0, 7)),
    ];

    public static int Cell(int row, int column) => row * Size + column;

    /// <summary>The capture lesson: a white rook and the black pawn it will take.</summary>
    public static (StagedPut Rook, StagedPut Victim)? Capture(Func<int, bool> taken)
    {
        foreach (var (rook, between, victim) in CapturePairs)
        {
            if (taken(rook) || taken(between) || taken(victim)) continue;
            return (new StagedPut(PieceKind.Rook, PieceColor.white, rook), new StagedPut(PieceKind.Pawn, PieceColor.black, victim));
        }
        return null;
    }

    /// <summary>The threat lesson: a black bishop on a free diagonal of the white King, two or three cells away.</summary>
    public static StagedPut? Threat(Func<int, bool> taken, int whiteKing)
    {
        var (kr, kc) = (whiteKing / Size, whiteKing % Size);
        // Near the King first, where the eye is; toward the black side first, the lines black's own pieces come
        // down; the left first, as the capture lesson's rook stands on the right.
        foreach (var distance in (ReadOnlySpan<int>)[2, 3])
        {
            foreach (var (dr, dc) in (ReadOnlySpan<(int, int)>)[(-1, -1), (-1, 1), (1, -1), (1, 1)])
            {
                var (r, c) = (kr + dr * distance, kc + dc * distance);
                if (!OnBoard(r, c)) continue;
                var free = true;
                for (var d = 1; d <= distance && free; d++) free = !taken(Cell(kr + dr * d, kc + dc * d));
                if (free) return new StagedPut(PieceKind.Bishop, PieceColor.black, Cell(r, c));
            }
        }
        return null;
    }

    /// <summary>The King's lesson: a black pawn on a free cell next to the white King, in front of it where there is one.</summary>
    public static StagedPut? NextToKing(Func<int, bool> taken, int whiteKing)
    {
        var (kr, kc) = (whiteKing / Size, whiteKing % Size);
        // Front right first: away from the threat lesson's bishop on the left, so the King that steps onto the
        // pawn's cell does not land beside the bishop and walk on by taking it too.
        foreach (var (dr, dc) in (ReadOnlySpan<(int, int)>)[(-1, 1), (-1, -1), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (1, 0)])
        {
            var (r, c) = (kr + dr, kc + dc);
            if (OnBoard(r, c) && !taken(Cell(r, c))) return new StagedPut(PieceKind.Pawn, PieceColor.black, Cell(r, c));
        }
        return null;
    }

    /// <summary>
    /// The promotion lesson: the white pawn (put first) and the black pawn it takes onto the far row. A pair whose
    /// victim another white piece could strike is passed over (<paramref name="white"/> names the kind of a white
    /// piece on a cell, or null): that piece could take the pawn first and the promotion would not come.
    /// </summary>
    public static (StagedPut Pawn, StagedPut Victim)? Promotion(Func<int, bool> taken, Func<int, PieceKind?> white)
    {
        foreach (var (pawn, victim) in PromotionPairs)
        {
            if (taken(pawn) || taken(victim) || WithinWhiteReach(victim, white)) continue;
            return (new StagedPut(PieceKind.Pawn, PieceColor.white, pawn), new StagedPut(PieceKind.Pawn, PieceColor.black, victim));
        }
        return null;
    }

    // Whether a white knight is a jump away from the cell, or a white rook, bishop or queen stands on one of its
    // lines (nearer pieces in between are not looked at: the lesson keeps out of the way of any doubt).
    private static bool WithinWhiteReach(int cell, Func<int, PieceKind?> white)
    {
        var (r, c) = (cell / Size, cell % Size);
        for (var other = 0; other < Size * Size; other++)
        {
            if (other == cell || white(other) is not { } kind) continue;
            var (dr, dc) = (Math.Abs(other / Size - r), Math.Abs(other % Size - c));
            var straight = dr == 0 || dc == 0;
            var diagonal = dr == dc;
            var reaches = kind switch
            {
                PieceKind.Knight => (dr, dc) is (1, 2) or (2, 1),
                PieceKind.Rook => straight,
                PieceKind.Bishop => diagonal,
                PieceKind.Queen => straight || diagonal,
                _ => false,
            };
            if (reaches) return true;
        }
        return false;
    }

    private static bool OnBoard(int r, int c) => r is >= 0 and < Size && c is >= 0 and < Size;
}
