namespace Tarnholm.Simulation;

/// <summary>Made ahead: what a battle fought in a window would otherwise make while it runs.</summary>
public sealed partial class BattleSim
{
    // Pieces made ahead for the serials to come, each taken once by the piece of its serial (never reused).
    private PieceState?[] madeAhead = [];

    /// <summary>
    /// Makes now what the battle would make as it runs, up to <paramref name="pieces"/> pieces with the processes,
    /// timed calls and glides a board that full keeps going, and room in its lists and record for
    /// <paramref name="seconds"/> of battle: a battle drawn every frame then makes nothing while it is fought.
    /// What it decides is the same either way: a piece made ahead is as new, and a pool hands out a fresh object
    /// exactly where it would have made one.
    /// </summary>
    public void MakeAhead(int pieces, int seconds)
    {
        if (madeAhead.Length < pieces)
        {
            var grown = new PieceState?[pieces];
            Array.Copy(madeAhead, grown, madeAhead.Length);
            for (var s = Math.Max(serial, madeAhead.Length); s < pieces; s++) grown[s] = new PieceState(s);
            madeAhead = grown;
        }
        var live = Math.Min(pieces, Rules.Board.CellCount);
        for (var i = processPool.Count; i < live * 4; i++) processPool.Push(new Process());
        processes.EnsureCapacity(live * 4);
        for (var i = glidePool.Count; i < live; i++) glidePool.Push(new Glide());
        glides.EnsureCapacity(live);
        timed.MakeAhead(live * 4);
        this.pieces.EnsureCapacity(pieces);
        animators.EnsureCapacity(live * 2);
        colliders.EnsureCapacity(live * 2);
        removing.EnsureCapacity(live);
        Recording.MakeAhead(seconds);
    }

    // A piece made ahead for this serial, or a new one.
    private PieceState NewPiece(int s)
    {
        if (s < madeAhead.Length && madeAhead[s] is { } p)
        {
            madeAhead[s] = null;
            return p;
        }
        return new PieceState(s);
    }
}
