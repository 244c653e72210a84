namespace Tarnholm.Game.Battle;

/// <summary>
/// Which board cells a side's pieces strike, as their own target search sees the board: a piece of the other
/// side standing on a marked cell would be found. The battle screen asks it to shade danger while a piece is held.
/// </summary>
public interface IBoardThreats
{
    /// <summary>Fills <paramref name="into"/> with the cells <paramref name="side"/>'s pieces strike now, and by which kinds.</summary>
    void Find(PieceColor side, CellThreats into);
}

/// <summary>The cells a side strikes and how many pieces of each kind strike each one; reused from frame to frame.</summary>
public sealed class CellThreats
{
    private const int Kinds = 6;
    private readonly byte[] counts = new byte[Tuning.Board.CellCount * Kinds];

    /// <summary>One bit per struck cell.</summary>
    public ulong Cells { get; private set; }

    public bool IsStruck(int cell) => (Cells & (1UL << cell)) != 0;

    /// <summary>How many pieces of <paramref name="kind"/> strike <paramref name="cell"/>.</summary>
    public int Count(int cell, PieceKind kind) => counts[cell * Kinds + (int)kind];

    public void Clear()
    {
        Array.Clear(counts);
        Cells = 0;
    }

    public void Add(int cell, PieceKind kind)
    {
        if ((uint)cell >= Tuning.Board.CellCount) return;
        ref var n = ref counts[cell * Kinds + (int)kind];
        if (n < byte.MaxValue) n++;
        Cells |= 1UL << cell;
    }

    /// <summary>The same cells and counts as <paramref name="other"/>.</summary>
    public bool SameAs(CellThreats other) => Cells == other.Cells && counts.AsSpan().SequenceEqual(other.counts);

    public void CopyFrom(CellThreats other)
    {
        Cells = other.Cells;
        other.counts.CopyTo(counts, 0);
    }
}
