namespace Tarnholm.Simulation;

/// <summary>
/// The board as a grid of who stands where, with the pieces' attack geometry on it: the bot plans on it, and the
/// board's queries (what a piece would strike from a cell) read it.
/// </summary>
public sealed class BoardView
{
    public const int Empty = -1;
    private const int Size = BattleTuning.Board.Size;

    private static readonly (int Dc, int Dr)[] KnightJumps = [(1, 2), (-1, 2), (1, -2), (-1, -2), (2, 1), (2, -1), (-2, 1), (-2, -1)];
    private static readonly (int Dc, int Dr)[] Diagonals = [(1, 1), (1, -1), (-1, 1), (-1, -1)];
    private static readonly (int Dc, int Dr)[] Straights = [(0, 1), (0, -1), (1, 0), (-1, 0)];
    private static readonly (int Dc, int Dr)[] Around = [(0, 1), (0, -1), (1, 0), (-1, 0), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    /// <summary>Kind number of the piece on each cell, or <see cref="Empty"/>.</summary>
    public readonly int[] Kind = new int[BattleTuning.Board.CellCount];
    public readonly PieceColor[] Color = new PieceColor[BattleTuning.Board.CellCount];
    public readonly float[] Health = new float[BattleTuning.Board.CellCount];

    /// <summary>Whether a cell has any child, a dying piece included (such a cell takes no new piece).</summary>
    public readonly bool[] Occupied = new bool[BattleTuning.Board.CellCount];

    public BoardView() => Clear();

    public void Clear()
    {
        Array.Fill(Kind, Empty);
        Array.Clear(Occupied);
        Array.Clear(Health);
    }

    public void Set(int cell, PieceKind kind, PieceColor color, float health)
    {
        Kind[cell] = (int)kind;
        Color[cell] = color;
        Health[cell] = health;
        Occupied[cell] = true;
    }

    public static int Column(int cell) => cell % Size;

    public static int Row(int cell) => cell / Size;

    private static bool OnBoard(int column, int row) => column is >= 0 and < Size && row is >= 0 and < Size;

    /// <summary>
    /// Calls <paramref name="hit"/> with every cell a piece of this kind and colour on <paramref name="from"/>
    /// would strike: the first piece along each line, the knight's jump cells, the neighbours, a pawn's forward
    /// diagonals (white goes toward row 0). Cells with a piece of either side are reported; empty ones are not.
    /// </summary>
    public void ForEachStruck<TState>(int kind, PieceColor color, int from, ref TState state, StruckVisitor<TState> hit)
    {
        int c = Column(from), r = Row(from);
        switch ((PieceKind)kind)
        {
            case PieceKind.Pawn:
                var dr = color == PieceColor.white ? -1 : 1;
                Single(c + 1, r + dr, ref state, hit);
                Single(c - 1, r + dr, ref state, hit);
                break;
            case PieceKind.Knight:
                foreach (var (dc, d) in KnightJumps) Single(c + dc, r + d, ref state, hit);
                break;
            case PieceKind.Bishop:
                Lines(c, r, Diagonals, ref state, hit);
                break;
            case PieceKind.Rook:
                Lines(c, r, Straights, ref state, hit);
                break;
            case PieceKind.Queen:
                Lines(c, r, Diagonals, ref state, hit);
                Lines(c, r, Straights, ref state, hit);
                break;
            case PieceKind.King:
                foreach (var (dc, d) in Around) Single(c + dc, r + d, ref state, hit);
                break;
        }
    }

    private void Single<TState>(int c, int r, ref TState state, StruckVisitor<TState> hit)
    {
        if (!OnBoard(c, r)) return;
        var cell = r * Size + c;
        if (Kind[cell] != Empty) hit(cell, ref state);
    }

    private void Lines<TState>(int c, int r, (int Dc, int Dr)[] directions, ref TState state, StruckVisitor<TState> hit)
    {
        foreach (var (dc, dr) in directions)
        {
            for (int x = c + dc, y = r + dr; OnBoard(x, y); x += dc, y += dr)
            {
                var cell = y * Size + x;
                if (Kind[cell] == Empty) continue;
                hit(cell, ref state);
                break;
            }
        }
    }

    /// <summary>Whether the piece on <paramref name="from"/> strikes the cell <paramref name="target"/>.</summary>
    public bool Strikes(int from, int target)
    {
        if (Kind[from] == Empty) return false;
        var found = (Target: target, Hit: false);
        ForEachStruck(Kind[from], Color[from], from, ref found, static (int cell, ref (int Target, bool Hit) s) =>
        {
            if (cell == s.Target) s.Hit = true;
        });
        return found.Hit;
    }
}

public delegate void StruckVisitor<TState>(int cell, ref TState state);
